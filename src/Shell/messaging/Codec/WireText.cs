using System.Text;

namespace Codec;

internal static class WireText
{
    // Strict encoders are not used: a lone surrogate becomes U+FFFD as the platform's UTF-8 encoding does.
    internal static readonly Encoding Utf8 = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false);
}
