using System.Globalization;
using Engine;
using Engine.Services;
using Engine.UI;
using MergeGame.Rules;
using MergeGame.Screens;
using MergeGame.Sync;
using MyGame;
using MyGame.GameData;
using MyGame.Http;

/// <summary>
/// The game's screen: the merge board with its top bar, orders, shop and settings. It logs in as guest
/// through the native SDK and then with the game server, plays from the game stored on the device, stores
/// every change at once and hands it to the server sync.
/// </summary>
public sealed partial class GameScreen : Behaviour
{
    /// <summary>Name of the screen's scene object under the canvas.</summary>
    public const string ObjectName = "GameScreen";

    /// <summary>Scene that holds the launch; reloading it runs the launch again.</summary>
    public const string LaunchSceneName = "Launch";

    public RichText? title;
    public RichText? status;
    public RichText? user;
    public Button? restart;

    private bool loginSent;
    private PowerReminder? reminder;

    /// <summary>The screen on the canvas, or null.</summary>
    public static GameScreen? Current { get; private set; }

    /// <summary>Where the login stands, for tests and the log: "login", "ready" or "failed".</summary>
    public string State { get; private set; } = "login";

    /// <summary>The game being played, once the screen has started.</summary>
    public Game? Game => context?.Game;

    /// <summary>
    /// Places the screen's object under "Canvas" (or at the root when there is none); the screen itself comes on it
    /// two frames later (<see cref="Current"/>), builds itself over the next frames and takes over from the loading
    /// screen once it is complete (<see cref="Built"/>).
    /// </summary>
    public static SceneObject Show()
    {
        var canvas = SceneObject.Find("Canvas");
        var root = Ui.Node(ObjectName, canvas?.Transform, Vector2.Zero, Vector2.Zero, stretch: true).SceneObject;
        var loading = UILoading.Instance;
        if (loading is not null && loading.Transform.Parent == root.Transform.Parent)
        {
            // Drawn under the opaque loading screen while it is built: the player never sees it half made, and its
            // pictures and texts reach the graphics card a part per frame behind that cover.
            root.Transform.SetSiblingIndex(loading.Transform.GetSiblingIndex());
        }
        else
        {
            var hidden = root.AddComponent<CanvasGroup>()!;
            hidden.Alpha = 0f;
            hidden.BlocksRaycasts = false;
        }

        // HotMain.Init's frame and the next are the launcher's: it loads the code in the first and gives the load's
        // memory back in the second. The screen's first creation costs a new type's set-up, so it waits for the third.
        MainThreadQueue.Post(() => MainThreadQueue.Post(() =>
        {
            if (IsAlive(root))
            {
                root.AddComponent<GameScreen>();
            }
        }));
        return root;
    }

    /// <summary>The restart button's action: set the restart flag and run the launch again in this process.</summary>
    public void Restart()
    {
        Log.Info("GameScreen: restart");
        LoadDll.SetRestartGame(true);
        if (SceneManager.CanLoad(LaunchSceneName))
        {
            // The launch scene comes back with a fresh entry component; this screen goes with the old scene.
            SceneManager.LoadScene(LaunchSceneName);
            return;
        }

        // No launch scene to reload: run the machine that is already there from its first state.
        Destroy(SceneObject);
        var entry = SceneObject.FindObjectOfType<AppMain>();
        if (entry?.Machine is null)
        {
            Log.Error("GameScreen: no launch to restart");
            return;
        }

        entry.Machine.ChangeState<FsmStartMain>();
    }

    protected override void Awake()
    {
        Current = this;
        EventBus.AddListener<SdkEvent>(OnSdkEvent);
        EventBus.AddListener<HttpMessage>(OnHttpMessage);
        EventBus.AddListener<HttpResponseError>(OnHttpError);
        StartRoutine(Build());
    }

    // The screen is complete: it takes over from the launcher's loading screen and logs in.
    private void Reveal()
    {
        Built = true;
        var loading = UILoading.Instance;
        if (loading is not null)
        {
            Destroy(loading.SceneObject);
        }

        if (GetComponent<CanvasGroup>() is { } hidden)
        {
            hidden.Alpha = 1f;
            Destroy(hidden);
        }

        SetStatus("login");
        PlatformAPI.GuestLogin(PlatformAPI.GetMacAddress(), AppInfo.Instance.agentId.ToString(CultureInfo.InvariantCulture), "", "");
    }

    protected override void Update()
    {
        if (!Built || context is null)
        {
            return;
        }

        context.Timeline.Update();
        context.Game.Tick();
        reminder ??= new PowerReminder(() => context.Game, context.Texts, BackToBoardForPower);
        reminder.Update();
        topBar!.Refresh();
        message!.Update();
        sync?.Update();
        AutoPlay();
    }

    protected override void OnDestroy()
    {
        EventBus.RemoveListener<SdkEvent>(OnSdkEvent);
        EventBus.RemoveListener<HttpMessage>(OnHttpMessage);
        EventBus.RemoveListener<HttpResponseError>(OnHttpError);
        restart?.OnClick.RemoveListener(Restart);
        sync?.Dispose();
        reminder?.Dispose();
        if (Current == this)
        {
            Current = null;
        }
    }

    private void OnSdkEvent(SdkEvent message)
    {
        var fields = message.data;
        if (fields.Length > 0 && fields[0] == PayCallback)
        {
            OnPayment(fields);
            return;
        }

        if (fields.Length == 0 || fields[0] != AppMain.LoginCallback || loginSent)
        {
            return;
        }

        if (fields.Length < 2 || fields[1] != "0")
        {
            Log.Warning("GameScreen: the SDK login did not succeed (" + (fields.Length > 1 ? fields[1] : "no result") + ")");
            SetStatus("failed");
            return;
        }

        var info = AppInfo.Instance;
        if (fields.Length > 3)
        {
            info.agentName = fields[3];
        }

        var request = new AuthProto.Request
        {
            mac = PlatformAPI.GetMacAddress(),
            version = AppFacts.Version,
            osVersion = PlatformAPI.GetOsVersion(),
            device = PlatformAPI.GetSelfPackageName(),
            agentId = info.agentId,
            platform = PlatformAPI.GetPlatform(),
            firstName = info.agentFirstName,
            agentName = info.agentName,
            agentToken = info.agentToken,
            phoneName = "",
            system = PlatformAPI.GetOsType(),
        };
        loginSent = true;
        HttpManager.SendObject(MsgType.auth, request);
    }

    private void OnHttpMessage(HttpMessage message)
    {
        if (message.msgType != (int)MsgType.auth)
        {
            return;
        }

        var answer = Json.FromJson<AuthProto.Response>(message.data);
        if (answer is null || answer.userId == 0)
        {
            Log.Error("GameScreen: the login answer carries no user");
            SetStatus("failed");
            return;
        }

        DataStorage.SetInt(DataStorage.USER_ID, answer.userId);
        DataStorage.SetString(DataStorage.USER_TOKEN, answer.token ?? "");
        DataStorage.FlushSoon();
        var info = AppInfo.Instance;
        info.userId = answer.userId;
        info.userToken = answer.token ?? "";
        Log.Info("GameScreen: logged in as user " + answer.userId + (answer.newplayer ? " (new player)" : ""));
        SetStatus("ready");
        settings?.Relabel();
        sync?.LoggedIn(answer.userId, answer.token ?? "");
    }

    private void OnHttpError(HttpResponseError error)
    {
        if (error.msgType != (int)MsgType.auth)
        {
            return;
        }

        Log.Error("GameScreen: login failed, type " + error.errorType + ", " + error.errorMsg);
        loginSent = false;
        SetStatus("failed");
    }

    // The player clicked the game's "power full" notification: the board, where the power is spent, comes to the front.
    private void BackToBoardForPower()
    {
        shop?.Close();
        settings?.Close();
        context?.Say(context.Texts.Get("power_full_board"));
    }

    private void SetStatus(string state)
    {
        State = state;
        settings?.Relabel();
    }
}
