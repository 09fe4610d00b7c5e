using System.Globalization;
using System.Text.RegularExpressions;

namespace Servers;

/// <summary>
/// Request paths, headers and record fields reach the log as they came; escaped here, a CR LF inside them cannot
/// forge a line, and a long one is cut.
/// </summary>
public static partial class LogText
{
    /// <summary>Longest log line written; longer ones end with a count of what was left out.</summary>
    public const int MaxLine = 2048;

    /// <summary>Longest single outside value (such as a request path) inside a line.</summary>
    public const int MaxValue = 256;

    public static string Escape(string? text, int max = MaxValue)
    {
        if (string.IsNullOrEmpty(text))
        {
            return text ?? "";
        }

        var kept = text.Length > max ? text[..max] : text;
        var escaped = Controls().Replace(kept, m => m.Value switch
        {
            "\r" => "\\r",
            "\n" => "\\n",
            "\t" => "\\t",
            _ => "\\u" + ((int)m.Value[0]).ToString("x4", CultureInfo.InvariantCulture),
        });
        return text.Length > max ? escaped + "... (" + (text.Length - max).ToString(CultureInfo.InvariantCulture) + " more characters)" : escaped;
    }

    [GeneratedRegex(@"[\p{Cc}\u2028\u2029]")]
    private static partial Regex Controls();
}
