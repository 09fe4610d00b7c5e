using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine;

/// <summary>
/// Finds font files on the machine through fontconfig, with DejaVu (present on every desktop of this kind)
/// as the last resort. Answers are cached: asking fontconfig costs a process start. With a saved-atlas folder the
/// answers are also kept on disk, valid while no font folder changed, so a launch starts no process at all.
/// </summary>
internal static class FontLocator
{
    private static readonly string[] FontDirectories = ["/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts")];
    private static readonly ConcurrentDictionary<string, string?> familyCache = new(StringComparer.OrdinalIgnoreCase);
    private static readonly ConcurrentDictionary<int, string?> blockCache = new();
    private static readonly object saveGate = new();
    private static string? loadedFrom;
    private const string AnswersFileName = "fonts-found.json";

    /// <summary>The file of a font named by family or by path; null when that font is not installed.</summary>
    internal static string? Find(string candidate, string? baseDirectory)
    {
        if (LooksLikePath(candidate))
        {
            var path = Path.IsPathRooted(candidate) || baseDirectory is null ? candidate : Path.Combine(baseDirectory, candidate);
            return File.Exists(path) ? Path.GetFullPath(path) : null;
        }

        LoadSavedAnswers();
        return Answer(familyCache, candidate, FindFamily);
    }

    /// <summary>The fallback face: DejaVu Sans, bold when the wanted fonts were bold.</summary>
    internal static string? Fallback(bool bold)
    {
        var family = bold ? "DejaVu Sans:bold" : "DejaVu Sans";
        LoadSavedAnswers();
        return Answer(familyCache, family, f => FindFamily(f) ?? ScanFor(bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf") ?? ScanFor("DejaVuSans.ttf"));
    }

    /// <summary>A font file that has the character, for characters the asset's own font lacks (CJK and the like).</summary>
    internal static string? ForCharacter(int codePoint)
    {
        LoadSavedAnswers();
        return Answer(blockCache, codePoint >> 8, _ => RunFcMatch($":charset={codePoint:x}")?.File);
    }

    /// <summary>
    /// Answers <see cref="ForCharacter"/> ahead for many characters at once, with one fontconfig run for all the
    /// blocks nobody asked about yet (a few more only when no single font has them all), instead of one run a block:
    /// a text in a script the asset's font lacks spans dozens of blocks, at a process start each. The files found.
    /// </summary>
    internal static IReadOnlyCollection<string> ForCharacters(IEnumerable<int> codePoints)
    {
        LoadSavedAnswers();
        var files = new HashSet<string>(StringComparer.Ordinal);
        // Per block the character ForCharacter would have asked about: the first one met.
        var open = new Dictionary<int, int>();
        foreach (var cp in codePoints)
        {
            if (cp <= 0x20)
            {
                continue;
            }

            if (blockCache.TryGetValue(cp >> 8, out var known))
            {
                if (known is not null)
                {
                    files.Add(known);
                }
            }
            else
            {
                open.TryAdd(cp >> 8, cp);
            }
        }

        if (open.Count == 0)
        {
            return files;
        }

        for (var round = 0; round < MaxBatchRounds && open.Count > 0; round++)
        {
            var match = RunFcMatch(":charset=" + string.Join(' ', open.Values.Select(cp => cp.ToString("x", System.Globalization.CultureInfo.InvariantCulture))), withCharset: true);
            var covered = match is { } m ? open.Where(kv => CharsetHas(m.Charset, kv.Value)).Select(kv => kv.Key).ToList() : [];
            if (covered.Count == 0)
            {
                // No font has any of them: what fontconfig answers for each is its substitute, which lacks it too.
                foreach (var block in open.Keys)
                {
                    blockCache[block] = match?.File;
                }

                open.Clear();
                break;
            }

            foreach (var block in covered)
            {
                blockCache[block] = match!.Value.File;
                open.Remove(block);
            }

            files.Add(match!.Value.File);
        }

        // Blocks still open after the last round are asked about one by one when a character of theirs comes.
        SaveAnswers();
        return files;
    }

    private const int MaxBatchRounds = 4;

    /// <summary>True when a fontconfig character set ("20-7e a0-17f 192 ...", hex) holds the character.</summary>
    internal static bool CharsetHas(string charset, int codePoint)
    {
        foreach (var range in charset.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var dash = range.IndexOf('-', StringComparison.Ordinal);
            var first = dash < 0 ? range : range[..dash];
            var last = dash < 0 ? range : range[(dash + 1)..];
            if (int.TryParse(first, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var low) &&
                int.TryParse(last, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var high) &&
                codePoint >= low && codePoint <= high)
            {
                return true;
            }
        }

        return false;
    }

    private static string? Answer<TKey>(ConcurrentDictionary<TKey, string?> cache, TKey key, Func<TKey, string?> ask)
        where TKey : notnull
    {
        if (cache.TryGetValue(key, out var known))
        {
            return known;
        }

        var found = ask(key);
        cache[key] = found;
        SaveAnswers();
        return found;
    }

    private static bool LooksLikePath(string candidate) =>
        candidate.Contains('/') || candidate.Contains('\\') ||
        candidate.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || candidate.EndsWith(".otf", StringComparison.OrdinalIgnoreCase) || candidate.EndsWith(".ttc", StringComparison.OrdinalIgnoreCase);

    private static string? FindFamily(string pattern)
    {
        var match = RunFcMatch(pattern);
        if (match is null)
        {
            return null;
        }

        // fontconfig always answers with its best substitute; only a face of the asked family counts as found.
        var wanted = pattern.Split(':')[0].Trim();
        return match.Value.Families.Split(',').Any(f => string.Equals(f.Trim(), wanted, StringComparison.OrdinalIgnoreCase)) ? match.Value.File : null;
    }

    /// <summary>fontconfig runs so far, each a process start.</summary>
    internal static int Runs => runs;

    private static int runs;

    /// <summary>Forgets the characters' answers, in memory and on disk, as on a machine that never asked.</summary>
    internal static void ForgetCharacters()
    {
        lock (saveGate)
        {
            blockCache.Clear();
            loadedFrom = null;
        }
    }

    private static (string Families, string File, string Charset)? RunFcMatch(string pattern, bool withCharset = false)
    {
        Interlocked.Increment(ref runs);
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add(withCharset ? "%{family}\n%{file}\n%{charset}\n" : "%{family}\n%{file}\n");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
            {
                return null;
            }

            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            var lines = output.Split('\n');
            if (process.ExitCode != 0 || lines.Length < 2 || !File.Exists(lines[1]))
            {
                return null;
            }

            return (lines[0], lines[1], withCharset && lines.Length > 2 ? lines[2] : "");
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }

    private static void LoadSavedAnswers()
    {
        var folder = UI.FontAsset.AtlasCacheFolder;
        lock (saveGate)
        {
            if (folder is null || folder == loadedFrom)
            {
                return;
            }

            loadedFrom = folder;
            try
            {
                var saved = System.Text.Json.JsonSerializer.Deserialize<SavedAnswers>(File.ReadAllBytes(Path.Combine(folder, AnswersFileName)));
                if (saved is null || saved.Signature != FontFoldersSignature())
                {
                    return;
                }

                foreach (var (pattern, file) in saved.Families)
                {
                    if (file is null || File.Exists(file))
                    {
                        familyCache.TryAdd(pattern, file);
                    }
                }

                foreach (var (block, file) in saved.Blocks)
                {
                    if (file is null || File.Exists(file))
                    {
                        blockCache.TryAdd(block, file);
                    }
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
            {
            }
        }
    }

    private static void SaveAnswers()
    {
        var folder = UI.FontAsset.AtlasCacheFolder;
        if (folder is null)
        {
            return;
        }

        lock (saveGate)
        {
            var answers = new SavedAnswers
            {
                Signature = FontFoldersSignature(),
                Families = new Dictionary<string, string?>(familyCache, StringComparer.OrdinalIgnoreCase),
                Blocks = new Dictionary<int, string?>(blockCache),
            };
            try
            {
                Directory.CreateDirectory(folder);
                var path = Path.Combine(folder, AnswersFileName);
                var temp = path + "." + Environment.ProcessId + ".tmp";
                File.WriteAllBytes(temp, System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(answers));
                File.Move(temp, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
    }

    /// <summary>Changes when a font is installed or removed anywhere fontconfig looks (folder write times), or its settings change.</summary>
    private static string FontFoldersSignature()
    {
        var text = new System.Text.StringBuilder();
        foreach (var root in FontDirectories.Append("/etc/fonts").Where(Directory.Exists))
        {
            try
            {
                foreach (var dir in Directory.EnumerateDirectories(root, "*", SearchOption.AllDirectories).Prepend(root))
                {
                    text.Append(dir).Append('=').Append(Directory.GetLastWriteTimeUtc(dir).Ticks).Append('\n');
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                text.Append(root).Append("=?\n");
            }
        }

        return Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text.ToString())));
    }

    private static string? ScanFor(string fileName)
    {
        foreach (var dir in FontDirectories.Where(Directory.Exists))
        {
            try
            {
                var hit = Directory.EnumerateFiles(dir, fileName, SearchOption.AllDirectories).FirstOrDefault();
                if (hit is not null)
                {
                    return hit;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
        }

        return null;
    }

    private sealed class SavedAnswers
    {
        public string Signature { get; set; } = "";

        public Dictionary<string, string?> Families { get; set; } = new();

        public Dictionary<int, string?> Blocks { get; set; } = new();
    }
}
