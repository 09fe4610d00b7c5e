/*
 * Translates an asset path pattern, character by character, into a case-sensitive regular
 * expression anchored at both ends.
 */
using System.Text;
using System.Text.RegularExpressions;

namespace Packer;

/// <summary>Asset path patterns: "*" matches within one folder, "**" across folders, "?" one character.</summary>
public static class Glob
{
    public static Regex ToRegex(string pattern)
    {
        var text = new StringBuilder("^");
        for (var i = 0; i < pattern.Length; i++)
        {
            var c = pattern[i];
            if (c == '*' && i + 1 < pattern.Length && pattern[i + 1] == '*')
            {
                text.Append(".*");
                i++;
            }
            else if (c == '*')
            {
                text.Append("[^/]*");
            }
            else if (c == '?')
            {
                text.Append("[^/]");
            }
            else
            {
                // Escaping keeps a dot literal.
                text.Append(Regex.Escape(c.ToString()));
            }
        }

        return new Regex(text.Append('$').ToString(), RegexOptions.CultureInvariant);
    }
}
