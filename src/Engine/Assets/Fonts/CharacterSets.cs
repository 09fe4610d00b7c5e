/*
 * Each entry is tried as literal text, a named set, a range and then a single number, and the
 * results merge into one sorted set, so overlapping entries yield each code point once, in
 * ascending order.
 */
using System.Globalization;

namespace Engine;

/// <summary>Expands the character list of a font asset file into code points.</summary>
internal static class CharacterSets
{
    internal static IEnumerable<int> Expand(IEnumerable<string> entries)
    {
        var result = new SortedSet<int>();
        foreach (var entry in entries)
        {
            foreach (var cp in ExpandOne(entry.Trim()))
            {
                result.Add(cp);
            }
        }

        return result;
    }

    private static IEnumerable<int> ExpandOne(string entry)
    {
        // Tested first, so the text may itself hold dashes: "text:a-z" gives a, - and z, not a
        // range.
        if (entry.StartsWith("text:", StringComparison.Ordinal))
        {
            return TextCodePoints(entry["text:".Length..]);
        }

        switch (entry.ToLowerInvariant())
        {
            case "ascii":
                return Range(0x20, 0x7E);
            case "latin":
                // Basic Latin, Latin-1 and Latin Extended-A, plus the typographic punctuation texts use.
                return Range(0x20, 0x7E).Concat(Range(0xA0, 0x17F)).Concat(Range(0x2010, 0x2026)).Append(0x20AC);
            case "cyrillic":
                return Range(0x400, 0x45F).Append(0x490).Append(0x491);
        }

        // Starting at index 1 keeps a leading minus from counting as the separator. "0x41-0x43"
        // gives 65 to 67; a reversed "9-5" falls through to the exception.
        var dash = entry.IndexOf('-', 1);
        if (dash > 0 && TryParse(entry[..dash], out var from) && TryParse(entry[(dash + 1)..], out var to) && from <= to)
        {
            return Range(from, to);
        }

        if (TryParse(entry, out var single))
        {
            return [single];
        }

        throw new FormatException($"\"{entry}\" is not a character set, a range or a text: entry.");
    }

    private static IEnumerable<int> TextCodePoints(string text)
    {
        // A surrogate pair is two chars but one code point, so the index skips both.
        for (var i = 0; i < text.Length; i += char.IsSurrogatePair(text, i) ? 2 : 1)
        {
            yield return char.ConvertToUtf32(text, i);
        }
    }

    /// <summary>
    /// Digits without a prefix are decimal: "41" is 41, but "U+41" is 65.
    /// </summary>
    private static bool TryParse(string s, out int value)
    {
        s = s.Trim();
        if (s.StartsWith("0x", StringComparison.OrdinalIgnoreCase) || s.StartsWith("U+", StringComparison.OrdinalIgnoreCase))
        {
            return int.TryParse(s.AsSpan(2), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out value);
        }

        return int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>
    /// Both ends are included, hence the + 1.
    /// </summary>
    private static IEnumerable<int> Range(int from, int to) => Enumerable.Range(from, to - from + 1);
}
