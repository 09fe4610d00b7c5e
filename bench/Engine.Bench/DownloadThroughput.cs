/*
 * Times the same set of generated files being fetched by the package manager and by curl from a
 * server started in this process. Run builds the files in a temporary folder, then has TimeManager
 * and TimeCurl each fetch the whole set once per round and prints medians, ratios and frame times.
 * The manager's operations advance through Pump, which steps the engine loop until they finish.
 * Both sides throw on a failed download, so a partial transfer never enters the figures.
 */
using System.Diagnostics;
using Engine.Packages;
using Packer;
using Servers;

namespace Engine.Bench;

/// <summary>
/// Package download throughput against curl on the same files and server, 10 at a time: by default 200 files of
/// 1 MB from the local content server. The package manager runs under a real 120 Hz frame loop, as the app does;
/// rounds alternate between it and curl, and medians are reported, with the frame times seen meanwhile.
/// Run with "dotnet run -c Release --project bench/Engine.Bench -- download [rounds] [files] [megabytes per file]".
/// </summary>
public static class DownloadThroughput
{
    /// <summary>
    /// Passed to the package downloader and to curl alike, so the two compete with the same
    /// parallelism.
    /// </summary>
    private const int Concurrency = 10;
    private const double FrameSeconds = 1.0 / 120;
    /// <summary>
    /// Run sets both sizes from the arguments before Build and TimeManager read them.
    /// </summary>
    private static int Files = 200;
    private static int FileBytes = 1 << 20;

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0]) : 5;
        Files = args.Length > 1 ? int.Parse(args[1]) : 200;
        // The shift turns megabytes into bytes: 2 becomes 2,097,152.
        FileBytes = (args.Length > 2 ? int.Parse(args[2]) : 1) << 20;
        // The random name keeps simultaneous runs apart; everything the benchmark writes lies
        // below this folder, and the finally block removes it.
        var root = Path.Combine(Path.GetTempPath(), "download-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var built = Build(root);
            var server = new ContentServer(new ContentServerOptions { Root = Path.Combine(root, "cdn"), Log = _ => { } });
            var baseUrl = server.StartAsync().GetAwaiter().GetResult() + "/android/qv_1";
            // Summed from the built bundles rather than from the file settings, so throughput
            // counts the sizes that are really served.
            var totalBytes = built.Bundles.Sum(b => b.Size);
            Log.ConsoleEnabled = false;
            var ours = new List<double>();
            var theirs = new List<double>();
            var ratios = new List<double>();
            var frames = new List<double>();
            // One round more than asked for, as round 0 is not recorded: 5 rounds means 6 passes.
            for (var round = 0; round < rounds + 1; round++)
            {
                // Alternate who goes first, so neither always meets a warmer page cache.
                double a, b;
                var roundFrames = new List<double>();
                if (round % 2 == 0)
                {
                    a = TimeManager(root, baseUrl, built, round, roundFrames);
                    b = TimeCurl(root, baseUrl, built);
                }
                else
                {
                    b = TimeCurl(root, baseUrl, built);
                    a = TimeManager(root, baseUrl, built, round, roundFrames);
                }

                // The first round warms up the JIT, the server and the page cache.
                if (round > 0)
                {
                    ours.Add(a);
                    theirs.Add(b);
                    // Both sides move the same bytes, so curl's time over the manager's equals the
                    // manager's throughput over curl's: 2.0 s against 1.6 s gives 1.25, the
                    // manager being faster.
                    ratios.Add(b / a);
                    frames.AddRange(roundFrames);
                }
            }

            var oursMb = totalBytes / Median(ours) / (1 << 20);
            var curlMb = totalBytes / Median(theirs) / (1 << 20);
            // Percentile expects ascending values, and the longest frame is read from the end.
            frames.Sort();
            Console.WriteLine($"files {Files} x {FileBytes} bytes, {Concurrency} at a time, median of {rounds} rounds after one warm-up, frame loop paced at 120 Hz");
            Console.WriteLine($"package manager: {Median(ours):F3} s  {oursMb:F1} MiB/s  (rounds: {string.Join(", ", ours.Select(s => s.ToString("F3")))})");
            Console.WriteLine($"curl:            {Median(theirs):F3} s  {curlMb:F1} MiB/s  (rounds: {string.Join(", ", theirs.Select(s => s.ToString("F3")))})");
            Console.WriteLine($"ratio (manager / curl throughput): {oursMb / curlMb:F2} of medians; median of per-round ratios {Median(ratios):F2}");
            Console.WriteLine($"frames: {frames.Count}, work per frame median {Percentile(frames, 0.5):F2} ms, 99th percentile {Percentile(frames, 0.99):F2} ms, longest {frames[^1]:F2} ms, over 16 ms: {frames.Count(f => f > 16)}");
            // Stops the server before the finally block deletes the folder it serves from.
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            return 0;
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static BuildResult Build(string root)
    {
        var content = Path.Combine(root, "content");
        // The fixed seed gives the same contents on every run, and random bytes leave compression
        // nothing to gain.
        var random = new Random(42);
        for (var i = 0; i < Files; i++)
        {
            // At 1 MB per file this is 1,048,376 bytes. FileBytes must be at least 200, or the
            // array length turns negative.
            var bytes = new byte[FileBytes - 200];
            random.NextBytes(bytes);
            Directory.CreateDirectory(Path.Combine(content, "Assets", "f" + i));
            File.WriteAllBytes(Path.Combine(content, "Assets", "f" + i, "data.bin"), bytes);
        }

        // One bundle rule per folder, so the number of bundles follows Files, the count
        // TimeManager checks before it starts timing.
        var rules = string.Join(",", Enumerable.Range(0, Files).Select(i => "{\"name\":\"f" + i + "\",\"include\":[\"Assets/f" + i + "/*\"]}"));
        File.WriteAllText(Path.Combine(content, PackageRules.FileName), "{\"package\":\"QV\",\"bundles\":[" + rules + "]}");
        return PackageBuilder.Build(
            new BuildOptions { ContentFolder = content, OutputRoot = Path.Combine(root, "cdn"), ServerVersion = 1, KeyPath = Path.Combine(root, "k.pem"), Serial = 1 },
            new ProgressDisplay(TextWriter.Null, false));
    }

    /// <summary>
    /// Sorts a copy, so the caller's list keeps its round order for printing. An even count yields
    /// the upper middle value: of four, the third.
    /// </summary>
    private static double Median(List<double> values) => Percentile(values.Order().ToList(), 0.5);

    /// <summary>
    /// Takes an existing value without interpolating: 200 values at 0.99 give index 198. The cap
    /// keeps a share of 1 inside the list, and an empty list gives 0.
    /// </summary>
    private static double Percentile(List<double> sorted, double p) => sorted.Count == 0 ? 0 : sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];

    /// <summary>
    /// Initialising, version and manifest must finish in this order before a downloader can be
    /// made; they are pumped outside the stopwatch, so only the file transfer is timed.
    /// </summary>
    private static double TimeManager(string root, string baseUrl, BuildResult built, int round, List<double> frameTimes)
    {
        var loop = new EngineLoop();
        PackageSystem.Initialize();
        var package = PackageSystem.CreatePackage("QV");
        var init = package.InitializeAsync(new HostPlayModeParameters
        {
            TrustedPublicKey = built.PublicKey,
            CacheRoot = Path.Combine(root, "cache" + round),
            BuildinRoot = Path.Combine(root, "none"),
            RemoteServices = new Remote(baseUrl),
        });
        Pump(loop, init);
        var version = package.UpdatePackageVersionAsync(false, 60);
        Pump(loop, version);
        var manifest = package.UpdatePackageManifestAsync(version.PackageVersion, true, 60);
        Pump(loop, manifest);
        var downloader = package.CreateResourceDownloader(Concurrency, 3, 60);
        // The cache folder is new for each round, so every file must still be missing; a smaller
        // count would make the manager look faster than it is.
        if (downloader.TotalDownloadCount != Files)
        {
            throw new InvalidOperationException("expected " + Files + " files to download");
        }

        var watch = Stopwatch.StartNew();
        downloader.BeginDownload();
        // Completion is noticed only between frames, so the measured time can include the wait for
        // the next slot, about 8 ms.
        Pump(loop, downloader, frameTimes);
        var seconds = watch.Elapsed.TotalSeconds;
        if (downloader.Status != OperationStatus.Succeed)
        {
            throw new InvalidOperationException(downloader.Error);
        }

        // Clears the package system's static state, since the next round initialises it and
        // creates the same package again.
        PackageSystem.Reset();
        Directory.Delete(Path.Combine(root, "cache" + round), recursive: true);
        return seconds;
    }

    private static double TimeCurl(string root, string baseUrl, BuildResult built)
    {
        var target = Path.Combine(root, "curl");
        Directory.CreateDirectory(target);
        var config = Path.Combine(root, "curl.cfg");
        // Curl pairs each url line with the output line after it, so the two must stay adjacent
        // and in order.
        File.WriteAllLines(config, built.Bundles.SelectMany(b => new[] { "url = \"" + baseUrl + "/" + b.File + "\"", "output = \"" + Path.Combine(target, b.File) + "\"" }));
        // Started before the process is launched, so curl's own start-up counts towards its time.
        var watch = Stopwatch.StartNew();
        // With -f an HTTP error gives a failing exit code instead of a saved error page, which the
        // check below relies on.
        using var curl = Process.Start(new ProcessStartInfo("curl", ["-s", "-f", "--parallel", "--parallel-max", Concurrency.ToString(), "-K", config]) { UseShellExecute = false })!;
        curl.WaitForExit();
        var seconds = watch.Elapsed.TotalSeconds;
        if (curl.ExitCode != 0)
        {
            throw new InvalidOperationException("curl failed with " + curl.ExitCode);
        }

        Directory.Delete(target, recursive: true);
        return seconds;
    }

    /// <summary>
    /// Drives the operation to its end on the calling thread. An operation already done costs no
    /// frame, and a failed one also ends the loop, so callers that care must check the status.
    /// </summary>
    private static void Pump(EngineLoop loop, AsyncOperation operation, List<double>? frameTimes = null)
    {
        // A 120 Hz frame loop, as the app runs with vertical sync: each frame waits for its slot on the clock.
        var clock = Stopwatch.StartNew();
        var next = 0.0;
        while (!operation.IsDone)
        {
            var begun = clock.Elapsed.TotalMilliseconds;
            loop.Step((float)FrameSeconds);
            // Taken before the sleep, so it records the work of a frame and not its pacing.
            frameTimes?.Add(clock.Elapsed.TotalMilliseconds - begun);
            // Slots advance from the previous slot, not from the time of waking, so small
            // oversleeps do not add up.
            next += FrameSeconds;
            var wait = next - clock.Elapsed.TotalSeconds;
            if (wait > 0)
            {
                Thread.Sleep(TimeSpan.FromSeconds(wait));
            }
            else
            {
                // A late frame restarts the schedule instead of catching up in a burst: if the
                // first takes 20 ms, the next slot is near 28.3 ms, not 16.7.
                next = clock.Elapsed.TotalSeconds;
            }
        }
    }

    /// <summary>
    /// Main and fallback addresses are the same, so falling back still reaches the local server,
    /// under the base address curl uses too.
    /// </summary>
    private sealed class Remote(string baseUrl) : IRemoteServices
    {
        public string GetRemoteMainURL(string fileName) => baseUrl + "/" + fileName;

        public string GetRemoteFallbackURL(string fileName) => baseUrl + "/" + fileName;
    }
}
