using System.Diagnostics;
using System.Reflection;
using App.Device;
using Engine;
using Engine.Packages;
using Engine.Services;
using Engine.UI;
using Language;
using MyGame;
using Packer;
using Servers;

namespace App.Tests.Launch;

/// <summary>
/// The whole launch, headless: the shipped resources, the game's hot-update code packed by the packer, the real
/// local game, content and analytics servers in this process, the desktop device simulator, and a "Launch" scene
/// with a canvas and the entry component. One call runs it; tests then step frames and look.
/// </summary>
public sealed class LaunchHarness : IDisposable
{
    /// <summary>Scene name of the launch; the hot-update code reloads it to restart.</summary>
    public const string LaunchScene = "Launch";

    private readonly List<LogEntry> logged = new();
    private readonly Action<LogEntry> onLog;
    private int packs;

    private LaunchHarness(string root, int serverVersion, Action<string>? editContent)
    {
        Root = root;
        ServerVersion = serverVersion;
        onLog = e =>
        {
            lock (logged)
            {
                logged.Add(e);
            }
        };
        Loop = NewWorld();

        Built = Pack(serverVersion, editContent);
        Servers = LocalServers.StartAsync(new ServerSettings
        {
            DataFolder = Path.Combine(root, "servers"),
            Game = new GameServerOptions { Policy = new VersionPolicy { ServerVersionNum = serverVersion } },
            Content = new ContentServerOptions { Root = Path.Combine(root, "cdn") },
            Analytics = new AnalyticsReceiverOptions(),
        }).GetAwaiter().GetResult();
        WriteLaunchConfiguration();
    }

    /// <summary>The packer's content folder that building src/HotUpdate lays out.</summary>
    public static string HotContentFolder { get; } = typeof(LaunchHarness).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "HotContentDir").Value!;

    public string Root { get; }

    public int ServerVersion { get; private set; }

    public EngineLoop Loop { get; private set; }

    public BuildResult Built { get; private set; }

    public LocalServers Servers { get; }

    public ContentServer Content => Servers.Content!;

    public AppMain? Main => SceneObject.FindObjectOfType<AppMain>();

    public StateMachine? Machine => Main?.Machine;

    /// <summary>The alert dialog while it is shown.</summary>
    public UIPAlertDialog? Dialog => EngineObject.IsAlive(UIPAlertDialog.g_Instance) && UIPAlertDialog.g_Instance!.SceneObject.ActiveInHierarchy ? UIPAlertDialog.g_Instance : null;

    /// <summary>The hot-update code's screen under the canvas, once it is built.</summary>
    public SceneObject? GameScreen => SceneObject.Find("Canvas/GameScreen");

    /// <summary>
    /// Starts servers with a freshly packed hot-update package and a clean device; nothing runs yet.
    /// <paramref name="editContent"/> may change the copied content folder (assets or bundle rules) before it is packed.
    /// </summary>
    public static LaunchHarness Create(int serverVersion = 1, Action<string>? editContent = null) =>
        new(Path.Combine(Path.GetTempPath(), "launch-harness-" + Guid.NewGuid().ToString("N")), serverVersion, editContent);

    /// <summary>Creates the harness, launches and steps until the hot-update code's screen is logged in, or fails.</summary>
    public static LaunchHarness RunToGame(int serverVersion = 1, double seconds = 30)
    {
        var harness = Create(serverVersion);
        harness.Launch();
        harness.StepUntil(() => harness.Logged().Any(e => e.Message.StartsWith("GameScreen: logged in", StringComparison.Ordinal)), seconds);
        return harness;
    }

    /// <summary>Loads the launch scene: the entry component starts the launch in this frame.</summary>
    public void Launch()
    {
        SceneManager.LoadScene(LaunchScene);
        Step();
    }

    /// <summary>
    /// A new process on the same device: a fresh world and engine state, the same data folders (so the download
    /// cache and stored values are warm) and the same servers.
    /// </summary>
    public void Relaunch()
    {
        Loop = NewWorld();
        WriteLaunchConfiguration();
        Launch();
    }

    /// <summary>Packs the hot-update content as a new release for <paramref name="serverVersion"/> and makes the game server offer it.</summary>
    public BuildResult Release(int serverVersion, Action<string>? editContent = null)
    {
        Built = Pack(serverVersion, editContent);
        ServerVersion = serverVersion;
        Servers.Game!.SetPolicy(Servers.Game.Policy with { ServerVersionNum = serverVersion });
        PackageSystem.TrustedPublicKey = Built.PublicKey;
        return Built;
    }

    public void Step(float dt = 1f / 60f) => Loop.Step(dt);

    /// <summary>
    /// Steps frames, giving the servers' threads a moment, until the condition holds. The bound only guards against
    /// a hang (a real server answers on its own threads, so no frame count fits a loaded machine); it is not a speed test.
    /// </summary>
    public void StepUntil(Func<bool> condition, double seconds = 60)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                throw new TimeoutException("hang guard: the launch did not get there in " + seconds + " s; last lines:\n" + string.Join('\n', Logged().TakeLast(25).Select(e => e.Level + " " + e.Message)));
            }

            Step();
            Thread.Sleep(1);
        }
    }

    public List<LogEntry> Logged()
    {
        lock (logged)
        {
            return logged.ToList();
        }
    }

    /// <summary>Presses the dialog's confirm button as a user would.</summary>
    public void Confirm()
    {
        var dialog = Dialog ?? throw new InvalidOperationException("no dialog is shown");
        dialog.btnConfirm!.OnClick.Invoke();
    }

    public void Dispose()
    {
        MyGame.FsmStartMain.AutoTrackStarted.GetAwaiter().GetResult();
        Analytics.Reset();
        PackageSystem.Reset();
        PackageSystem.TrustedPublicKey = null;
        Log.Unsubscribe(onLog);
        JavaClass.UnregisterAll();
        _ = new EngineLoop();
        AppFacts.Reset();
        Servers.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private EngineLoop NewWorld()
    {
        lock (logged)
        {
            logged.Clear();
        }

        MyGame.FsmStartMain.AutoTrackStarted.GetAwaiter().GetResult();
        Analytics.Reset();
        PackageSystem.Reset();
        var loop = new EngineLoop();
        Log.Reset();
        Log.ConsoleEnabled = false;
        Log.Subscribe(onLog);
        AppInfo.DropInstance();
        EventBus.Reset();
        LanguageSource.ResetState();
        LanguageStaticText.ResetState();
        JavaClass.UnregisterAll();
        DeviceSimulator.Install(new DeviceSimulatorSettings { AppVersion = "1.0.5", CallbackDelayMs = 1, MacAddress = "02:00:00:00:00:07" });

        AppFacts.PersistentDataPath = Path.Combine(Root, "device");
        Preferences.Reload();
        AppFacts.StreamingAssetsPath = Path.Combine(Root, "streaming") + "/";
        AppFacts.ResourcesPath = Path.Combine(Root, "resources");
        PackageSystem.CacheRoot = Path.Combine(Root, "device", "packages");
        if (Built is not null)
        {
            PackageSystem.TrustedPublicKey = Built.PublicKey;
        }

        SceneManager.Register(LaunchScene, _ =>
        {
            // The app's own launch canvas, so screens are scaled as the shipped app scales them.
            GameLaunch.BuildLaunchSceneCanvas();
            var obj = SceneObject.CreateForLoad("AppRoot");
            var main = new AppMain { playMode = PlayMode.HostPlayMode };
            obj.AttachLoadedComponent(main);
            main.OnFieldsLoaded();
            obj.SetActiveAfterLoad(true);
        });
        return loop;
    }

    private BuildResult Pack(int serverVersion, Action<string>? editContent = null)
    {
        var content = Path.Combine(Root, "content-" + ++packs);
        CopyFolder(HotContentFolder, content);
        editContent?.Invoke(content);
        var built = PackageBuilder.Build(
            new BuildOptions
            {
                ContentFolder = content,
                OutputRoot = Path.Combine(Root, "cdn"),
                ServerVersion = serverVersion,
                KeyPath = Path.Combine(Root, "keys", "signing.pem"),
                StreamingAssets = Path.Combine(Root, "streaming"),
                Serial = serverVersion,
            },
            new ProgressDisplay(TextWriter.Null, false));
        PackageSystem.TrustedPublicKey = built.PublicKey;
        return built;
    }

    private void WriteLaunchConfiguration()
    {
        CopyFolder(Path.Combine(AppContext.BaseDirectory, "Resources"), AppFacts.ResourcesPath);
        Directory.CreateDirectory(AppFacts.StreamingAssetsPath);
        File.WriteAllText(Path.Combine(AppFacts.StreamingAssetsPath, "agent.txt"), "[agent_info]\nuse_section=local\nagent_id=1001\nagent_first_name=harness\nlanguage=en\n");
        File.WriteAllText(Path.Combine(AppFacts.ResourcesPath, "net.txt"), $"""
            [local]
            http_url={Servers.Game!.BaseUrl}/
            update_url={Servers.Content!.BaseUrl}
            analytics_url={Servers.Analytics!.BaseUrl}
            [analytics]
            app_id=3b9d06e2c7f14a58d2e06b9c71f3a4d5
            test_app_id=7e51c2d9a04b8f36e1d27c90b45a6f38
            """);
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
