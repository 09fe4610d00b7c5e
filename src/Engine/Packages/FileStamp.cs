namespace Engine.Packages;

/// <summary>Length and write time of a file when it was last verified; a file that changed since is hashed again.</summary>
internal readonly record struct FileStamp(long Length, DateTime LastWriteUtc)
{
    public static FileStamp? Of(string path)
    {
        var info = new FileInfo(path);
        return info.Exists ? new FileStamp(info.Length, info.LastWriteTimeUtc) : null;
    }

    /// <summary>True when the file at <paramref name="path"/> is unchanged since <paramref name="saved"/> recorded it with that digest.</summary>
    public static FileStamp? Unchanged(string path, long size, string sha256, VerifiedFile? saved)
    {
        if (saved is null || saved.Sha256 != sha256 || saved.Length != size || saved.Path != path)
        {
            return null;
        }

        return Of(path) is { } now && now.Length == saved.Length && now.LastWriteUtc.Ticks == saved.WriteTicks ? now : null;
    }

    /// <summary>Hashes the file against the manifest's size and digest; the stamp when it matches.</summary>
    public static FileStamp? Verify(string path, long size, string sha256)
    {
        var before = Of(path);
        if (before is not { } stamp || stamp.Length != size)
        {
            return null;
        }

        return PackageFormat.Sha256HexOfFile(path) == sha256 ? stamp : null;
    }
}
