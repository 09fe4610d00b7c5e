/*
 * Launches AppMain on a scene object as a loaded scene would and watches what it does at start and
 * with SDK callbacks. Launch builds the object, activates it and steps the engine loop once; tests
 * then send callback strings and read the published events, AppInfo and the log. Two recording
 * doubles stand for the Java classes. The event bus, Java registry and AppInfo are static, so the
 * constructor clears them before launching and Dispose clears them again.
 */
using Engine;
using Engine.Packages;
using Engine.Services;
using MyGame;
using Shell.Tests.Device;
using Shell.Tests.Localization;

namespace Shell.Tests.Launcher;

public sealed class AppMainTests : IDisposable
{
    private const string Table = "key\ten\tru_RU\ntxt_loading\tLoading\tЗагрузка\n";

    private readonly LanguageFixture world = new();
    private readonly FakeNativeClass api = new();
    private readonly FakeNativeClass sdk = new();
    private readonly List<SdkEvent> events = new();

    public AppMainTests()
    {
        AppInfo.DropInstance();
        EventBus.Reset();
        JavaClass.UnregisterAll();
        JavaClass.Register("com.tindrasol.common.AndroidApi", api);
        JavaClass.Register("com.tindrasol.common.AndroidApiSdk", sdk);

        // The start state runs at start: a non-release profile keeps the info lines these tests read.
        AppFacts.StreamingAssetsPath = Path.Combine(AppFacts.PersistentDataPath, "streaming");
        Directory.CreateDirectory(AppFacts.StreamingAssetsPath);
        // The start state reads this file during the first step, so it has to exist before Launch
        // is called.
        File.WriteAllText(Path.Combine(AppFacts.StreamingAssetsPath, "agent.txt"), "[agent_info]\nuse_section=local\n");
    }

    public void Dispose()
    {
        // Waits for the tracking task begun by the start state, so it cannot still be running
        // while the services below are reset.
        FsmStartMain.AutoTrackStarted.GetAwaiter().GetResult();
        Analytics.Reset();
        DebugConsole.Stop();
        JavaClass.UnregisterAll();
        EventBus.Reset();
        AppInfo.DropInstance();
        world.Dispose();
    }

    /// <summary>
    /// A null table installs no text table at all, which is how the missing-table case is made.
    /// </summary>
    private AppMain Launch(PlayMode mode = 0, string? table = Table)
    {
        if (table is not null)
        {
            world.Table(table);
        }

        var root = SceneObject.CreateForLoad("AppRoot");
        var main = new AppMain { playMode = mode };
        // The order copies scene loading: attach the component with its fields set, report the
        // fields as loaded, and only then activate the object. The step that follows lets the
        // start code run.
        root.AttachLoadedComponent(main);
        main.OnFieldsLoaded();
        root.SetActiveAfterLoad(true);
        Step();
        // Subscribing after the start step keeps launch-time events out of the list, so tests can
        // expect exactly the one event they cause.
        EventBus.AddListener<SdkEvent>(events.Add);
        return main;
    }

    private static void Step() => EngineLoop.Current!.Step(0.02f);

    /// <summary>
    /// Modes 0 and 2 both end as HostPlayMode. The unset value 0 is replaced in the component's own
    /// field as well as in PatchManager.
    /// </summary>
    [Theory]
    [InlineData(0, PlayMode.HostPlayMode)]
    [InlineData(1, PlayMode.OfflinePlayMode)]
    [InlineData(2, PlayMode.HostPlayMode)]
    [InlineData(3, PlayMode.WebPlayMode)]
    public void CreationSetsTheQualitySettingsAndHandsThePlayModeOn(int mode, PlayMode expected)
    {
        var main = Launch((PlayMode)mode);

        Assert.Equal(expected, PatchManager.PlayMode);
        Assert.Equal(expected, main.playMode);
        Assert.Equal((120, 0, 2, false), (AppFacts.TargetFrameRate, AppFacts.VSyncCount, AppFacts.AntiAliasing, AppFacts.MultiTouchEnabled));
    }

    [Fact]
    public void StartAsksForPermissionsFirstRegistersItsObjectLoadsTheTextsAndStartsTheServices()
    {
        var main = Launch();

        Assert.Equal("RequestPermissions", sdk.Calls[0].Method);
        // The object name and method registered here are the address that native messages are
        // later sent to.
        var call = api.Calls[0];
        Assert.Equal(("SetCallBack", "AppRoot", "HandleSdkNativeEvent"), (call.Method, call.Args[0], call.Args[1]));
        Assert.Equal("Loading", LanguageStaticText.GetLanguageText("txt_loading"));
        Assert.True(EventBus.IsInitialized);
        Assert.True(RoutineDriver.IsInitialized);
        Assert.NotNull(main.Machine);
        Assert.NotNull(main.Machine!.GetNode<FsmUpdateRes>());
        Assert.NotNull(main.Machine.GetNode<FsmCheckBuildIn>());
        Assert.NotNull(main.Machine.GetNode<FsmLoading>());
        // After a single step the machine has already moved on to the version check.
        Assert.IsType<FsmCheckVersion>(main.Machine.CurrentNode);
    }

    [Fact]
    public void ALoginCallbackSetsTheAgentTokenPublishesAllNineFieldsAndLogsTheTokenMasked()
    {
        Launch();
        // Nine fields split at the bars: index 0 names the callback and index 8 holds the token.
        const string message = "nativeCallBackSdkLoginWithFullname|0|100001|Guest|105|p2|p3|pkg|secret-token-value";

        // Sends by object and method name, as the native side does, and then steps the loop before
        // checking. Tests that call the handler directly need no step.
        NativeMessages.Send("AppRoot", "HandleSdkNativeEvent", message);
        Step();

        Assert.Equal("secret-token-value", AppInfo.Instance.agentToken);
        var published = Assert.Single(events);
        // Listeners receive the real token; masking applies only to the log, as the next
        // assertions show.
        Assert.Equal(message.Split('|'), published.data);
        Assert.Contains("AppMain:HandleSdkCallBack strMsg = nativeCallBackSdkLoginWithFullname|0|100001|Guest|105|p2|p3|pkg|******", world.Log.Messages);
        Assert.Contains("GuestLogin0 100001", world.Log.Messages);
        Assert.DoesNotContain(world.Log.Messages, m => m.Contains("secret-token-value"));
    }

    /// <summary>
    /// The largest case has eight fields, one short of the nine needed to hold a token.
    /// </summary>
    [Theory]
    [InlineData("nativeCallBackSdkLoginWithFullname", 1)]
    [InlineData("nativeCallBackSdkLoginWithFullname|0|42", 3)]
    [InlineData("nativeCallBackSdkLoginWithFullname|0|42|a|b|c|d|e", 8)]
    public void ALoginCallbackOfFewerThanNineFieldsKeepsTheTokenWarnsAndStillPublishes(string message, int count)
    {
        var main = Launch();
        // A token set beforehand tells "left unchanged" apart from "cleared".
        AppInfo.Instance.agentToken = "earlier";

        main.HandleSdkNativeEvent(message);

        Assert.Equal("earlier", AppInfo.Instance.agentToken);
        Assert.Equal(count, Assert.Single(events).data.Length);
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == "AppMain: login callback with " + count + " fields carries no token; agentToken unchanged");
    }

    /// <summary>
    /// Empty fields keep their place, so positions stay meaningful: "a||b|" gives four fields, and
    /// an empty message still gives one empty field.
    /// </summary>
    [Theory]
    [InlineData("nativeCallBackSdkPay|0|order", new[] { "nativeCallBackSdkPay", "0", "order" })]
    [InlineData("single", new[] { "single" })]
    [InlineData("", new[] { "" })]
    [InlineData("a||b|", new[] { "a", "", "b", "" })]
    public void EveryOtherCallbackIsPublishedSplitAtEachBarWithEmptyFieldsKept(string message, string[] fields)
    {
        var main = Launch();

        main.HandleSdkNativeEvent(message);

        Assert.Equal(fields, Assert.Single(events).data);
        Assert.Equal("", AppInfo.Instance.agentToken);
        Assert.Contains("AppMain:HandleSdkCallBack strMsg = " + message, world.Log.Messages);
    }

    [Fact]
    public void ANullCallbackIsIgnored()
    {
        var main = Launch();

        main.HandleSdkNativeEvent(null!);

        Assert.Empty(events);
    }

    /// <summary>
    /// The broken tables are, in order, a repeated language column, a repeated key and rows without
    /// any tab; null means no table.
    /// </summary>
    [Theory]
    [InlineData("key\ten\ten\ntxt_loading\tLoading\tLoading\n")]
    [InlineData("key\ten\ntxt_loading\tLoading\ntxt_loading\tAgain\n")]
    [InlineData("key only\nno tabs here\n")]
    [InlineData(null)]
    public void ABrokenOrMissingTextTableIsLoggedAndTheLaunchGoesOn(string? table)
    {
        var main = Launch(table: table);

        Assert.NotNull(main.Machine);
        Assert.True(RoutineDriver.IsInitialized);
        Assert.Contains(world.Log.Entries, e => e.Level >= LogLevel.Warning && e.Message.StartsWith("LanguageStaticText"));
        // Even without a usable table the lookup returns some text, so the screen is not left
        // blank.
        Assert.False(string.IsNullOrEmpty(LanguageStaticText.GetLanguageText("txt_loading")));
    }
}
