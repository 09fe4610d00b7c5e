/*
 * Fills a really mounted small disk during an update and follows the package through the failure
 * and the recovery. A small release is installed first, then a second one whose changed bundle
 * cannot fit, and finally the disk is enlarged and the same release is tried again.
 * PackageSystem.Reset before each new host imitates a restart, so what survives must come from the
 * disk.
 */
using System.Security.Cryptography;
using Engine.Packages;
using Engine.Testing;

namespace Engine.Tests.Packages;

/// <summary>A download that fills the disk: a clean storage error, nothing half-written left, the old cache kept.</summary>
public sealed class PackageFullDiskTests : IDisposable
{
    /// <summary>
    /// Two separate bundles let one stay identical between releases while the other grows.
    /// </summary>
    private const string Bundles = "[{\"name\":\"a\",\"include\":[\"Assets/A/**\"]},{\"name\":\"b\",\"include\":[\"Assets/B/**\"]}]";

    private readonly EngineLoop loop = new();
    private readonly PackageWorld world;

    public PackageFullDiskTests()
    {
        world = new PackageWorld(loop);
        world.StartServer();
    }

    public void Dispose() => world.Dispose();

    [SmallDiskFact]
    public void ADiskFilledDuringADownloadEndsItCleanlyAndTheNextLaunchWithSpaceResumes()
    {
        // Only the cache folder lies on the small disk, so building releases and serving them is
        // not limited by it.
        using var disk = SmallDisk.Mount(world.Cache, "512k");
        world.WriteContent(new Dictionary<string, byte[]> { ["Assets/A/a.bin"] = PackageWorld.Noise(8 * 1024, 1), ["Assets/B/b.bin"] = PackageWorld.Noise(8 * 1024, 2) }, Bundles);
        world.Build(7, serial: 10, version: "small");
        var package = world.StartHost(7);
        Assert.Null(world.Update(package));
        // Hashes are taken before the failing update, to prove later that the old files are
        // untouched byte for byte.
        var cachedBefore = SnapshotBundles();

        // The next release makes one bundle larger than the whole disk.
        world.WriteContent(new Dictionary<string, byte[]> { ["Assets/A/a.bin"] = PackageWorld.Noise(8 * 1024, 1), ["Assets/B/b.bin"] = PackageWorld.Noise(1536 * 1024, 3) }, Bundles);
        var large = world.Build(8, serial: 11, version: "large");
        PackageSystem.Reset();
        package = world.StartHost(8);
        // The update steps are run by hand here so that the downloader's callbacks and error can
        // be inspected.
        var version = package.UpdatePackageVersionAsync(true, TimeSpan.FromSeconds(5));
        world.Pump(version);
        var manifest = package.UpdatePackageManifestAsync(version.PackageVersion, true, TimeSpan.FromSeconds(5));
        world.Pump(manifest);
        Assert.Equal(OperationStatus.Succeed, manifest.Status);
        var downloader = package.CreateResourceDownloader(10, 2, TimeSpan.FromSeconds(5));
        string? failedFile = null;
        bool? over = null;
        downloader.OnDownloadErrorCallback = (file, _) => failedFile = file;
        downloader.OnDownloadOverCallback = ok => over = ok;
        downloader.BeginDownload();
        world.Pump(downloader);

        // Only the 1.5 MiB bundle exceeds this size, which identifies it without knowing its
        // generated name.
        var bigFile = large.Bundles.Single(b => b.Size > 1024 * 1024);
        Assert.Equal(OperationStatus.Failed, downloader.Status);
        // A value of null also fails this assertion, so it proves that the callback ran and
        // reported failure.
        Assert.False(over);
        Assert.Equal(bigFile.File, failedFile);
        var temp = Path.Combine(world.Cache, PackageWorld.Package, "temp");
        Assert.Contains("not enough free disk space", downloader.Error);
        // The message must name the folder and the exact byte count, so a user can tell how much
        // space is needed and where.
        Assert.Contains(temp + " needs " + bigFile.Size + " bytes for this file", downloader.Error);
        Assert.Contains(world.Errors(), e => e.Contains("not enough free disk space", StringComparison.Ordinal) && e.Contains(temp, StringComparison.Ordinal));
        // A full disk is an expected condition, so no exception text may appear among the logged
        // errors.
        Assert.DoesNotContain(world.Errors(), e => e.Contains("Exception", StringComparison.Ordinal));
        Assert.Empty(world.TempFiles());
        Assert.All(cachedBefore, kept => Assert.Equal(kept.Value, Hash(Path.Combine(world.Cache, PackageWorld.Package, "bundles", kept.Key))));
        // This asset did not change between the releases, so it still loads from the bundle
        // already cached.
        Assert.True(package.LoadAssetSync("Assets/A/a.bin").IsValid);

        // Space is freed; the next launch takes the same release and completes it.
        disk.Resize("8m");
        PackageSystem.Reset();
        package = world.StartHost(8);
        Assert.Null(world.Update(package));
        Assert.Equal("large", package.ActiveVersion);
        Assert.Equal(PackageWorld.Noise(1536 * 1024, 3), package.LoadAssetSync("Assets/B/b.bin").GetBytes());
        Assert.Empty(world.TempFiles());
    }

    /// <summary>
    /// Maps each cached file name to its content hash; a changed file would be missed if only names
    /// were compared.
    /// </summary>
    private Dictionary<string, string> SnapshotBundles() =>
        Directory.EnumerateFiles(Path.Combine(world.Cache, PackageWorld.Package, "bundles")).ToDictionary(f => Path.GetFileName(f), f => Hash(f));

    private static string Hash(string path) => Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)));
}
