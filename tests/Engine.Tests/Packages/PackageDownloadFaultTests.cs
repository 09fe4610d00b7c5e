/*
 * Drives bundle downloads against a local server that injects faults, and checks the retries, the
 * resumed transfers and what is left on disk. Prepare builds a release and activates its manifest
 * without fetching bundles; each test then adds its faults, creates a downloader, starts it and
 * pumps the loop until it ends. Faults go in after Prepare, so they strike the bundle requests and
 * not the version or manifest requests. Evidence comes from the downloader's status and error, the
 * server's request log and the cache and temporary folders.
 */
using System.Reflection;
using Engine.Packages;
using Servers;

namespace Engine.Tests.Packages;

/// <summary>Content-server faults end in retries and then success, or in a clean failure that caches nothing.</summary>
public sealed class PackageDownloadFaultTests : IDisposable
{
    private readonly EngineLoop loop = new();
    private readonly PackageWorld world;
    /// <summary>
    /// Set by Prepare, so read it only after that call; the tests need it for bundle file names,
    /// which are known only once the release is built.
    /// </summary>
    private Packer.BuildResult built = null!;

    public PackageDownloadFaultTests()
    {
        world = new PackageWorld(loop);
        // Noise yields the same bytes for the same size and seed, so the tests can regenerate the
        // expected content instead of storing it.
        world.WriteContent(
            new Dictionary<string, byte[]> { ["Assets/A/big.bin"] = PackageWorld.Noise(64 * 1024, 1) },
            "[{\"name\":\"a\",\"include\":[\"Assets/**\"]}]");
        world.StartServer();
    }

    public void Dispose()
    {
        world.Dispose();
    }

    public static TheoryData<string, int, bool> Faults => new()
    {
        // fault, times it strikes, whether the download still succeeds with 2 further attempts
        { "status500", 2, true },
        { "status500", 3, false },
        { "truncate", 2, true },
        { "truncate", 3, false },
        { "corrupt", 2, true },
        { "corrupt", 3, false },
        { "drop", 2, true },
        { "drop", 3, false },
        { "retry503", 1, true },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void FaultsAreRetriedThenSucceedOrFailCleanly(string kind, int times, bool succeeds)
    {
        var package = Prepare();
        // Limits the fault to this one bundle and lets its requests be counted in the log.
        var pattern = "/android/qv_7/" + built.Bundles[0].File;
        world.Server!.Faults.Add(kind switch
        {
            "status500" => new Fault { Kind = FaultKind.Status, StatusCode = 500, PathPattern = pattern, Times = times },
            "retry503" => new Fault { Kind = FaultKind.Status, StatusCode = 503, RetryAfterSeconds = 1, PathPattern = pattern, Times = times },
            "truncate" => new Fault { Kind = FaultKind.Truncate, PathPattern = pattern, Times = times },
            "corrupt" => new Fault { Kind = FaultKind.Corrupt, PathPattern = pattern, Times = times },
            _ => new Fault { Kind = FaultKind.Drop, PathPattern = pattern, Times = times },
        });
        string? failedFile = null;
        var downloader = package.CreateResourceDownloader(10, 2, 5);
        // Set before BeginDownload so that no failure can be missed.
        downloader.OnDownloadErrorCallback = (file, _) => failedFile = file;
        // The waits between attempts run on the frame clock, so the pumped frames' time is the one to look at.
        var started = Clock.UnscaledTimeAsDouble;
        downloader.BeginDownload();
        world.Pump(downloader);

        var requests = world.ServerLog.Count(l => l.Contains("GET " + pattern, StringComparison.Ordinal));
        // Each fault costs one request and a success needs one more, capped at three attempts: 1
        // fault gives 2 requests, while 2 or 3 faults both give 3.
        Assert.Equal(System.Math.Min(times + 1, 3), requests);
        if (succeeds)
        {
            Assert.Equal(OperationStatus.Succeed, downloader.Status);
            Assert.Equal(PackageWorld.Noise(64 * 1024, 1), package.LoadAssetSync("Assets/A/big.bin").GetBytes());
            if (kind == "retry503")
            {
                Assert.True(Clock.UnscaledTimeAsDouble - started >= 1.0, "Retry-After was not honoured");
            }
        }
        else
        {
            Assert.Equal(OperationStatus.Failed, downloader.Status);
            Assert.Equal(built.Bundles[0].File, failedFile);
            Assert.Contains("after 3 attempts", downloader.Error);
            // Truncated or corrupted bytes must not reach the cache, and loading then gives an
            // invalid handle instead of throwing.
            Assert.Empty(world.CachedBundles());
            Assert.False(package.LoadAssetSync("Assets/A/big.bin").IsValid);
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    public void WhenEveryBundleFailsOneErrorIsReportedAndTheNextDownloaderFetchesThemAll(int bundles)
    {
        // Each asset gets a folder and a bundle of its own, so the number of failing downloads
        // equals the parameter; the count is asserted below.
        var assets = Enumerable.Range(0, bundles).ToDictionary(i => "Assets/B" + i + "/data.bin", i => PackageWorld.Noise(4 * 1024, i));
        world.WriteContent(assets, "[" + string.Join(',', Enumerable.Range(0, bundles).Select(i => "{\"name\":\"b" + i + "\",\"include\":[\"Assets/B" + i + "/**\"]}")) + "]");
        var package = Prepare();
        Assert.Equal(bundles, built.Bundles.Count);
        // No Times is given, and the fault is lifted only by the Clear call further down.
        world.Server!.Faults.Add(new Fault { Kind = FaultKind.Status, StatusCode = 503, PathPattern = "*.bundle" });
        var errors = new List<string>();

        // With zero retries, a file's first failure is final.
        var first = package.CreateResourceDownloader(10, 0, 5);
        first.OnDownloadErrorCallback = (file, error) => errors.Add(file + ": " + error);
        first.BeginDownload();
        world.Pump(first);
        Assert.Equal(OperationStatus.Failed, first.Status);
        // Two or five bundles fail, but the downloader reports only the one that ended it.
        Assert.Single(errors);

        // The files of the failed round that ended unseen must not hand their old failure to the next downloader.
        world.Server.Faults.Clear();
        var retry = package.CreateResourceDownloader(10, 0, 5);
        retry.OnDownloadErrorCallback = (file, error) => errors.Add(file + ": " + error);
        // Nothing from the failed round was cached, so the full number is still to be fetched.
        Assert.Equal(bundles, retry.TotalDownloadCount);
        retry.BeginDownload();
        world.Pump(retry);

        Assert.True(retry.Status == OperationStatus.Succeed, retry.Error);
        // The list still holds the first round's single error, which shows the retry added none.
        Assert.Single(errors);
        foreach (var (path, bytes) in assets)
        {
            Assert.Equal(bytes, package.LoadAssetSync(path).GetBytes());
        }
    }

    [Fact]
    public void ATruncatedTransferResumesWithARangeInsteadOfStartingOver()
    {
        var package = Prepare();
        // The first response breaks off after 40,000 bytes and the second is served normally.
        world.Server!.Faults.Add(new Fault { Kind = FaultKind.Truncate, TruncateAfter = 40_000, Times = 1 });

        var downloader = package.CreateResourceDownloader(10, 1, 5);
        downloader.BeginDownload();
        world.Pump(downloader);

        Assert.Equal(OperationStatus.Succeed, downloader.Status);
        // Status 206 is partial content: the server sent just the rest from byte 40,000, so the
        // bytes already received were kept.
        Assert.Contains(world.ServerLog, l => l.Contains("range=bytes=40000-", StringComparison.Ordinal) && l.Contains("status=206", StringComparison.Ordinal));
    }

    [Fact]
    public void ASlowServerTimesOutOnEveryAttemptAndTheDownloadFails()
    {
        var package = Prepare();
        // At 8 KiB/s the 64 KiB of content need about 8 s. Two attempts of 400 ms cannot finish
        // it, even if the second resumes the first.
        world.Server!.Faults.Add(new Fault { Kind = FaultKind.Slow, BytesPerSecond = 8 * 1024 });

        var downloader = package.CreateResourceDownloader(10, 1, TimeSpan.FromMilliseconds(400));
        downloader.BeginDownload();
        world.Pump(downloader);

        Assert.Equal(OperationStatus.Failed, downloader.Status);
        Assert.Contains("timed out", downloader.Error);
        Assert.Empty(world.CachedBundles());
    }

    [Fact]
    public void ADownloadKilledHalfWayResumesAfterARestartAndCompletesVerified()
    {
        var package = Prepare();
        // The slow rate gives time to interrupt the transfer; it applies once, so the request
        // after the restart runs at full speed.
        world.Server!.Faults.Add(new Fault { Kind = FaultKind.Slow, BytesPerSecond = 64 * 1024, Times = 1 });
        var downloader = package.CreateResourceDownloader(10, 0, 30);
        downloader.BeginDownload();
        // Waits until more than 16 KiB have arrived, so there is a partial file to resume.
        world.PumpUntil(() => downloader.CurrentDownloadBytes > 16 * 1024);

        // The process dies: every transfer stops where it is, without clean-up.
        PackageSystem.Reset();
        var partial = Assert.Single(world.TempFiles(), f => f.EndsWith(".part", StringComparison.Ordinal));
        // Measured after the reset, when no transfer writes any more, since the resumed request
        // must start at exactly this offset.
        var kept = new FileInfo(partial).Length;
        Assert.InRange(kept, 1, 64 * 1024 - 1);

        package = world.StartHost(7);
        Assert.Null(world.Update(package));
        Assert.Contains(world.ServerLog, l => l.Contains("range=bytes=" + kept + "-", StringComparison.Ordinal));
        Assert.Equal(PackageWorld.Noise(64 * 1024, 1), package.LoadAssetSync("Assets/A/big.bin").GetBytes());
        // The partial file must be gone once its content is complete.
        Assert.Empty(world.TempFiles());
    }

    [Fact]
    public void AFullDiskEndsTheDownloadWithAClearErrorRemovesTemporaryFilesAndKeepsTheCache()
    {
        var package = Prepare();
        // OpenPart is a non-public static property, reached by name through reflection; renaming
        // it or its type breaks this test at run time, not at compile time.
        var hook = typeof(PackageSystem).Assembly.GetType("Engine.Packages.FileTransfer")!
            .GetProperty("OpenPart", BindingFlags.Static | BindingFlags.NonPublic)!;
        // The property is static and shared by all transfers, so the original is restored in the
        // finally block even when an assertion fails.
        var original = hook.GetValue(null)!;
        hook.SetValue(null, (Func<string, FileMode, FileStream>)((path, mode) => new FullDiskStream(path, mode)));
        try
        {
            var downloader = package.CreateResourceDownloader(10, 3, 5);
            downloader.BeginDownload();
            world.Pump(downloader);

            Assert.Equal(OperationStatus.Failed, downloader.Status);
            Assert.Contains("not enough free disk space", downloader.Error);
            // Three retries are allowed, yet exactly one request is made: a full disk is not worth
            // another attempt.
            Assert.Single(world.ServerLog, l => l.Contains("GET /android/qv_7/" + built.Bundles[0].File, StringComparison.Ordinal));
            Assert.Empty(world.TempFiles());
            Assert.Empty(world.CachedBundles());
        }
        finally
        {
            hook.SetValue(null, original);
        }
    }

    /// <summary>
    /// Runs the update up to an active manifest and stops before the download. The order matters:
    /// the manifest request needs the version name that the version request returns, and each must
    /// be pumped to its end first.
    /// </summary>
    private ResourcePackage Prepare()
    {
        built = world.Build(7, serial: 10);
        var package = world.StartHost(7);
        var version = package.UpdatePackageVersionAsync(false, 5);
        world.Pump(version);
        var manifest = package.UpdatePackageManifestAsync(version.PackageVersion, true, 5);
        world.Pump(manifest);
        Assert.Equal(OperationStatus.Succeed, manifest.Status);
        return package;
    }

    /// <summary>
    /// Stands in for a disk with 8 KiB of room by failing any asynchronous write that would end
    /// beyond that size.
    /// </summary>
    private sealed class FullDiskStream : FileStream
    {
        public FullDiskStream(string path, FileMode mode)
            : base(path, mode, FileAccess.ReadWrite, FileShare.None, 4096, FileOptions.Asynchronous)
        {
        }

        /// <summary>
        /// A write ending exactly at 8192 still passes; one more byte fails. The error is returned
        /// in the task, so it surfaces when awaited, as a failing asynchronous write would.
        /// </summary>
        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
            Position + buffer.Length > 8 * 1024 ? ValueTask.FromException(new IOException("No space left on device", 28)) : base.WriteAsync(buffer, cancellationToken);
    }
}
