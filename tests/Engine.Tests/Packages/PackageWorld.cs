/*
 * Gives the package tests a complete world on one machine: content goes through the packer into an
 * output folder, a local server offers that folder, and a client downloads from it into a cache.
 * The usual order is WriteContent, StartServer, Build, StartHost, Update; HostParameters needs the
 * server's address, so the server must be running before StartHost. Operations advance through
 * Pump, which steps the shared EngineLoop. Log messages and server requests are collected on the
 * side for the tests to inspect. Dispose takes it all down again.
 */
using System.Collections.Concurrent;
using System.Text;
using Engine.Packages;
using Packer;
using Servers;

namespace Engine.Tests.Packages;

/// <summary>
/// A content folder, the packer, a content server on loopback and a client cache, all in one temporary folder.
/// Frames are stepped with <see cref="EngineLoop.Step"/> while workers finish.
/// </summary>
internal sealed class PackageWorld : IDisposable
{
    public const string Package = "QV";

    /// <summary>
    /// Messages may arrive from worker threads while a test reads them, so every access takes the
    /// lock on this list.
    /// </summary>
    private readonly List<LogEntry> log = new();
    /// <summary>
    /// Kept in a field because Dispose has to unsubscribe the same delegate that was subscribed.
    /// </summary>
    private readonly Action<LogEntry> logHandler;

    public PackageWorld(EngineLoop loop)
    {
        Loop = loop;
        Root = Path.Combine(Path.GetTempPath(), "pkgtest-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        KeyPath = Path.Combine(Root, "keys", "signing.pem");
        logHandler = e =>
        {
            lock (log)
            {
                log.Add(e);
            }
        };
        Engine.Log.ConsoleEnabled = false;
        Engine.Log.Subscribe(logHandler);
    }

    public EngineLoop Loop { get; }

    public string Root { get; }

    public string KeyPath { get; }

    public string Content => Path.Combine(Root, "content");

    public string Output => Path.Combine(Root, "cdn");

    public string Streaming => Path.Combine(Root, "streaming");

    public string Cache => Path.Combine(Root, "cache");

    /// <summary>
    /// Null until StartServer has run; BaseUrl throws before that.
    /// </summary>
    public ContentServer? Server { get; private set; }

    /// <summary>
    /// A concurrent queue, because the server logs from its own threads.
    /// </summary>
    public ConcurrentQueue<string> ServerLog { get; } = new();

    public string BaseUrl => Server?.BaseUrl ?? throw new InvalidOperationException("server not started");

    /// <summary>
    /// LoadOrCreate makes the key if the file is not there yet. Whichever of this and Build comes
    /// first, both end up with the same pair.
    /// </summary>
    public string PublicKey => PackageSignature.ExportPublicKey(SigningKey.LoadOrCreate(KeyPath));

    /// <summary>Writes assets (path to bytes) and the package rules into the content folder.</summary>
    public void WriteContent(IReadOnlyDictionary<string, byte[]> assets, string bundlesJson)
    {
        // Clears the old content first, or assets of an earlier call would slip into the next
        // release.
        if (Directory.Exists(Content))
        {
            Directory.Delete(Content, recursive: true);
        }

        foreach (var (path, bytes) in assets)
        {
            var full = Path.Combine(Content, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
        }

        // The rules are joined as text without escaping, so bundlesJson must itself be a valid
        // JSON array.
        File.WriteAllText(Path.Combine(Content, PackageRules.FileName), "{\"package\":\"" + Package + "\",\"bundles\":" + bundlesJson + "}");
    }

    /// <summary>Two small bundles of plain text assets, "a" and "b".</summary>
    public void WriteSimpleContent(string tag = "one", int size = 3000)
    {
        WriteContent(
            new Dictionary<string, byte[]>
            {
                ["Assets/A/first.txt"] = Text("first " + tag, size),
                ["Assets/B/second.txt"] = Text("second " + tag, size),
            },
            "[{\"name\":\"a\",\"include\":[\"Assets/A/**\"]},{\"name\":\"b\",\"include\":[\"Assets/B/**\"]}]");
    }

    /// <summary>
    /// Releases for one server version go to the same output, so building again changes what the
    /// server offers. A null version leaves the name to the builder, and the tests then read it
    /// from the result.
    /// </summary>
    public BuildResult Build(int serverVer, long serial, bool streamingAssets = false, string? version = null) =>
        PackageBuilder.Build(
            new BuildOptions
            {
                ContentFolder = Content,
                OutputRoot = Output,
                ServerVersion = serverVer,
                KeyPath = KeyPath,
                Serial = serial,
                Version = version,
                StreamingAssets = streamingAssets ? Streaming : null,
            },
            new ProgressDisplay(TextWriter.Null, redraw: false));

    public void StartServer()
    {
        // Tests start the server before their first build, when nothing else has made this folder.
        Directory.CreateDirectory(Output);
        Server = new ContentServer(new ContentServerOptions { Root = Output, Log = ServerLog.Enqueue });
        Server.StartAsync().GetAwaiter().GetResult();
    }

    public string VersionFolder(int serverVer) => Path.Combine(Output, "android", "qv_" + serverVer);

    /// <summary>
    /// Without a key the client trusts the world's own. The short retry delay keeps tests with
    /// failing downloads quick.
    /// </summary>
    public HostPlayModeParameters HostParameters(int serverVer, string? publicKey = null) => new()
    {
        TrustedPublicKey = publicKey ?? PublicKey,
        CacheRoot = Cache,
        BuildinRoot = Path.Combine(Streaming, PackageFormat.BuildinFolder),
        RetryDelay = TimeSpan.FromMilliseconds(20),
        MaxRetryAfter = TimeSpan.FromSeconds(2),
        RemoteServices = new Remote(BaseUrl + "/android/qv_" + serverVer),
    };

    /// <summary>Initialises a fresh package manager and package; asserts success.</summary>
    public ResourcePackage StartHost(int serverVer, string? publicKey = null)
    {
        PackageSystem.Initialize();
        var package = PackageSystem.CreatePackage(Package);
        var init = package.InitializeAsync(HostParameters(serverVer, publicKey));
        Pump(init);
        Assert.True(init.Status == OperationStatus.Succeed, init.Error);
        return package;
    }

    /// <summary>Version, then manifest, then download; returns the first failing operation's error, or null.</summary>
    public string? Update(ResourcePackage package, int retries = 1, double timeoutSeconds = 5)
    {
        var version = package.UpdatePackageVersionAsync(true, TimeSpan.FromSeconds(timeoutSeconds));
        Pump(version);
        if (version.Status != OperationStatus.Succeed)
        {
            return version.Error;
        }

        var manifest = package.UpdatePackageManifestAsync(version.PackageVersion, true, TimeSpan.FromSeconds(timeoutSeconds));
        Pump(manifest);
        if (manifest.Status != OperationStatus.Succeed)
        {
            return manifest.Error;
        }

        // Lists only what the cache lacks. With nothing missing the operation still completes, so
        // a repeated update returns null.
        var downloader = package.CreateResourceDownloader(10, retries, TimeSpan.FromSeconds(timeoutSeconds));
        downloader.BeginDownload();
        Pump(downloader);
        return downloader.Status == OperationStatus.Succeed ? null : downloader.Error;
    }

    /// <summary>Steps frames until the operation is done.</summary>
    public void Pump(AsyncOperation operation, double seconds = 60) => PumpUntil(() => operation.IsDone, seconds);

    // The bound only guards against a hang while the content server answers on its own threads; not a speed test.
    public void PumpUntil(Func<bool> condition, double seconds = 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        // The condition is tested before the first step, so an operation that is already done
        // costs no frame.
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                throw new TimeoutException($"hang guard: the package operation did not finish in {seconds} s");
            }

            Loop.Step(0.016f);
            // Gives the workers and the server time to run between frames.
            Thread.Sleep(1);
        }
    }

    public string[] Errors()
    {
        // ToArray runs inside the lock, so the caller gets a fixed copy that later messages cannot
        // change.
        lock (log)
        {
            return log.Where(e => e.Level >= LogLevel.Error).Select(e => e.Message).ToArray();
        }
    }

    public string[] Warnings()
    {
        lock (log)
        {
            // Matches this one level, whereas Errors also takes in whatever ranks above Error.
            return log.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();
        }
    }

    /// <summary>
    /// File names without their folder, in no promised order, so tests sort them before comparing.
    /// A cache that was never filled gives an empty array.
    /// </summary>
    public string[] CachedBundles() =>
        Directory.Exists(Path.Combine(Cache, Package, "bundles"))
            ? Directory.GetFiles(Path.Combine(Cache, Package, "bundles")).Select(f => Path.GetFileName(f)).ToArray()
            : Array.Empty<string>();

    public string[] TempFiles() =>
        Directory.Exists(Path.Combine(Cache, Package, "temp"))
            ? Directory.GetFiles(Path.Combine(Cache, Package, "temp"))
            : Array.Empty<string>();

    public static byte[] Text(string seed, int size)
    {
        var builder = new StringBuilder();
        for (var i = 0; builder.Length < size; i++)
        {
            builder.Append(seed).Append(' ').Append(i).Append('\n');
        }

        return Encoding.UTF8.GetBytes(builder.ToString(0, size));
    }

    /// <summary>Random-looking bytes that do not compress, so bundles stay as large as their assets.</summary>
    public static byte[] Noise(int size, int seed)
    {
        var bytes = new byte[size];
        // A fixed seed gives the same bytes on each run of a given runtime.
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    public void Dispose()
    {
        // The client is reset first and the server stopped next, so that neither is still using
        // the folder when it is deleted.
        PackageSystem.Reset();
        Engine.Log.Unsubscribe(logHandler);
        Server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            // A file still in use can make this fail with an IOException, which is swallowed so
            // that a leftover temporary folder does not fail a test.
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    public sealed class Remote : IRemoteServices
    {
        private readonly string main;
        private readonly string fallback;

        public Remote(string main, string? fallback = null)
        {
            this.main = main;
            // Without a fallback both addresses are the same, so a retry goes to the same server.
            this.fallback = fallback ?? main;
        }

        /// <summary>
        /// The base must not end in a slash, since one is added here: the base, "/android/qv_7",
        /// then "/" and the file name.
        /// </summary>
        public string GetRemoteMainURL(string fileName) => main + "/" + fileName;

        public string GetRemoteFallbackURL(string fileName) => fallback + "/" + fileName;
    }
}
