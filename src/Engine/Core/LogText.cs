using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// Makes text that came from outside (paths, headers, bodies, native callbacks) safe for a line-oriented log: a
/// control character cannot start a forged line, and a huge value cannot flood the log.
/// </summary>
public static class LogText
{
    /// <summary>Longest message a log line carries; the rest is counted, not written.</summary>
    public const int MaxLength = 4096;

    /// <summary>Control characters as \r, \n, \t or \uXXXX (a backslash stays as it is); cut to <paramref name="max"/> characters.</summary>
    public static string Escape(string? text, int max = MaxLength, bool keepNewlines = false)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text ?? "";
        }

        var cut = text.Length > max;
        var length = cut ? max : text.Length;
        var clean = !cut;
        for (var i = 0; i < length && clean; i++)
        {
            clean = !NeedsEscape(text[i], keepNewlines);
        }

        if (clean)
        {
            return text;
        }

        var builder = new StringBuilder(length + 32);
        for (var i = 0; i < length; i++)
        {
            var c = text[i];
            if (!NeedsEscape(c, keepNewlines))
            {
                builder.Append(c);
                continue;
            }

            builder.Append(c switch
            {
                '\r' => "\\r",
                '\n' => "\\n",
                '\t' => "\\t",
                _ => "\\u" + ((int)c).ToString("x4", CultureInfo.InvariantCulture),
            });
        }

        if (cut)
        {
            builder.Append("... (").Append((text.Length - max).ToString(CultureInfo.InvariantCulture)).Append(" more characters)");
        }

        return builder.ToString();
    }

    // Line and paragraph separators end a line in many viewers, so they count as control characters here.
    private static bool NeedsEscape(char c, bool keepNewlines) =>
        (char.IsControl(c) && !(keepNewlines && c == '\n')) || c is '\u2028' or '\u2029' or '\u0085';
}
