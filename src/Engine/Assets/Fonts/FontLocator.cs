using System.Collections.Concurrent;
using System.Diagnostics;

namespace Engine;

/// <summary>
/// Finds font files on the machine through fontconfig, with DejaVu (present on every desktop of this kind)
/// as the last resort. Answers are cached: asking fontconfig costs a process start.
/// </summary>
internal static class FontLocator
{
    private static readonly string[] FontDirectories = ["/usr/share/fonts", "/usr/local/share/fonts", Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".fonts")];
    private static readonly ConcurrentDictionary<string, string?> familyCache = new(StringComparer.OrdinalIgnoreCase);
    private static readonly ConcurrentDictionary<int, string?> blockCache = new();

    /// <summary>The file of a font named by family or by path; null when that font is not installed.</summary>
    internal static string? Find(string candidate, string? baseDirectory)
    {
        if (LooksLikePath(candidate))
        {
            var path = Path.IsPathRooted(candidate) || baseDirectory is null ? candidate : Path.Combine(baseDirectory, candidate);
            return File.Exists(path) ? Path.GetFullPath(path) : null;
        }

        return familyCache.GetOrAdd(candidate, FindFamily);
    }

    /// <summary>The fallback face: DejaVu Sans, bold when the wanted fonts were bold.</summary>
    internal static string? Fallback(bool bold)
    {
        var family = bold ? "DejaVu Sans:bold" : "DejaVu Sans";
        return familyCache.GetOrAdd(family, f => FindFamily(f) ?? ScanFor(bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf") ?? ScanFor("DejaVuSans.ttf"));
    }

    /// <summary>A font file that has the character, for characters the asset's own font lacks (CJK and the like).</summary>
    internal static string? ForCharacter(int codePoint) =>
        blockCache.GetOrAdd(codePoint >> 8, block => RunFcMatch($":charset={codePoint:x}")?.File);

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

    private static (string Families, string File)? RunFcMatch(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{family}\n%{file}\n");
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

            return (lines[0], lines[1]);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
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
}
