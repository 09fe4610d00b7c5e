using System.Reflection;
using Engine;
using Engine.HotCode;
using Engine.Packages;

namespace MyGame;

/// <summary>
/// One read of the hot-update files for <see cref="LoadDll"/>: the assembly's bytes, and the identity of each metadata
/// image. An identity depends only on the image, so it is kept in a small record beside the package cache, under
/// the SHA-256 of the bundle the signed manifest pins; while the manifest names that bundle, the image is not read
/// again. The assembly that runs is always read from the package, with its checks.
/// </summary>
internal sealed class HotCodeRead
{
    /// <summary>File of the kept identities, in the package cache's folder: one line per image, fields split by tabs.</summary>
    public const string RecordFileName = "hotcode-metadata.txt";

    private readonly ResourcePackage package;
    private readonly Dictionary<string, (string Digest, MetadataIdentity Identity)> known;

    private HotCodeRead(ResourcePackage package, AssetsReadOperation<HotFile> operation, string[] read, Dictionary<string, (string, MetadataIdentity)> known)
    {
        this.package = package;
        Operation = operation;
        Read = read;
        this.known = known;
    }

    public AssetsReadOperation<HotFile> Operation { get; }

    /// <summary>File names read from the package by <see cref="Operation"/>, in its order.</summary>
    public string[] Read { get; }

    /// <summary>True while what was read and what was kept still belong to the bundles the manifest names.</summary>
    public bool IsCurrent => Operation.IsCurrent && known.All(k => package.BundleDigestOf(LoadDll.HotDllFolder + k.Key) == k.Value.Digest);

    private static string RecordPath => Path.Combine(PackageSystem.CacheRoot, RecordFileName);

    /// <summary>Starts the read: only the files whose identity is not kept for their bundle, and the assembly.</summary>
    public static HotCodeRead Start(ResourcePackage package, bool onWorker, bool speculative)
    {
        var kept = ReadRecord();
        var known = new Dictionary<string, (string, MetadataIdentity)>(StringComparer.Ordinal);
        var read = new List<string>();
        foreach (var file in LoadDll.AOTMetaAssemblyFiles.Append(LoadDll.HotUpdateDll).Distinct(StringComparer.Ordinal))
        {
            var digest = package.BundleDigestOf(LoadDll.HotDllFolder + file);
            if (file != LoadDll.HotUpdateDll && digest is not null && kept.TryGetValue(Key(digest, file), out var identity))
            {
                known[file] = (digest, identity);
            }
            else
            {
                read.Add(file);
            }
        }

        var paths = read.Select(f => LoadDll.HotDllFolder + f).ToArray();
        var operation = onWorker ? package.ReadAssetsAsync(paths, ReadHotFile, speculative) : package.ReadAssets(paths, ReadHotFile);
        return new HotCodeRead(package, operation, read.ToArray(), known);
    }

    /// <summary>Every file by name once the read succeeded: what was read merged with what was kept.</summary>
    public Dictionary<string, HotFile> Files()
    {
        var files = Read.Zip(Operation.Results).ToDictionary(x => x.First, x => x.Second, StringComparer.Ordinal);
        foreach (var (file, (_, identity)) in known)
        {
            files[file] = new HotFile(identity, null);
        }

        return files;
    }

    /// <summary>Keeps the identities this read learned, on a worker; a record that cannot be written only costs a read.</summary>
    public void KeepLearned(Dictionary<string, HotFile> files)
    {
        var learned = Read.Where(f => files[f].Identity is not null).ToArray();
        if (learned.Length == 0)
        {
            return;
        }

        var record = known.Select(k => Entry(k.Value.Digest, k.Key, k.Value.Identity))
            .Concat(learned.Select(f => package.BundleDigestOf(LoadDll.HotDllFolder + f) is { } digest ? Entry(digest, f, files[f].Identity!) : null))
            .OfType<KeptIdentity>()
            .ToArray();
        var path = RecordPath;
        Task.Run(() =>
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                var temp = path + ".tmp";
                File.WriteAllLines(temp, record.Select(r => string.Join('\t', r.Bundle, r.File, r.Mvid.ToString("D"), r.Name)));
                File.Move(temp, path, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning("LoadDll: the record of metadata identities could not be written (" + e.Message + ")");
            }
        });
    }

    // Registration needs only an image's identity, so a metadata image is streamed up to the end of its metadata and
    // never held; only the assembly that runs is kept whole.
    private static HotFile ReadHotFile(string assetPath, Func<Stream> open)
    {
        if (assetPath.EndsWith("/" + LoadDll.HotUpdateDll, StringComparison.Ordinal))
        {
            using var content = open();
            using var copy = new MemoryStream();
            content.CopyTo(copy);
            return new HotFile(null, copy.ToArray());
        }

        return new HotFile(HotCodeRuntime.ReadMetadataIdentity(open), null);
    }

    private static string Key(string digest, string file) => digest + "/" + file;

    private static KeptIdentity Entry(string digest, string file, MetadataIdentity identity) =>
        new() { Bundle = digest, File = file, Name = identity.Name.FullName, Mvid = identity.Mvid };

    // A line that is damaged or of another shape is no record: its image is read. (A text record, not JSON: the
    // serializer's first use in the process costs more than the read it saves.)
    private static Dictionary<string, MetadataIdentity> ReadRecord()
    {
        var kept = new Dictionary<string, MetadataIdentity>(StringComparer.Ordinal);
        string[] lines;
        try
        {
            var path = RecordPath;
            lines = File.Exists(path) ? File.ReadAllLines(path) : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return kept;
        }

        foreach (var line in lines)
        {
            var fields = line.Split('\t');
            if (fields.Length == 4 && fields[0].Length == 64 && fields[1].Length > 0 && Guid.TryParseExact(fields[2], "D", out var mvid)
                && TryName(fields[3]) is { } name)
            {
                kept[Key(fields[0], fields[1])] = new MetadataIdentity(name, mvid);
            }
        }

        return kept;
    }

    private static AssemblyName? TryName(string text)
    {
        try
        {
            var name = new AssemblyName(text);
            return string.IsNullOrEmpty(name.Name) ? null : name;
        }
        catch (Exception e) when (e is FileLoadException or ArgumentException)
        {
            return null;
        }
    }

    /// <summary>What the launch keeps of one hot-update file: a metadata image's identity, or the assembly's bytes.</summary>
    internal sealed record HotFile(MetadataIdentity? Identity, byte[]? Image);

    private sealed class KeptIdentity
    {
        public string Bundle { get; set; } = "";

        public string File { get; set; } = "";

        public string Name { get; set; } = "";

        public Guid Mvid { get; set; }
    }
}
