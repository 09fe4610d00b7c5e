using System.Diagnostics;
using Engine;
using Engine.Services;
using Engine.UI;
using Language;
using MyGame;
using MyGame.Http;
using Servers;
using Shell.Tests.Device;

namespace Shell.Tests.Launcher;

/// <summary>
/// A launch of the real entry component against a real local game server: the shipped resources (texts and
/// templates), an agent file and net table of the test's own, a "Canvas", and native classes that record calls.
/// </summary>
internal sealed class LaunchWorld : IDisposable
{
    private readonly List<LogEntry> logged = new();
    private readonly Action<LogEntry> onLog;
    private readonly List<string> serverLines = new();
    private readonly string root = Path.Combine(Path.GetTempPath(), "launch-" + Guid.NewGuid().ToString("N"));
    private readonly string cacheRoot = Engine.Packages.PackageSystem.CacheRoot;

    public LaunchWorld(string profile = "local", VersionPolicy? policy = null, bool serverUp = true, string? agent = null)
    {
        Loop = new EngineLoop();
        Log.Reset();
        Log.ConsoleEnabled = false;
        onLog = e =>
        {
            lock (logged)
            {
                logged.Add(e);
            }
        };
        Log.Subscribe(onLog);
        AppInfo.DropInstance();
        EventBus.Reset();
        Analytics.Reset();
        LanguageSource.ResetState();
        Texts.Reset();
        JavaClass.UnregisterAll();
        JavaClass.Register("com.tindrasol.common.AndroidApi", Api);
        JavaClass.Register("com.tindrasol.common.AndroidApiSdk", Sdk);
        Api.Results["GetSelfPackageName"] = "com.example.launch";
        Api.Results["GetSelfAppSign"] = "signature-md5";
        Api.Results["GetMacAddr"] = "02:00:00:00:00:01";
        Api.Results["GetOsVersion"] = "Android 13";

        AppFacts.Version = "1.0.5";
        AppFacts.SystemLanguage = SystemLanguage.English;
        AppFacts.PersistentDataPath = Path.Combine(root, "data");
        // The version check lets the package start read the device's cache ahead: this world's, not the user's.
        Engine.Packages.PackageSystem.CacheRoot = Path.Combine(root, "data", "packages");
        Preferences.Reload();
        AppFacts.StreamingAssetsPath = Path.Combine(root, "streaming");
        AppFacts.ResourcesPath = Path.Combine(root, "resources");
        CopyFolder(ShippedResources(), AppFacts.ResourcesPath);
        Directory.CreateDirectory(AppFacts.StreamingAssetsPath);

        Server = new GameServer(new GameServerOptions { DataFolder = Path.Combine(root, "game"), Policy = policy ?? new VersionPolicy(), Log = ServerLine });
        var url = "http://127.0.0.1:1/";
        if (serverUp)
        {
            url = Server.StartAsync().GetAwaiter().GetResult() + "/";
        }

        File.WriteAllText(Path.Combine(AppFacts.StreamingAssetsPath, "agent.txt"), agent ?? "[agent_info]\nuse_section=" + profile + "\nagent_id=1001\n");
        NetTable = $"""
            [release]
            http_url={url}
            update_url=http://release.invalid
            [test]
            http_url={url}
            update_url=http://test.invalid
            analytics_url=http://127.0.0.1:1
            [Test]
            http_url={url}
            [local]
            http_url={url}
            update_url=http://local.invalid
            analytics_url=http://127.0.0.1:1
            """;
        File.WriteAllText(Path.Combine(AppFacts.ResourcesPath, "net.txt"), NetTable);

        Canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
    }

    public EngineLoop Loop { get; }

    /// <summary>Version checks the game server has answered.</summary>
    public int VersionChecks
    {
        get
        {
            lock (serverLines)
            {
                return serverLines.Count(l => l.Contains(" msgType=4", StringComparison.Ordinal) || l.StartsWith("msgType=4", StringComparison.Ordinal));
            }
        }
    }

    public GameServer Server { get; }

    public FakeNativeClass Api { get; } = new();

    public FakeNativeClass Sdk { get; } = new();

    public SceneObject Canvas { get; }

    public string NetTable { get; }

    public AppMain? Main { get; private set; }

    public StateMachine Machine => Main!.Machine!;

    public IStateNode? State => Machine.CurrentNode;

    public UIPAlertDialog? Dialog => EngineObject.IsAlive(UIPAlertDialog.g_Instance) && UIPAlertDialog.g_Instance!.SceneObject.ActiveSelf ? UIPAlertDialog.g_Instance : null;

    public int OpenedPages => Api.Calls.Count(c => c.Method == "OpenBrowser");

    public List<LogEntry> Logged()
    {
        lock (logged)
        {
            return logged.ToList();
        }
    }

    public void RemoveNetTable() => File.Delete(Path.Combine(AppFacts.ResourcesPath, "net.txt"));

    /// <summary>Puts the entry component up and runs its first frame.</summary>
    public AppMain Launch()
    {
        var obj = SceneObject.CreateForLoad("AppRoot");
        Main = new AppMain();
        obj.AttachLoadedComponent(Main);
        Main.OnFieldsLoaded();
        obj.SetActiveAfterLoad(true);
        Step();
        return Main;
    }

    public void Step() => Loop.Step(1f / 60f);

    /// <summary>Clicks <paramref name="button"/> the way a player does: the pointer goes down and up on its centre, one frame each.</summary>
    public void Click(Button button) => Click(CentreOf(button), CentreOf(button));

    /// <summary>A press at <paramref name="down"/> and a release at <paramref name="up"/> (screen pixels, origin bottom-left), one frame each.</summary>
    public void Click(Vector2 down, Vector2 up)
    {
        Input.FeedMousePosition(down);
        Input.FeedMouseButton(0, true);
        Step();
        Input.FeedMousePosition(up);
        Input.FeedMouseButton(0, false);
        Step();
    }

    /// <summary>The centre of a UI object on the screen; screen-space canvases put screen pixels in world units.</summary>
    public static Vector2 CentreOf(Component ui)
    {
        var corners = new Vector3[4];
        ((RectTransform)ui.Transform).GetWorldCorners(corners);
        return new Vector2((corners[0].x + corners[2].x) / 2f, (corners[0].y + corners[2].y) / 2f);
    }

    /// <summary>
    /// Steps frames, giving the servers' threads a moment, until the condition holds. The bound only guards against
    /// a hang while a real server answers on its own threads; it is not a speed test.
    /// </summary>
    public void StepUntil(Func<bool> condition, double seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (!condition() && watch.Elapsed.TotalSeconds < seconds)
        {
            Step();
            if (MainThreadQueue.Count == 0)
            {
                Thread.Sleep(1);
            }
        }

        Assert.True(condition(), "hang guard: condition not met within " + seconds + " s");
    }

    /// <summary>Steps a number of frames over at least the given real time, for "nothing more happens" checks.</summary>
    public void StepFor(double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            Step();
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        FsmStartMain.AutoTrackStarted.GetAwaiter().GetResult();
        Analytics.Reset();
        DebugConsole.Stop();
        Server.StopAsync().GetAwaiter().GetResult();
        JavaClass.UnregisterAll();
        EventBus.Reset();
        AppInfo.DropInstance();
        LanguageSource.ResetState();
        Texts.Reset();
        _ = new EngineLoop();
        Engine.Packages.PackageSystem.CacheRoot = cacheRoot;
        AppFacts.Reset();
        Preferences.Reload();
        Log.Reset();
        LocalClock.Reset();
        if (Directory.Exists(root))
        {
            Directory.Delete(root, true);
        }
    }

    private static string ShippedResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "ClientShell.slnx")))
            {
                return Path.Combine(dir.FullName, "src", "App", "Resources");
            }
        }

        throw new DirectoryNotFoundException("no ClientShell.slnx above " + AppContext.BaseDirectory);
    }

    private void ServerLine(string line)
    {
        lock (serverLines)
        {
            serverLines.Add(line);
        }
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private sealed class Texts : LanguageStaticText
    {
        public static void Reset() => ResetState();
    }
}
