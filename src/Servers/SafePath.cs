namespace Servers;

/// <summary>Maps a request path onto a file under a root folder, refusing anything that could leave the root.</summary>
internal static class SafePath
{
    /// <summary>200 with the file's full path, 400 for a path that tries to leave the root, 404 for no such file.</summary>
    public static int Resolve(string rootFullPath, string requestPath, out string fullPath)
    {
        fullPath = "";
        if (!requestPath.StartsWith('/'))
            return 400;
        var segments = requestPath[1..].Split('/');
        foreach (var segment in segments)
        {
            if (segment is "." or "..")
                return 400;
            // The host leaves %2F and %5C encoded in the path; they, backslashes and drive colons only serve to smuggle separators.
            if (segment.Contains('\\') || segment.Contains(':') || segment.Contains('\0')
                || segment.Contains("%2f", StringComparison.OrdinalIgnoreCase)
                || segment.Contains("%5c", StringComparison.OrdinalIgnoreCase)
                || segment.Contains("%2e", StringComparison.OrdinalIgnoreCase))
                return 400;
            if (segment.Length == 0)
                return 404;
        }
        var candidate = Path.GetFullPath(Path.Join([rootFullPath, .. segments]));
        if (!candidate.StartsWith(rootFullPath + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            return 400;
        if (!File.Exists(candidate))
            return 404;
        fullPath = candidate;
        return 200;
    }
}
