using System.Text.Json.Serialization;

namespace Engine.Packages;

/// <summary>
/// One package's folder in the download cache. Files enter it only by an atomic move after verification, so a
/// process killed at any point leaves either the old file, the new one, or a partial in the temporary folder.
/// </summary>
internal sealed class PackageCache
{
    public PackageCache(string cacheRoot, string packageName)
    {
        Root = Path.GetFullPath(Path.Combine(cacheRoot, packageName));
        Bundles = Path.Combine(Root, "bundles");
        Manifests = Path.Combine(Root, "manifests");
        Temp = Path.Combine(Root, "temp");
    }

    public string Root { get; }

    public string Bundles { get; }

    public string Manifests { get; }

    public string Temp { get; }

    private string ActiveFile => Path.Combine(Root, "active.json");

    private string TrustFile => Path.Combine(Root, "trust.json");

    private string StampsFile => Path.Combine(Root, "verified.json");

    public void EnsureFolders()
    {
        Directory.CreateDirectory(Bundles);
        Directory.CreateDirectory(Manifests);
        Directory.CreateDirectory(Temp);
    }

    /// <summary>Full path of a file inside <paramref name="folder"/>; null when the name would leave it.</summary>
    public static string? PathInside(string folder, string fileName)
    {
        if (!PackageFormat.IsSafeFileName(fileName))
        {
            return null;
        }

        var full = Path.GetFullPath(Path.Combine(folder, fileName));
        var prefix = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    public string? BundlePath(string fileName) => PathInside(Bundles, fileName);

    public string? ManifestPath(string fileName) => PathInside(Manifests, fileName);

    /// <summary>Writes a whole file through a temporary sibling and a rename, so readers never see half of it.</summary>
    public static void WriteAtomic(string path, byte[] data)
    {
        var temp = path + ".tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(data);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    public static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    public string TrustFilePath => TrustFile;

    public string ActiveFilePath => ActiveFile;

    /// <summary>
    /// The highest serial recorded as trusted; <see cref="long.MinValue"/> when none is recorded. A file that is there
    /// but cannot be read sets <paramref name="problem"/>: the caller must not take the low value as the floor.
    /// </summary>
    public long ReadTrustedSerial(out string? problem)
    {
        problem = null;
        var bytes = ReadIfPresent(TrustFile, ref problem);
        if (bytes is null)
        {
            return long.MinValue;
        }

        if (PackageFormat.FromJson<TrustRecord>(bytes) is { } record)
        {
            return record.HighestSerial;
        }

        problem = bytes.Length == 0 ? "it is empty" : "it is not a trust record";
        return long.MinValue;
    }

    public void WriteTrustedSerial(long serial) => WriteAtomic(TrustFile, PackageFormat.ToJson(new TrustRecord { HighestSerial = serial }));

    /// <summary>The saved package state; null when there is none or when it cannot be read, which sets <paramref name="problem"/>.</summary>
    public ActiveRecord? ReadActive(out string? problem)
    {
        problem = null;
        var bytes = ReadIfPresent(ActiveFile, ref problem);
        if (bytes is null)
        {
            return null;
        }

        var record = PackageFormat.FromJson<ActiveRecord>(bytes);
        if (record is null)
        {
            problem = bytes.Length == 0 ? "it is empty" : "it is not a package state record";
        }

        return record;
    }

    /// <summary>Manifest files kept in the cache, by path.</summary>
    public IEnumerable<string> ManifestFiles() =>
        Directory.Exists(Manifests) ? Directory.EnumerateFiles(Manifests) : Enumerable.Empty<string>();

    private static byte[]? ReadIfPresent(string path, ref string? problem)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    public void WriteActive(ActiveRecord record) => WriteAtomic(ActiveFile, PackageFormat.ToJson(record));

    /// <summary>The files verified in earlier runs; empty when there is no record or it is unreadable.</summary>
    public Dictionary<string, VerifiedFile> ReadStamps()
    {
        try
        {
            var record = File.Exists(StampsFile) ? PackageFormat.FromJson<Dictionary<string, VerifiedFile>>(File.ReadAllBytes(StampsFile)) : null;
            return record is null ? new(StringComparer.Ordinal) : new(record, StringComparer.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(StringComparer.Ordinal);
        }
    }

    public void WriteStamps(IReadOnlyDictionary<string, VerifiedFile> stamps)
    {
        var temp = StampsFile + ".tmp";
        File.WriteAllBytes(temp, PackageFormat.ToJson(stamps));
        File.Move(temp, StampsFile, overwrite: true);
    }

    internal sealed class TrustRecord
    {
        [JsonPropertyName("highestSerial")]
        public long HighestSerial { get; set; }
    }

    internal sealed class ActiveRecord
    {
        [JsonPropertyName("version")]
        public string Version { get; set; } = "";

        [JsonPropertyName("manifestFile")]
        public string ManifestFile { get; set; } = "";

        [JsonPropertyName("manifestSha256")]
        public string ManifestSha256 { get; set; } = "";
    }
}
