namespace Engine;

/// <summary>
/// Tells once per writing system that no installed font can draw it, naming the package that brings one,
/// so a machine without a CJK font says so instead of showing boxes without a word.
/// </summary>
public static class MissingScripts
{
    private static readonly HashSet<string> told = new(StringComparer.Ordinal);
    private static readonly object gate = new();

    private static readonly (int First, int Last, string Script, string Package)[] Ranges =
    [
        (0x2E80, 0x9FFF, "Chinese, Japanese or Korean", "fonts-wqy-microhei"),
        (0xAC00, 0xD7AF, "Korean", "fonts-wqy-microhei"),
        (0xF900, 0xFAFF, "Chinese, Japanese or Korean", "fonts-wqy-microhei"),
        (0xFF00, 0xFFEF, "Chinese, Japanese or Korean", "fonts-wqy-microhei"),
        (0x0600, 0x06FF, "Arabic", "fonts-noto-core"),
        (0x0E00, 0x0E7F, "Thai", "fonts-thai-tlwg"),
        (0x0900, 0x097F, "Devanagari", "fonts-noto-core"),
    ];

    /// <summary>The script of a character and the Debian package with a font for it, when it is one of the known ones.</summary>
    public static (string Script, string Package)? Of(int codePoint)
    {
        foreach (var (first, last, script, package) in Ranges)
        {
            if (codePoint >= first && codePoint <= last)
            {
                return (script, package);
            }
        }

        return null;
    }

    /// <summary>Warns about the character's script unless that was done already; true when this call warned.</summary>
    public static bool Report(int codePoint, string assetName)
    {
        var known = Of(codePoint);
        var script = known?.Script ?? "U+" + codePoint.ToString("X4", System.Globalization.CultureInfo.InvariantCulture);
        lock (gate)
        {
            if (!told.Add(script))
            {
                return false;
            }
        }

        Log.Warning(known is { } k
            ? $"No installed font has {k.Script} characters (U+{codePoint:X4} in font asset \"{assetName}\"); they show as the missing-glyph box. Install one: sudo apt-get install {k.Package} (scripts/test.sh installs it for the tests)."
            : $"No installed font has U+{codePoint:X4} (font asset \"{assetName}\"); it shows as the missing-glyph box.");
        return true;
    }

    /// <summary>Forgets what was told (tests).</summary>
    public static void Reset()
    {
        lock (gate)
        {
            told.Clear();
        }
    }
}
