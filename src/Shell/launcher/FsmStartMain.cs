using Common.Util;
using Engine;
using Engine.Services;
using MyGame.Http;

namespace MyGame;

/// <summary>First launch state: loading screen, launch configuration, HTTP channel, app-open report, log filter, console and analytics.</summary>
public class FsmStartMain : IStateNode
{
    /// <summary>Resource path of the loading screen template.</summary>
    public const string LoadingTemplate = "Loading/Loading";

    /// <summary>Name of the built-in text table with one section of server addresses per profile.</summary>
    public const string NetTable = "net";

    /// <summary>Section of the net table that holds the analytics application ids.</summary>
    public const string AnalyticsSection = "analytics";

    /// <summary>Analytics id of the test profile, used when the net table names none.</summary>
    public const string DefaultTestAppId = "7e51c2d9a04b8f36e1d27c90b45a6f38";

    /// <summary>Analytics id of every other profile, used when the net table names none.</summary>
    public const string DefaultAppId = "3b9d06e2c7f14a58d2e06b9c71f3a4d5";

    /// <summary>App start, app end, app crash and app install; scene load and unload stay off.</summary>
    public const AnalyticsAutoEvents AutoEvents = (AnalyticsAutoEvents)51;

    private StateMachine? _machine;

    /// <summary>
    /// The automatic events' start (it queues the app-start event) that the last run of this state began on a worker;
    /// whoever stops or resets the analytics waits for it first.
    /// </summary>
    public static Task AutoTrackStarted { get; private set; } = Task.CompletedTask;

    public void OnCreate(StateMachine machine) => _machine = machine;

    public void OnEnter()
    {
        // Read on workers while the window opened, when the app started that; else read now.
        var prepared = LaunchPreparation.Take();
        PlaceLoadingScreen(prepared);
        InitAppInfo(prepared);
    }

    public void OnUpdate()
    {
        _machine!.ChangeState<FsmCheckVersion>();
    }

    public void OnExit()
    {
    }

    private static void PlaceLoadingScreen(LaunchPreparation? prepared)
    {
        var canvas = SceneObject.Find("Canvas");
        var template = prepared?.LoadingTemplate ?? Resources.Load<Prefab>(LoadingTemplate);
        if (template is null)
        {
            Log.Error("FsmStartMain: loading screen template " + LoadingTemplate + " not found");
            return;
        }

        if (canvas is null)
        {
            // Without a canvas the screen cannot be seen, but later states still find its component.
            Log.Error("FsmStartMain: no scene object named Canvas; the loading screen is placed at the root");
        }

        template.Instantiate(canvas?.Transform, false);
    }

    private static void InitAppInfo(LaunchPreparation? prepared)
    {
        var info = AppInfo.Instance;
        info.Reset();

        var agentPath = PlatformAPI.GetStreamAssetsPath() + "agent.txt";
        var conf = new ConfFileParse();
        // The profile option points the launch at another copy of the streaming assets after the file was read ahead.
        conf.LoadStr(prepared is not null && prepared.AgentPath == agentPath ? prepared.AgentText : IOHelper.ReadTxtInStream(agentPath));

        info.profile = conf.GetString("agent_info", "use_section", "release");
        info.agentId = conf.GetInt("agent_info", "agent_id", 0);
        Log.Info("iAgentID:" + info.agentId);
        info.agentFirstName = conf.GetString("agent_info", "agent_first_name", "");
        info.language = conf.GetString("agent_info", "language", "en");

        var net = Resources.Load<TextAsset>(NetTable);
        if (net is not null)
        {
            conf.LoadStr(net.Text);
        }
        else
        {
            Log.Error("read net file failed: " + agentPath);
        }

        info.httpUrl = conf.GetString(info.profile, "http_url", "");
        info.cdnUrl = conf.GetString(info.profile, "update_url", "");

        HttpManager.Init();
        HttpManager.InitAddress(info.httpUrl);
        SendAppOpenReport(info);

        if (info.profile == "release")
        {
            Log.MinimumLevel = LogLevel.Error;
        }
        else
        {
            DebugConsole.Start();
        }

        StartAnalytics(info, conf);
    }

    private static void SendAppOpenReport(AppInfo info)
    {
        var report = new AppOpenProto.Request
        {
            agentId = info.agentId,
            androidId = "",
            idfv = "",
            mac = PlatformAPI.GetMacAddress(),
            platform = PlatformAPI.GetPlatform(),
            osVersion = PlatformAPI.GetOsVersion(),
            version = AppFacts.Version,
        };
        HttpManager.SendObject(MsgType.appOpenLog, report);
    }

    private static void StartAnalytics(AppInfo info, ConfFileParse conf)
    {
        var test = info.IsTest();
        var appId = test
            ? conf.GetString(AnalyticsSection, "test_app_id", DefaultTestAppId)
            : conf.GetString(AnalyticsSection, "app_id", DefaultAppId);
        var endpoint = conf.GetString(info.profile, "analytics_url", "");
        if (endpoint.Length == 0)
        {
            // The SDK keeps what it records on disk, so events made now still reach a receiver configured later.
            Log.Warning("FsmStartMain: profile " + info.profile + " names no analytics_url; events stay queued");
        }

        Analytics.Initialize(new AnalyticsConfig(appId, endpoint, test ? AnalyticsMode.Debug : AnalyticsMode.Normal));
        Analytics.EnableLog(false);
        // The app-start event is written to the queue file and flushed to the disk: a worker waits for that, not
        // the first frame. The queue takes events from any thread.
        AutoTrackStarted = Task.Run(() => Analytics.EnableAutoTrack(AutoEvents));
    }
}
