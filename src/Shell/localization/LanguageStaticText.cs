using Engine;
using Language;

namespace MyGame;

/// <summary>The launcher's own texts in every language, read once from the tab-separated resource "languageStaticText".</summary>
/// <remarks>
/// Rows end at line feeds only and cells at tabs; texts and language codes are trimmed, which also drops the carriage
/// return of a table saved with CR LF line ends, while keys are used as they stand. A broken table never stops the
/// launch: what cannot be used is logged and every missing text shows as its key.
/// </remarks>
public class LanguageStaticText
{
    private const string ResourceName = "languageStaticText";

    private static readonly Dictionary<string, Dictionary<string, string>> dicText = new(StringComparer.Ordinal);

    protected LanguageStaticText()
    {
    }

    /// <summary>Loads the table unless it already holds a language.</summary>
    public static void Init()
    {
        if (dicText.Count > 0)
        {
            return;
        }

        var asset = Resources.Load<TextAsset>(ResourceName);
        if (asset is null)
        {
            Log.Error("LanguageStaticText: the text resource " + ResourceName + " is missing; texts show as their keys");
            return;
        }

        var text = asset.Text;
        if (text.Length == 0)
        {
            return;
        }

        var rows = text.Split('\n');
        var titles = rows[0].Split('\t');
        var row = 0;
        try
        {
            for (var c = 1; c < titles.Length; c++)
            {
                titles[c] = titles[c].Trim();
                if (!dicText.TryAdd(titles[c], new Dictionary<string, string>(StringComparer.Ordinal)))
                {
                    throw new ArgumentException("language " + titles[c] + " appears twice in the header");
                }
            }

            if (titles.Length < 2)
            {
                Log.Warning("LanguageStaticText: the header of " + ResourceName + " names no language");
            }

            for (row = 1; row < rows.Length; row++)
            {
                ParseLine(titles, rows[row]);
            }
        }
        catch (ArgumentException e)
        {
            // What was read before the fault stays; the table holds languages now, so a later Init keeps it.
            Log.Error("LanguageStaticText: " + ResourceName + " row " + row + " refused, loading stopped: " + e.Message);
        }
    }

    /// <summary>The text of <paramref name="key"/> in the current language, or the key itself (with an error) when there is none.</summary>
    public static string GetLanguageText(string key)
    {
        var language = LanguageSource.GetCurrentLanguage();
        if (!dicText.TryGetValue(language, out var texts))
        {
            Log.Error("GetLanguageText language=" + language + " not exist! key=" + key);
            return key;
        }

        if (!texts.TryGetValue(key, out var text))
        {
            Log.Error("GetLanguageText language=" + language + "  key not exist! key=" + key);
            return key;
        }

        return text;
    }

    /// <summary>Stores one text row under the languages of <paramref name="titles"/> (the header cells, codes trimmed).</summary>
    /// <exception cref="ArgumentException">The key is already in one of the row's languages.</exception>
    protected static void ParseLine(string[] titles, string line)
    {
        if (line.Length == 0 || line[0] == '#')
        {
            return;
        }

        var cells = line.Split('\t');
        var key = cells[0];
        if (cells.Length < 2)
        {
            if (!string.IsNullOrWhiteSpace(line))
            {
                Log.Warning("LanguageStaticText: row " + key.Trim() + " holds no text and is skipped");
            }

            return;
        }

        for (var c = 1; c < titles.Length && c < cells.Length; c++)
        {
            if (!dicText[titles[c]].TryAdd(key, cells[c].Trim()))
            {
                throw new ArgumentException("key " + key + " appears twice for " + titles[c]);
            }
        }

        if (cells.Length < titles.Length)
        {
            Log.Warning("LanguageStaticText: row " + key + " has no text for " + string.Join(", ", titles[cells.Length..]));
        }
    }

    /// <summary>Empties the table so the next Init loads again (tests).</summary>
    internal static void ResetState() => dicText.Clear();
}
