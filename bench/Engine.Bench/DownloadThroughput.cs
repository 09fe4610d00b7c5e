using System.Diagnostics;
using Engine.Packages;
using Packer;
using Servers;

namespace Engine.Bench;

/// <summary>
/// Package download throughput against curl: 200 files of 1 MB from the local content server, 10 at a time.
/// Run with "dotnet run -c Release --project bench/Engine.Bench -- download [rounds]".
/// </summary>
public static class DownloadThroughput
{
    private const int Files = 200;
    private const int FileBytes = 1 << 20;
    private const int Concurrency = 10;

    public static int Run(string[] args)
    {
        var rounds = args.Length > 0 ? int.Parse(args[0]) : 3;
        var root = Path.Combine(Path.GetTempPath(), "download-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            var built = Build(root);
            var server = new ContentServer(new ContentServerOptions { Root = Path.Combine(root, "cdn"), Log = _ => { } });
            var baseUrl = server.StartAsync().GetAwaiter().GetResult() + "/android/qv_1";
            var totalBytes = built.Bundles.Sum(b => b.Size);
            Log.ConsoleEnabled = false;
            var ours = new List<double>();
            var theirs = new List<double>();
            for (var round = 0; round < rounds + 1; round++)
            {
                var a = TimeManager(root, baseUrl, built, round);
                var b = TimeCurl(root, baseUrl, built);
                // The first round warms up the JIT, the server and the page cache.
                if (round > 0)
                {
                    ours.Add(a);
                    theirs.Add(b);
                }
            }

            var oursMb = totalBytes / ours.Min() / (1 << 20);
            var curlMb = totalBytes / theirs.Min() / (1 << 20);
            Console.WriteLine($"files {Files} x {FileBytes} bytes, {Concurrency} at a time, best of {rounds}");
            Console.WriteLine($"package manager: {ours.Min():F3} s  {oursMb:F1} MiB/s  (rounds: {string.Join(", ", ours.Select(s => s.ToString("F3")))})");
            Console.WriteLine($"curl:            {theirs.Min():F3} s  {curlMb:F1} MiB/s  (rounds: {string.Join(", ", theirs.Select(s => s.ToString("F3")))})");
            Console.WriteLine($"ratio (manager / curl throughput): {oursMb / curlMb:F2}");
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
        var random = new Random(42);
        for (var i = 0; i < Files; i++)
        {
            var bytes = new byte[FileBytes - 200];
            random.NextBytes(bytes);
            Directory.CreateDirectory(Path.Combine(content, "Assets", "f" + i));
            File.WriteAllBytes(Path.Combine(content, "Assets", "f" + i, "data.bin"), bytes);
        }

        var rules = string.Join(",", Enumerable.Range(0, Files).Select(i => "{\"name\":\"f" + i + "\",\"include\":[\"Assets/f" + i + "/*\"]}"));
        File.WriteAllText(Path.Combine(content, PackageRules.FileName), "{\"package\":\"QV\",\"bundles\":[" + rules + "]}");
        return PackageBuilder.Build(
            new BuildOptions { ContentFolder = content, OutputRoot = Path.Combine(root, "cdn"), ServerVersion = 1, KeyPath = Path.Combine(root, "k.pem"), Serial = 1 },
            new ProgressDisplay(TextWriter.Null, false));
    }

    private static double TimeManager(string root, string baseUrl, BuildResult built, int round)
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
        if (downloader.TotalDownloadCount != Files)
        {
            throw new InvalidOperationException("expected " + Files + " files to download");
        }

        var watch = Stopwatch.StartNew();
        downloader.BeginDownload();
        Pump(loop, downloader);
        var seconds = watch.Elapsed.TotalSeconds;
        if (downloader.Status != OperationStatus.Succeed)
        {
            throw new InvalidOperationException(downloader.Error);
        }

        PackageSystem.Reset();
        Directory.Delete(Path.Combine(root, "cache" + round), recursive: true);
        return seconds;
    }

    private static double TimeCurl(string root, string baseUrl, BuildResult built)
    {
        var target = Path.Combine(root, "curl");
        Directory.CreateDirectory(target);
        var config = Path.Combine(root, "curl.cfg");
        File.WriteAllLines(config, built.Bundles.SelectMany(b => new[] { "url = \"" + baseUrl + "/" + b.File + "\"", "output = \"" + Path.Combine(target, b.File) + "\"" }));
        var watch = Stopwatch.StartNew();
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

    private static void Pump(EngineLoop loop, AsyncOperation operation)
    {
        // A 120 Hz frame loop, as the app runs; the frame only waits while nothing is done.
        while (!operation.IsDone)
        {
            loop.Step(1f / 120);
            Thread.Sleep(1);
        }
    }

    private sealed class Remote(string baseUrl) : IRemoteServices
    {
        public string GetRemoteMainURL(string fileName) => baseUrl + "/" + fileName;

        public string GetRemoteFallbackURL(string fileName) => baseUrl + "/" + fileName;
    }
}
