using Engine;
using Engine.Packages;
using Engine.Services;

namespace MyGame;

/// <summary>The entry component of the launch scene: quality settings, native callbacks, texts and the launch machine.</summary>
public class AppMain : Behaviour
{
    /// <summary>Field 0 of the native login callback, whose field 8 carries the agent token.</summary>
    public const string LoginCallback = "nativeCallBackSdkLoginWithFullname";

    private const int LoginTokenField = 8;
    private const string MaskedToken = "******";

    public PlayMode playMode;

    private StateMachine? _machine;

    /// <summary>The launch state machine; null before the first start.</summary>
    public StateMachine? Machine => _machine;

    /// <summary>Receives every native SDK callback as one "|"-separated text and publishes it as an <see cref="SdkEvent"/>.</summary>
    public void HandleSdkNativeEvent(string strMsg)
    {
        if (strMsg is null)
        {
            return;
        }

        var fields = strMsg.Split('|');

        // The login token is a credential: it must not reach log files, while the event below carries it intact.
        Log.Info("AppMain:HandleSdkCallBack strMsg = " + LogText.Escape(MaskForLog(fields), 512));
        if (fields.Length > 0 && fields[0] == LoginCallback)
        {
            HandleNativeCallBackSdkLoginWithFullname(fields);
        }

        EventBus.Publish(new SdkEvent(fields));
    }

    protected override void Awake()
    {
        AppFacts.TargetFrameRate = 120;
        AppFacts.VSyncCount = 0;
        AppFacts.AntiAliasing = 2;
        AppFacts.MultiTouchEnabled = false;

        // 0 means the scene never chose a mode; the shipped app downloads from the content server.
        if ((int)playMode == 0)
        {
            playMode = PlayMode.HostPlayMode;
        }

        PatchManager.PlayMode = playMode;
    }

    protected override void Start()
    {
        PlatformAPI.RequestPermissions();
        PlatformAPI.SetCallBack(SceneObject.Name, nameof(HandleSdkNativeEvent));
        // A worker may still be reading the texts (with the loading screen) ahead of this frame: it finishes first.
        _ = LaunchPreparation.Peek();
        LanguageStaticText.Init();
        EventBus.Initialize();
        RoutineDriver.Initialize();

        if (_machine is null)
        {
            _machine = new StateMachine(this);

            // The launch states in their order.
            _machine.AddNode<FsmStartMain>();
            _machine.AddNode<FsmCheckVersion>();
            _machine.AddNode<FsmUpdateRes>();
            _machine.AddNode<FsmCheckBuildIn>();
            _machine.AddNode<FsmLoading>();
        }

        _machine.Run<FsmStartMain>();
    }

    protected override void Update()
    {
        _machine?.Update();
    }

    private static string MaskForLog(string[] fields)
    {
        if (fields.Length <= LoginTokenField || fields[0] != LoginCallback || fields[LoginTokenField].Length == 0)
        {
            return string.Join('|', fields);
        }

        var shown = (string[])fields.Clone();
        shown[LoginTokenField] = MaskedToken;
        return string.Join('|', shown);
    }

    private static void HandleNativeCallBackSdkLoginWithFullname(string[] fields)
    {
        // A short callback is a fault of the native side: log it and keep the token we have, rather than fail here
        // and lose the event for every listener.
        string Field(int i) => i < fields.Length ? fields[i] : "";
        Log.Info("GuestLogin" + Field(1) + " " + Field(2));
        if (fields.Length <= LoginTokenField)
        {
            Log.Warning("AppMain: login callback with " + fields.Length + " fields carries no token; agentToken unchanged");
            return;
        }

        AppInfo.Instance.agentToken = fields[LoginTokenField];
    }
}
