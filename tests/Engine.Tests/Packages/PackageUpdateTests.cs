/*
 * Follows the update path of a package from version file to manifest to bundle download, and
 * checks what is fetched, what is written and when results show. Tests that need the downloader
 * itself run the three steps by hand, as each needs the result of the one before; the others use
 * PackageWorld.Update. Operations finish only as frames are stepped, which Pump does until the one
 * it is given is done. The server log and the cache folder serve as evidence of what really
 * happened.
 */
using Engine.Packages;

namespace Engine.Tests.Packages;

public sealed class PackageUpdateTests : IDisposable
{
    private readonly EngineLoop loop = new();
    private readonly PackageWorld world;

    public PackageUpdateTests()
    {
        world = new PackageWorld(loop);
        world.WriteSimpleContent();
        world.StartServer();
    }

    public void Dispose() => world.Dispose();

    [Fact]
    public void UpdateDownloadsEveryBundleVerifiedAndARestartLoadsFromTheCacheWithoutDownloading()
    {
        var built = world.Build(7, serial: 10);
        var package = world.StartHost(7);
        Assert.Equal("", package.ActiveVersion);

        var progress = new List<long>();
        var started = new List<string>();
        bool? over = null;
        // The same steps as PackageWorld.Update, written out so that the callbacks can be attached
        // between creating the downloader and starting it.
        var version = package.UpdatePackageVersionAsync(false, 5);
        world.Pump(version);
        var manifest = package.UpdatePackageManifestAsync(version.PackageVersion, true, 5);
        world.Pump(manifest);
        var downloader = package.CreateResourceDownloader(10, 1, 5);
        Assert.Equal(2, downloader.TotalDownloadCount);
        Assert.Equal(built.Bundles.Sum(b => b.Size), downloader.TotalDownloadBytes);
        downloader.OnDownloadProgressCallback = (_, _, _, bytes) => progress.Add(bytes);
        downloader.OnStartDownloadFileCallback = (name, _) => started.Add(name);
        downloader.OnDownloadOverCallback = ok => over = ok;
        downloader.BeginDownload();
        world.Pump(downloader);

        Assert.Equal(OperationStatus.Succeed, downloader.Status);
        Assert.True(over);
        Assert.Equal(downloader.TotalDownloadBytes, progress[^1]);
        // Both sides are sorted because up to ten transfers may run at once and their order is not
        // part of the contract.
        Assert.Equal(built.Bundles.Select(b => b.File).Order(), started.Order());
        Assert.Equal(built.Bundles.Select(b => b.File).Order(), world.CachedBundles().Order());
        Assert.Empty(world.TempFiles());
        Assert.Equal(PackageWorld.Text("first one", 3000), package.LoadAssetSync("Assets/A/first.txt").GetBytes());
        // A downloader is the difference between the active manifest and the cache, so after a
        // full download a new one has nothing to do.
        Assert.Equal(0, package.CreateResourceDownloader(10, 1, 5).TotalDownloadCount);

        // A new process: the saved version and the verified cache are enough, nothing is fetched again.
        PackageSystem.Reset();
        // Counted before the new start, so that initialisation, the downloader check and the load
        // all have to get by without a request.
        var requestsBefore = world.ServerLog.Count;
        var again = world.StartHost(7);
        Assert.Equal(built.Version, again.ActiveVersion);
        Assert.Equal(0, again.CreateResourceDownloader(10, 1, 5).TotalDownloadCount);
        Assert.Equal(PackageWorld.Text("second one", 3000), again.LoadAssetSync("Assets/B/second.txt").GetBytes());
        Assert.Equal(requestsBefore, world.ServerLog.Count);
    }

    [Fact]
    public void OperationsCompleteOnlyWhileFramesAreStepped()
    {
        world.Build(7, serial: 10);
        // Done by hand because StartHost would pump the operation to its end.
        PackageSystem.Initialize();
        var package = PackageSystem.CreatePackage(PackageWorld.Package);
        var init = package.InitializeAsync(world.HostParameters(7));
        // Gives the workers ample time to finish. IsDone must stay false all the same, since
        // completion is published by a frame, and then a single step is enough.
        Thread.Sleep(300);
        Assert.False(init.IsDone);
        loop.Step(0.016f);
        Assert.True(init.IsDone);
        Assert.Equal(OperationStatus.Succeed, init.Status);
    }

    [Fact]
    public void ANewerReleaseReplacesTheManifestAndDownloadsOnlyTheChangedBundle()
    {
        world.Build(7, serial: 10);
        var package = world.StartHost(7);
        Assert.Null(world.Update(package));

        world.WriteContent(
            new Dictionary<string, byte[]>
            {
                ["Assets/A/first.txt"] = PackageWorld.Text("first one", 3000),
                ["Assets/B/second.txt"] = PackageWorld.Text("second two", 3000),
            },
            "[{\"name\":\"a\",\"include\":[\"Assets/A/**\"]},{\"name\":\"b\",\"include\":[\"Assets/B/**\"]}]");
        // Only second.txt has new bytes. Bundle "a" keeps its content, so the cached file still
        // serves the new manifest.
        world.Build(7, serial: 11);
        var version = package.UpdatePackageVersionAsync(true, 5);
        world.Pump(version);
        var manifest = package.UpdatePackageManifestAsync(version.PackageVersion, true, 5);
        world.Pump(manifest);
        var downloader = package.CreateResourceDownloader(10, 1, 5);

        Assert.Equal(1, downloader.TotalDownloadCount);
        downloader.BeginDownload();
        world.Pump(downloader);
        Assert.Equal(OperationStatus.Succeed, downloader.Status);
        Assert.Equal(PackageWorld.Text("second two", 3000), package.LoadAssetSync("Assets/B/second.txt").GetBytes());
        // Two bundles from serial 10 plus the new "b": the update leaves the replaced bundle in
        // the cache.
        Assert.Equal(3, world.CachedBundles().Length);
    }

    // Each of these writes waits for the disk: an update to the manifest the package already runs on, read back from
    // the cache, leaves them all as they are, and a newer release writes each of them.
    [Fact]
    public void AnUpdateToTheSameManifestRewritesNoRecordAndANewerReleaseWritesThemAll()
    {
        world.Build(7, serial: 10);
        var package = world.StartHost(7);
        Assert.Null(world.Update(package));
        var folder = Path.Combine(world.Cache, PackageWorld.Package);
        // Lists the manifests afresh on each call and adds the two record files by name. The
        // sorting makes two calls comparable.
        string[] Records() => Directory.GetFiles(Path.Combine(folder, "manifests")).Append(Path.Combine(folder, "active.json")).Append(Path.Combine(folder, "trust.json")).Order().ToArray();
        // A time far in the past shows any rewrite at once, however coarse the clock of the file
        // system is.
        var old = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        var before = Records();
        // One manifest, active.json and trust.json.
        Assert.Equal(3, before.Length);
        foreach (var file in before)
        {
            File.SetLastWriteTimeUtc(file, old);
        }

        Assert.Null(world.Update(package));
        Assert.Equal(before, Records());
        Assert.All(before, f => Assert.Equal(old, File.GetLastWriteTimeUtc(f)));

        // The new tag changes both assets, so this release differs in every bundle.
        world.WriteSimpleContent("two");
        world.Build(7, serial: 11);
        Assert.Null(world.Update(package));
        var after = Records();
        // The new manifest is kept beside the old one, which makes two manifests and two records.
        Assert.Equal(4, after.Length);
        // The filter leaves out just the old manifest, which has no reason to be written again.
        // The new manifest and both records must carry a fresh time.
        Assert.All(after.Where(f => !f.Contains("manifests", StringComparison.Ordinal) || !before.Contains(f)), f => Assert.NotEqual(old, File.GetLastWriteTimeUtc(f)));
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void TwoDownloadersOfTheSameFilesShareOneTransferPerFile()
    {
        var built = world.Build(7, serial: 10);
        var package = world.StartHost(7);
        var version = package.UpdatePackageVersionAsync(false, 5);
        world.Pump(version);
        world.Pump(package.UpdatePackageManifestAsync(version.PackageVersion, true, 5));
        // Both downloaders are created before either begins, so each of them lists the same two
        // missing files.
        var first = package.CreateResourceDownloader(10, 1, 5);
        var second = package.CreateResourceDownloader(10, 1, 5);
        first.BeginDownload();
        second.BeginDownload();
        world.Pump(first);
        world.Pump(second);

        Assert.Equal(OperationStatus.Succeed, first.Status);
        Assert.Equal(OperationStatus.Succeed, second.Status);
        foreach (var bundle in built.Bundles)
        {
            // Assert.Single fails on two requests as well as on none, so each bundle was fetched
            // once and both downloaders succeeded from that transfer.
            Assert.Single(world.ServerLog, line => line.Contains("GET /android/qv_7/" + bundle.File, StringComparison.Ordinal));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void SlotsRefillWithoutFramesAndTheFramesOnlyCollectTheResults(int slots)
    {
        // Six assets of 2000 to 2005 bytes, each with its own seed, so that the six bundles differ
        // from one another.
        var assets = Enumerable.Range(0, 6).ToDictionary(i => "Assets/F" + i + "/data.bin", i => PackageWorld.Noise(2000 + i, i));
        world.WriteContent(assets, "[" + string.Join(",", Enumerable.Range(0, 6).Select(i => "{\"name\":\"f" + i + "\",\"include\":[\"Assets/F" + i + "/**\"]}")) + "]");
        world.Build(7, serial: 10);
        var package = world.StartHost(7);
        var version = package.UpdatePackageVersionAsync(false, 5);
        world.Pump(version);
        world.Pump(package.UpdatePackageManifestAsync(version.PackageVersion, true, 5));
        var downloader = package.CreateResourceDownloader(slots, 1, 5);
        var startsSeen = new List<string>();
        downloader.OnStartDownloadFileCallback = (name, _) => startsSeen.Add(name);

        downloader.BeginDownload();
        // No frame runs while the files arrive: each freed slot started the next file by itself.
        var guard = DateTime.UtcNow.AddSeconds(20);
        // Nothing in this loop steps a frame. With one slot the sixth file can arrive only if the
        // slot was refilled five times by the workers. If that fails, the guard ends the wait
        // after 20 seconds and the next assertion reports it.
        while (world.CachedBundles().Length < 6 && DateTime.UtcNow < guard)
        {
            Thread.Yield();
        }

        Assert.Equal(6, world.CachedBundles().Length);
        // The files are already in the cache, yet the start callbacks are held back until a frame
        // delivers them.
        Assert.Empty(startsSeen);
        world.Pump(downloader);

        Assert.Equal(OperationStatus.Succeed, downloader.Status);
        Assert.Equal(6, downloader.CurrentDownloadCount);
        Assert.Equal(world.CachedBundles().Order(), startsSeen.Order());
        Assert.Equal(0, package.CreateResourceDownloader(slots, 1, 5).TotalDownloadCount);
    }
}
