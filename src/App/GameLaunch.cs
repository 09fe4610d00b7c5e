using App.Device;
using Engine;
using Engine.Desktop;
using Engine.Packages;
using Engine.Services;
using Engine.UI;
using MyGame;
using Packer;
using Servers;

namespace App;

/// <summary>
/// The game: the local servers with a current package (unless switched off), the launch scene with the
/// entry component, and the window loop; everything the launch needs is in place before the first frame.
/// </summary>
internal static class GameLaunch
{
    public const string LaunchScene = "Launch";

    /// <summary>Environment variable the game's code reads the bot's number of moves from.</summary>
    public const string AutoPlayVariable = "CLIENTSHELL_AUTOPLAY";

    private const int DefaultGamePort = 5180;
    private const int DefaultContentPort = 5181;
    private const int DefaultAnalyticsPort = 5182;

    private static MemoryResourceProvider? localProfileTable;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2000", Justification = "The servers are stopped in the finally block, which is what disposing them does.")]
    public static int Run(EngineLoop loop, DesktopHost host, AppOptions options, Task<Prepared>? prepared = null)
    {
        DeviceSimulator.InstallFromFile();
        LocalServers? servers = null;
        try
        {
#pragma warning disable RS0030 // Before the first frame: the launch cannot go on without the servers and the trusted key.
            var ready = (prepared ?? BeginPrepare(options)).GetAwaiter().GetResult();
#pragma warning restore RS0030
            servers = ready.Servers;
            if (!ready.Succeeded)
            {
                return 1;
            }

            if (options.ContentRateKb > 0 && servers?.Content is { } content)
            {
                content.Faults.Add(new Fault { Kind = FaultKind.Slow, BytesPerSecond = options.ContentRateKb * 1024 });
            }

            if (options.AutoPlay > 0)
            {
                // The game's code is loaded from the package and never referenced: the count reaches it
                // through the process environment.
                Environment.SetEnvironmentVariable(AutoPlayVariable, options.AutoPlay.ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            if (options.LaunchTime)
            {
                ReportLaunchTime(loop);
            }

            var recorder = options.FrameLog is null ? null : new FrameRecorder(host, loop);
            SceneManager.Register(LaunchScene, _ => BuildLaunchScene());
            SceneManager.LoadScene(LaunchScene);
            host.Run(loop);
            if (options.Frames > 0)
            {
                ReportResident(options.Frames);
            }

            recorder?.Finish(options.FrameLog!);
            return 0;
        }
        finally
        {
            // The app-start event may still be on its way into the queue.
            FsmStartMain.AutoTrackStarted.Wait(TimeSpan.FromSeconds(1));
            Analytics.Shutdown(TimeSpan.FromSeconds(1));
#pragma warning disable RS0030 // After the last frame: nothing else runs on this thread, and the process must not end before the servers did.
            servers?.StopAsync().GetAwaiter().GetResult();
#pragma warning restore RS0030
            ReleaseLocalProfileTable();
        }
    }

    /// <summary>What the work beside the opening window left: whether the launch can go on, and the servers it started.</summary>
    internal sealed record Prepared(bool Succeeded, LocalServers? Servers);

    /// <summary>
    /// The launch's work that needs no window, on a worker: the saved font atlases, the profile's streaming assets,
    /// the local release, the servers and the trusted key, then a first exchange with the game server so the
    /// transport is warm.
    /// </summary>
    internal static Task<Prepared> BeginPrepare(AppOptions options) => Task.Run(() =>
    {
        // The loading screen's fonts: their saved atlases are read now, not in the launch's first frame.
        var fonts = Path.Combine(AppFacts.ResourcesPath, "Fonts");
        if (Directory.Exists(fonts))
        {
            foreach (var file in Directory.EnumerateFiles(fonts, "*.font.json"))
            {
                _ = FontAsset.PrefetchFile(file);
            }
        }

        UseProfile(options.Profile);
        var succeeded = PrepareServersAndTrust(options, out var servers);
        if (succeeded)
        {
            WarmUpTransport(servers?.Game?.BaseUrl ?? ProfileGameServer(options));
        }

        return new Prepared(succeeded, servers);
    });

    /// <summary>Stops what <see cref="BeginPrepare"/> started when the window could not open.</summary>
    internal static void Abandon(Task<Prepared>? prepared)
    {
        if (prepared is null)
        {
            return;
        }

#pragma warning disable RS0030 // The process ends here; the servers must stop first.
        prepared.ContinueWith(t => t.IsCompletedSuccessfully ? t.Result.Servers?.StopAsync() ?? Task.CompletedTask : Task.CompletedTask, TaskScheduler.Default).Unwrap().GetAwaiter().GetResult();
#pragma warning restore RS0030
    }

    /// <summary>
    /// A first, answered exchange with the game server: the transport's first use (handler, connection, parsers)
    /// costs a few hundred milliseconds, which would otherwise fall on the app-open report in the launch's frames.
    /// </summary>
    private static void WarmUpTransport(string? gameServer)
    {
        if (string.IsNullOrEmpty(gameServer) || !Uri.TryCreate(gameServer, UriKind.Absolute, out _))
        {
            return;
        }

        _ = Task.Run(async () =>
        {
            try
            {
                using var exchange = await Engine.Web.HttpTransport.GetAsync(gameServer, TimeSpan.FromSeconds(5), CancellationToken.None).ConfigureAwait(false);
                await exchange.ReadBodyAsync(64 * 1024).ConfigureAwait(false);
            }
            catch (Exception e) when (e is Engine.Web.HttpTransportException or OperationCanceledException or IOException)
            {
                // Only the speed of the first request depends on it.
            }
        });
    }

    /// <summary>The game server the profile's net table names; null when it names none.</summary>
    private static string? ProfileGameServer(AppOptions options)
    {
        var profile = PackageKeys.Profile(options.Profile, AppFacts.StreamingAssetsPath);
        if (profile == PackageKeys.LocalProfile && !DefaultPorts(options))
        {
            return $"http://127.0.0.1:{options.GamePort}";
        }

        var table = Path.Combine(AppFacts.ResourcesPath, "net.txt");
        if (!File.Exists(table))
        {
            return null;
        }

        var conf = new Common.Util.ConfFileParse();
        conf.LoadStr(File.ReadAllText(table));
        return conf.GetString(profile, "http_url", "");
    }

    /// <summary>
    /// Starts the local servers in the local profile (signing the local release with the repository's key) and sets
    /// the trusted package key; false when the local servers were wanted and could not start.
    /// </summary>
    internal static bool PrepareServersAndTrust(AppOptions options, out LocalServers? servers)
    {
        servers = null;
        var profile = PackageKeys.Profile(options.Profile, AppFacts.StreamingAssetsPath);
        if (options.Servers && profile == PackageKeys.LocalProfile)
        {
            servers = StartLocalServers(options);
            return servers is not null;
        }

        if (options.Servers)
        {
            Log.Info($"Profile {profile} talks to the servers its net table names; the local servers are not started.");
        }
        else if (profile == PackageKeys.LocalProfile && !DefaultPorts(options))
        {
            // Servers started apart (another process, a measurement) on ports of their own.
            PointLocalProfileAt($"http://127.0.0.1:{options.GamePort}", $"http://127.0.0.1:{options.ContentPort}", $"http://127.0.0.1:{options.AnalyticsPort}");
        }

        TrustKey(profile);
        return true;
    }

    /// <summary>
    /// Prints the resident memory after the last frame, before anything is torn down: the figure a footprint
    /// benchmark sets against a bare window's, taken the same way.
    /// </summary>
    private static void ReportResident(int frames)
    {
        const string status = "/proc/self/status";
        var line = File.Exists(status) ? File.ReadLines(status).FirstOrDefault(l => l.StartsWith("VmRSS:", StringComparison.Ordinal)) : null;
        if (line is not null)
        {
            Console.WriteLine($"after {frames} frames {line.Replace('\t', ' ')}");
        }
    }

    /// <summary>Prints the time from process start to the game's entry point and ends the run there.</summary>
    private static void ReportLaunchTime(EngineLoop loop)
    {
        var started = System.Diagnostics.Process.GetCurrentProcess().StartTime;
        void Watch(LogEntry entry)
        {
            if (entry.Message.StartsWith("HotMain.Init", StringComparison.Ordinal))
            {
                Log.Unsubscribe(Watch);
#pragma warning disable RS0030 // The process's start time is given in local time, so the launch time is measured against that.
                Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Launch time to HotMain.Init: {(DateTime.Now - started).TotalMilliseconds:0} ms"));
#pragma warning restore RS0030
                loop.RequestQuit();
            }
        }

        Log.Subscribe(Watch);
    }

    /// <summary>The launch scene: the UI canvas at the design size and the entry component.</summary>
    public static void BuildLaunchScene()
    {
        BuildLaunchSceneCanvas();
        _ = new SceneObject("AppMain", typeof(AppMain));
    }

    /// <summary>The launch scene's "Canvas", which the loading screen and the launcher's dialog are placed on.</summary>
    public static Canvas BuildLaunchSceneCanvas() => DesignCanvas.Create("Canvas");

    /// <summary>
    /// The local servers, bound at once and started behind: the launch's first requests wait in their ports' backlog
    /// while the stores open and the local release is checked, so the first frame waits for none of it. The game
    /// server announces the release's version, so it serves only once that is known. Null when a port is taken or
    /// the release could not be made.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2000", Justification = "The servers go to the caller, which stops them; a failed start stops them here.")]
    private static LocalServers? StartLocalServers(AppOptions options)
    {
        var root = Path.Combine(AppFacts.PersistentDataPath, "local");
        var settings = new ServerSettings
        {
            DataFolder = Path.Combine(root, "server-data"),
            Game = new GameServerOptions { Port = options.GamePort, Policy = new VersionPolicy() },
            Content = new ContentServerOptions { Port = options.ContentPort, Root = LocalRelease.CdnFolder(root) },
            Analytics = new AnalyticsReceiverOptions { Port = options.AnalyticsPort },
        };
        LocalServers servers;
        try
        {
            servers = LocalServers.Bind(settings, line => Log.Info(line));
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"The local servers could not start ({e.Message}). Is another copy running? Choose other ports with --game-port, --content-port and --analytics-port, or run with --servers off.");
            return null;
        }

        var policy = new TaskCompletionSource<VersionPolicy>(TaskCreationOptions.RunContinuationsAsynchronously);
        servers.StartAsync(policy.Task).ContinueWith(
            t => Console.Error.WriteLine($"The local servers could not start ({t.Exception!.GetBaseException().Message})."),
            CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        LocalRelease release;
        try
        {
            // The app's own streaming assets are never written at run time: the release goes to the data folder only.
            var key = PackageKeys.LocalSigningKeyPath(PackageKeys.BuildRepository, AppFacts.PersistentDataPath);
            release = LocalRelease.Ensure(root, LocalRelease.ContentFolder, key, streamingAssets: null, options.UpdateExtraMb);
        }
        catch (Exception e) when (e is PackerException or IOException or InvalidOperationException)
        {
            Console.Error.WriteLine("The game's package could not be built: " + e.Message);
            policy.SetCanceled();
#pragma warning disable RS0030 // Before the first frame: the launch ends here, and the servers must stop first.
            servers.StopAsync().GetAwaiter().GetResult();
#pragma warning restore RS0030
            return null;
        }

        // Trusted before the game server answers: nothing is downloaded before its version check.
        PackageSystem.TrustedPublicKey = release.PublicKey;
        policy.SetResult(new VersionPolicy { ServerVersionNum = release.ServerVersion });
        Console.WriteLine($"Local servers: game {servers.Game!.BaseUrl}, content {servers.Content!.BaseUrl}, analytics {servers.Analytics!.BaseUrl}; resource version {release.ServerVersion}.");
        if (!DefaultPorts(options))
        {
            PointLocalProfileAt(servers.Game!.BaseUrl!, servers.Content!.BaseUrl!, servers.Analytics!.BaseUrl!);
        }

        return servers;
    }

    private static bool DefaultPorts(AppOptions options) =>
        options.GamePort == DefaultGamePort && options.ContentPort == DefaultContentPort && options.AnalyticsPort == DefaultAnalyticsPort;

    /// <summary>The shipped "local" profile names the default ports; other ports get a "net" table of their own.</summary>
    private static void PointLocalProfileAt(string game, string content, string analytics)
    {
        var shipped = File.ReadAllText(Path.Combine(AppFacts.ResourcesPath, "net.txt"));
        var local = $"[local]\nhttp_url={game}/\nupdate_url={content}\nanalytics_url={analytics}\n";
        var start = shipped.IndexOf("[local]", StringComparison.Ordinal);
        var end = start < 0 ? -1 : shipped.IndexOf("\n[", start + 1, StringComparison.Ordinal);
        var table = start < 0 ? shipped + "\n" + local : shipped[..start] + local + (end < 0 ? string.Empty : shipped[(end + 1)..]);
        var memory = new MemoryResourceProvider();
        memory.Add("net.txt", table);
        Resources.AddProvider(memory, first: true);
        localProfileTable = memory;
    }

    /// <summary>Takes back the "net" table that points the local profile at other ports.</summary>
    internal static void ReleaseLocalProfileTable()
    {
        if (localProfileTable is not null)
        {
            Resources.RemoveProvider(localProfileTable);
            localProfileTable = null;
        }
    }

    /// <summary>Uses another profile than agent.txt names: the launch reads a copy of the streaming assets with it.</summary>
    private static void UseProfile(string? profile)
    {
        if (profile is null)
        {
            return;
        }

        var source = AppFacts.StreamingAssetsPath;
        var copy = Path.Combine(AppFacts.PersistentDataPath, "streaming-" + profile);
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }

        var agent = Path.Combine(copy, "agent.txt");
        var lines = File.Exists(agent) ? File.ReadAllLines(agent).Where(l => !l.StartsWith("use_section=", StringComparison.Ordinal)).ToList() : ["[agent_info]"];
        var header = lines.FindIndex(l => l.Trim() == "[agent_info]");
        lines.Insert(header < 0 ? 0 : header + 1, "use_section=" + profile);
        File.WriteAllLines(agent, lines);
        AppFacts.StreamingAssetsPath = copy;
    }

    private static void TrustKey(string profile)
    {
        var key = PackageKeys.TrustedKey(profile, PackageKeys.PinnedPublicKey,
            PackageKeys.LocalSigningKeyPath(PackageKeys.BuildRepository, AppFacts.PersistentDataPath));
        PackageSystem.TrustedPublicKey = key;
        if (key is null)
        {
            Log.Warning(profile == PackageKeys.LocalProfile
                ? "No trusted package key is set: no local key has been made yet (start once with the local servers); packages will be refused."
                : "No trusted package key is set: this build pins none (build with -p:TrustedPackageKeyFile=...); packages will be refused.");
        }
    }
}
