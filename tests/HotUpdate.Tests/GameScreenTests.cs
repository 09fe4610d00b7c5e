using Engine;
using Engine.Services;
using Engine.UI;
using MyGame;
using MyGame.Http;

namespace HotUpdate.Tests;

/// <summary>Tests that switch the process-wide font settings (glyphs drawn on workers, the saved-atlas folder) run alone.</summary>
[CollectionDefinition(nameof(FontSettingsCollection), DisableParallelization = true)]
public sealed class FontSettingsCollection;

[Collection(nameof(FontSettingsCollection))]
public sealed class GameScreenTests : IDisposable
{
    private readonly EngineLoop loop = new();
    private readonly NativeSdk sdk = new();
    private readonly string prefs = Path.Combine(Path.GetTempPath(), "hotscreen-" + Guid.NewGuid().ToString("N"));

    public GameScreenTests()
    {
        Log.ConsoleEnabled = false;
        // The path is set before Reload, so the preferences are read from this test's own folder.
        AppFacts.PersistentDataPath = prefs;
        Preferences.Reload();
        AppInfo.Instance.Reset();
        EventBus.Reset();
        EventBus.Initialize();
        JavaClass.UnregisterAll();
        JavaClass.Register("com.tindrasol.common.AndroidApiSdk", sdk);
        // This class gets an instance of its own, so sdk.Calls holds only calls made to the SDK
        // class above.
        JavaClass.Register("com.tindrasol.common.AndroidApi", new NativeSdk());
        // The screen is later looked up as Canvas/GameScreen, so the canvas has to exist before a
        // screen is started.
        new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        MergeGame.Sync.PackageContent.Source = GameContentFiles.Base;
    }

    public void Dispose()
    {
        MergeGame.Sync.PackageContent.Source = null;
        JavaClass.UnregisterAll();
        EventBus.Reset();
        AppInfo.Instance.Reset();
        // The path goes back first and the preferences are reloaded after it, so values from the
        // temporary folder do not stay in memory once that folder is deleted.
        AppFacts.Reset();
        Preferences.Reload();
        if (Directory.Exists(prefs))
        {
            Directory.Delete(prefs, true);
        }
    }

    /// <summary>
    /// Reports each call as handled and keeps its name and arguments, so the code under test runs
    /// on without a device and tests can see what it asked for.
    /// </summary>
    private sealed class NativeSdk : IJavaClassImplementation
    {
        public readonly List<(string Method, object?[] Args)> Calls = new();

        public bool TryCallStatic(string methodName, object?[] args, out object? result)
        {
            Calls.Add((methodName, args));
            result = "";
            return true;
        }
    }

    /// <summary>
    /// Gives a screen whose build is complete. Callers run one more frame before they act, by which
    /// time the login has been requested and State is "login".
    /// </summary>
    private GameScreen Screen()
    {
        var screen = ScreenBuild.Start(loop, 0.016f);
        ScreenBuild.Complete(loop, screen, 0.016f);
        return screen;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InitReturnsAtOnceAndTheScreenGrowsOverFramesOutOfSightThenTakesOverFromTheLoadingScreenAndLogsInAsGuest(bool loadingScreen)
    {
        var canvas = SceneObject.Find("Canvas")!.Transform;
        var loading = loadingScreen ? new SceneObject("Loading", typeof(RectTransform), typeof(UILoading)) : null;
        loading?.Transform.SetParent(canvas, false);
        var dialog = new SceneObject("Dialog", typeof(RectTransform));
        // Parented after the loading screen, the dialog is the later sibling and so is drawn over
        // it. The new screen has to slot in below both.
        dialog.Transform.SetParent(canvas, false);

        var screen = ScreenBuild.Start(loop, 0.016f);
        // Start may only set up the work: no child exists until frames are run.
        Assert.Equal(0, screen.Transform.ChildCount);

        // Holds the number of graphics seen at each check. Distinct values count the growth steps:
        // 0, 0, 3, 3, 7 would be three.
        var sizes = new List<int>();
        ScreenBuild.Complete(loop, screen, 0.016f, () =>
        {
            // Incomplete, it is never seen: drawn under the opaque loading screen (a dialog stays on top), or, with no
            // loading screen to hide behind, not drawn at all.
            if (loading is not null)
            {
                Assert.True(EngineObject.IsAlive(loading));
                Assert.True(screen.Transform.GetSiblingIndex() < loading.Transform.GetSiblingIndex());
                Assert.True(loading.Transform.GetSiblingIndex() < dialog.Transform.GetSiblingIndex());
            }
            else
            {
                Assert.Equal(0f, CanvasGroup.GetInheritedAlpha(screen.Transform));
            }

            Assert.DoesNotContain(sdk.Calls, c => c.Method == "sdkLogin");
            // Inactive graphics are counted too, as a part may be built before it is switched on.
            sizes.Add(screen.GetComponentsInChildren<Graphic>(includeInactive: true).Length);
        });
        loop.Step(0.016f);

        // One part a frame, not the whole screen in one.
        Assert.True(sizes.Distinct().Count() >= 8, "the screen grew in " + sizes.Distinct().Count() + " steps: " + string.Join(",", sizes));
        Assert.Same(screen.SceneObject, SceneObject.Find("Canvas/GameScreen"));
        Assert.All(new Component?[] { screen.title, screen.status, screen.user, screen.restart }, Assert.NotNull);
        Assert.Equal(1f, CanvasGroup.GetInheritedAlpha(screen.Transform));
        // Without a loading screen the left side is false and the check passes; with one, it must
        // have been destroyed by now.
        Assert.False(loading is not null && EngineObject.IsAlive(loading));
        // Single also fails on a second login request, not only on a missing one.
        var login = Assert.Single(sdk.Calls, c => c.Method == "sdkLogin");
        Assert.Equal("105", login.Args[0]);
        Assert.Equal("login", screen.State);
    }

    [Fact]
    public void OnAFirstLaunchTheScreenShowsOnlyOnceItsFontsGlyphPicturesAreDrawn()
    {
        // The setting is static, so the old folder is kept and put back in the finally block.
        var runFolder = FontAsset.AtlasCacheFolder;
        // No saved atlas: the game font's pictures are drawn on workers while the screen is built.
        FontAsset.AtlasCacheFolder = Path.Combine(prefs, "fonts");
        FontAsset.DrawGlyphsOffThread = true;
        // Reset comes after both settings, so that the next font is made under them. The finally
        // block resets again, so that later tests do not get the font made here.
        MergeGame.Screens.GameFont.Reset();
        try
        {
            var screen = ScreenBuild.Start(loop, 0.016f);
            var frames = 0;
            while (!screen.Built)
            {
                // A hang guard: the frames run as fast as they can while the workers draw.
                Assert.True(frames++ < 1_000_000, "the game screen was never shown");
                ScreenBuild.Step(loop, screen, 0.016f);
            }

            var font = MergeGame.Screens.GameFont.Get();
            // Read right after Built turns true, without another frame: a screen shown too early
            // would still have pictures pending.
            Assert.Equal(0, font.PendingPictures);
            Assert.True(font.Glyphs.TryGetValue('S', out var glyph));
            var rect = glyph.AtlasRect;
            // A count of zero does not prove that pixels arrived, so at least one pixel in the
            // rectangle of 'S' must have some alpha.
            Assert.Contains(Enumerable.Range((int)rect.y, (int)rect.height), y => Enumerable.Range((int)rect.x, (int)rect.width).Any(x => font.Atlas.GetPixel32(x, y).a > 0));
        }
        finally
        {
            FontAsset.DrawGlyphsOffThread = false;
            FontAsset.AtlasCacheFolder = runFolder;
            MergeGame.Screens.GameFont.Reset();
        }
    }

    [Fact]
    public void AMissingDataFileIsLoggedAndTheLoadingScreenStaysInsteadOfAHalfBuiltScreen()
    {
        var loading = new SceneObject("Loading", typeof(RectTransform), typeof(UILoading));
        loading.Transform.SetParent(SceneObject.Find("Canvas")!.Transform, false);
        // Only chains.json is withheld; the other names still resolve, so the failure comes from
        // this one file.
        MergeGame.Sync.PackageContent.Source = name => name == "chains.json" ? null : GameContentFiles.Base(name);
        var errors = new List<string>();
        void Listen(LogEntry entry)
        {
            if (entry.Level >= LogLevel.Error)
            {
                errors.Add(entry.Message);
            }
        }

        Log.Subscribe(Listen);
        try
        {
            var screen = ScreenBuild.Start(loop, 0.016f);
            // The loop runs a fixed number of frames, because Built has to stay false and waiting
            // for it would not end.
            for (var frame = 0; frame < ScreenBuild.MaxFrames; frame++)
            {
                ScreenBuild.Step(loop, screen, 0.016f);
            }

            Assert.False(screen.Built);
            Assert.Equal(0, screen.Transform.ChildCount);
            Assert.True(EngineObject.IsAlive(loading));
            Assert.DoesNotContain(sdk.Calls, c => c.Method == "sdkLogin");
            Assert.Contains(errors, e => e.Contains("chains.json is missing", StringComparison.Ordinal));
        }
        finally
        {
            Log.Unsubscribe(Listen);
        }
    }

    /// <summary>
    /// In the first row the login callback has 1 after its name, and the state turns to "failed".
    /// The second row is a different callback, so the state stays "login" although its field is 0.
    /// </summary>
    [Theory]
    [InlineData("nativeCallBackSdkLoginWithFullname|1|0|Guest|105|||pkg|token", "failed")]
    [InlineData("nativeCallBackSdkPay|0|order|tx", "login")]
    public void OnlyASuccessfulLoginCallbackGoesOnToTheGameServer(string callback, string state)
    {
        var screen = Screen();
        loop.Step(0.016f);

        // Split keeps the empty fields between neighbouring bars, so the later fields hold their
        // positions.
        EventBus.Publish(new SdkEvent(callback.Split('|')));

        Assert.Equal(state, screen.State);
    }

    [Fact]
    public void TheGameServersAnswerStoresTheUserAndShowsItAndAnErrorMarksTheLoginFailed()
    {
        var screen = Screen();
        loop.Step(0.016f);

        // The payload is JSON text inside the message, and it is published straight on the bus, so
        // no server is involved.
        EventBus.Publish(new HttpMessage { msgType = (int)MsgType.auth, data = Json.ToJson(new AuthProto.Response { userId = 321, token = "t0k", pwd = "", newplayer = true }) });

        Assert.Equal("ready", screen.State);
        Assert.Equal(321, AppInfo.Instance.userId);
        Assert.Equal("t0k", AppInfo.Instance.userToken);
        // The user has to be in the stored data as well as in AppInfo; the default of 0 would show
        // that nothing was stored.
        Assert.Equal(321, MyGame.GameData.DataStorage.GetInt(MyGame.GameData.DataStorage.USER_ID, 0));
        Assert.Equal("t0k", MyGame.GameData.DataStorage.GetString(MyGame.GameData.DataStorage.USER_TOKEN, ""));
        Assert.Equal("Player 321", screen.user!.Content);

        // The error follows a successful login, so it must move the state from "ready" to
        // "failed".
        EventBus.Publish(new HttpResponseError((int)MsgType.auth, 2, "0"));
        Assert.Equal("failed", screen.State);
    }

    [Fact]
    public void RestartSetsTheFlagAndADestroyedScreenStopsListening()
    {
        var screen = Screen();
        loop.Step(0.016f);
        try
        {
            screen.restart!.OnClick.Invoke();
            // The click is followed by one frame before the checks, which leaves room for the
            // restart and the screen's destruction to happen in that frame.
            loop.Step(0.016f);

            Assert.True(LoadDll.IsRestartedGame());
            Assert.False(EngineObject.IsAlive(screen));
            // A listener left behind would store the id 5; it has to stay at the 0 that the reset
            // in the constructor left.
            EventBus.Publish(new HttpMessage { msgType = (int)MsgType.auth, data = Json.ToJson(new AuthProto.Response { userId = 5, token = "x" }) });
            Assert.Equal(0, AppInfo.Instance.userId);
        }
        finally
        {
            // The flag is static and would otherwise carry over into later tests.
            LoadDll.SetRestartGame(false);
        }
    }
}
