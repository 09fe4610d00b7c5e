using System.Globalization;

namespace MergeGame.Rules;

/// <summary>
/// The game's texts by key and language, read from tab-separated tables (a header of language codes, then
/// one row per key). A missing text falls back to English, then to the key itself, so nothing shows blank.
/// </summary>
public sealed class GameTexts
{
    public const string English = "en";

    private readonly Dictionary<string, Dictionary<string, string>> byLanguage = new(StringComparer.Ordinal);

    /// <summary>The language texts are given in.</summary>
    public string Language { get; set; } = English;

    public IEnumerable<string> Languages => byLanguage.Keys;

    /// <summary>Adds a table; a later table's text for a key replaces an earlier one's.</summary>
    public void AddTable(string table)
    {
        var rows = table.Split('\n');
        if (rows.Length == 0)
        {
            return;
        }

        var codes = rows[0].Split('\t').Select(c => c.Trim()).ToArray();
        foreach (var code in codes.Skip(1))
        {
            if (!byLanguage.ContainsKey(code))
            {
                byLanguage[code] = new Dictionary<string, string>(StringComparer.Ordinal);
            }
        }

        foreach (var row in rows.Skip(1))
        {
            if (row.Length == 0 || row[0] == '#')
            {
                continue;
            }

            var cells = row.TrimEnd('\r').Split('\t');
            for (var c = 1; c < cells.Length && c < codes.Length; c++)
            {
                byLanguage[codes[c]][cells[0]] = cells[c].Trim();
            }
        }
    }

    public bool Has(string key) => byLanguage.TryGetValue(English, out var en) && en.ContainsKey(key);

    /// <summary>The text of <paramref name="key"/> in <see cref="Language"/>.</summary>
    public string Get(string key) =>
        byLanguage.TryGetValue(Language, out var texts) && texts.TryGetValue(key, out var text) && text.Length > 0 ? text
        : byLanguage.TryGetValue(English, out var en) && en.TryGetValue(key, out var fallback) ? fallback
        : key;

    public string Format(string key, object arg) => string.Format(CultureInfo.InvariantCulture, Get(key), arg);

    public string Format(string key, object arg0, object arg1) => string.Format(CultureInfo.InvariantCulture, Get(key), arg0, arg1);

    /// <summary>Every text of one language, for preparing its font's glyphs.</summary>
    public string AllText(string language) => byLanguage.TryGetValue(language, out var texts) ? string.Concat(texts.Values) : "";

    public string ItemName(Item item) => item.Generator ? Get("gen_" + item.Chain) : Get("item_" + item.Chain + "_" + item.Level.ToString(CultureInfo.InvariantCulture));
}
