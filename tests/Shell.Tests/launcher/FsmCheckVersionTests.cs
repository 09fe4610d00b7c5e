/*
 * Checks what the launch does with each answer to its version request: entering the package
 * set-up, offering the store, asking again, or reporting a network error. A test swaps in a
 * LaunchWorld whose game server holds the wanted policy, launches, and steps frames by hand until
 * a state or dialog appears. Clicks go through the fed mouse input, so they take frames too. The
 * app facts, event bus and dialog instance are process-wide, so worlds must follow one another and
 * not overlap.
 */
using Engine;
using Engine.Services;
using MyGame;
using MyGame.Http;
using Servers;

namespace Shell.Tests.Launcher;

public sealed class FsmCheckVersionTests : IDisposable
{
    private const string StorePage = "https://store.example.com/app";
    /// <summary>
    /// xunit makes a new instance of the class for each test, so this default world is set up even
    /// where Use replaces it at once.
    /// </summary>
    private LaunchWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Disposes the old world before calling the factory, because construction and disposal both
    /// reset the same process-wide state; a world built first would be wiped by the old one's
    /// disposal.
    /// </summary>
    private void Use(Func<LaunchWorld> next)
    {
        world.Dispose();
        world = next();
    }

    /// <summary>
    /// The addresses differ from those in the world's net table, so a test can tell whether a value
    /// came from the server's answer or from the local configuration.
    /// </summary>
    private static VersionPolicy Policy(int result) => new()
    {
        Result = result,
        ServerVersionNum = 12,
        CdnUrl = "http://cdn.from-server",
        DownloadUrl = StorePage,
        GameUrl = "http://game.from-server",
        MessageTexts = new() { ["en"] = "Server says " + result },
        ServerTime = 1700000000,
        Zone = 8,
    };

    /// <summary>Launches and waits for the dialog, then one more frame so its buttons are wired.</summary>
    private UIPAlertDialog LaunchToDialog()
    {
        world.Launch();
        return NextDialog();
    }

    /// <summary>
    /// Returns after one frame if a dialog is already up, so a caller waiting for a new dialog must
    /// first see the old one closed.
    /// </summary>
    private UIPAlertDialog NextDialog()
    {
        world.StepUntil(() => world.Dialog is not null);
        world.Step();
        return world.Dialog!;
    }

    /// <summary>
    /// Keeps the fixed order confirm, cancel, close, which the expected arrays rely on, and reads
    /// each button's own active flag.
    /// </summary>
    private static string[] Shown(UIPAlertDialog d) =>
        new[] { ("confirm", d.btnConfirm), ("cancel", d.btnCancel), ("close", d.btnClose) }
            .Where(b => b.Item2!.SceneObject.ActiveSelf).Select(b => b.Item1).ToArray();

    [Fact]
    public void Answer0EntersThePackageSetUpWithinTheSameDispatchWithTheServerFactsTaken()
    {
        Use(() => new LaunchWorld(policy: Policy(0)));
        world.Launch();
        // The net table's address still holds here, which shows that the later value was taken
        // from the answer.
        Assert.Equal("http://local.invalid", AppInfo.Instance.cdnUrl);
        IStateNode? stateAtDispatch = null;
        // Added after the launch's first frame has entered the version check, so the state's own
        // handler is already registered; recording the state inside the callback catches a change
        // made during that same dispatch.
        EventBus.AddListener<HttpMessage>(m =>
        {
            if (m.msgType == (int)MsgType.checkVersion)
            {
                stateAtDispatch = world.State;
            }
        });

        world.StepUntil(() => stateAtDispatch is not null);

        Assert.IsType<FsmUpdateRes>(stateAtDispatch);
        var info = AppInfo.Instance;
        Assert.Equal(("http://cdn.from-server", StorePage, "http://game.from-server", 12, 1700000000L, 8), (info.cdnUrl, info.downloadUrl, info.gameUrl, info.serverVer, info.ts, info.zone));
        Assert.Null(UIPAlertDialog.g_Instance);
    }

    [Fact]
    public void Answer1OffersTheStoreAndCancelPlaysOn()
    {
        Use(() => new LaunchWorld(policy: Policy(1)));
        var dialog = LaunchToDialog();

        Assert.Equal(new[] { "confirm", "cancel" }, Shown(dialog));
        Assert.Equal(("Server says 1", "Notice", "OK", "Cancel"), (dialog.txtContent!.Content, dialog.txtTitle!.Content, dialog.txtConfirm!.Content, dialog.txtCancel!.Content));
        Assert.Equal("http://cdn.from-server", AppInfo.Instance.cdnUrl);

        world.Click(dialog.btnCancel!);

        Assert.IsType<FsmUpdateRes>(world.State);
        Assert.False(dialog.SceneObject.ActiveSelf);
        Assert.Equal(0, world.OpenedPages);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ConfirmingAnUpdateOpensTheStorePageClosesTheDialogAndSendsNothingMore(int result)
    {
        Use(() => new LaunchWorld(policy: Policy(result)));
        var dialog = LaunchToDialog();
        if (result == 2)
        {
            Assert.Equal(new[] { "confirm" }, Shown(dialog));
        }

        world.Click(dialog.btnConfirm!);
        // Gives a stray second request or page time to show up before the counts are checked.
        world.StepFor(0.3);

        var open = Assert.Single(world.Api.Calls, c => c.Method == "OpenBrowser");
        Assert.Equal(StorePage, open.Args[0]);
        Assert.Null(world.Dialog);
        Assert.IsType<FsmCheckVersion>(world.State);
        Assert.Equal(1, world.VersionChecks);
    }

    [Fact]
    public void Answer7ShowsTheServerTextAndEachConfirmationAsksAgain()
    {
        Use(() => new LaunchWorld(policy: Policy(7)));
        var dialog = LaunchToDialog();

        Assert.Equal(new[] { "confirm" }, Shown(dialog));
        Assert.Equal("Server says 7", dialog.txtContent!.Content);
        Assert.Equal(1, world.VersionChecks);

        world.Click(dialog.btnConfirm!);
        // The click runs two frames, press and release, and the dialog must be gone by then, or
        // NextDialog would return the old showing.
        Assert.Null(world.Dialog);
        var again = NextDialog();

        Assert.Same(dialog, again);
        Assert.Equal(2, world.VersionChecks);
        // Set before the click, so that the third request is the first to get answer 0 and the
        // launch can move on.
        world.Server.SetPolicy(Policy(0));
        world.Click(again.btnConfirm!);
        world.StepUntil(() => world.State is FsmUpdateRes);
        Assert.Equal(3, world.VersionChecks);
    }

    [Fact]
    public void WithTheServerDownTheNetworkErrorDialogIsReplacedByTheVersionRequestOneAndEachConfirmationSendsOneRequest()
    {
        Use(() => new LaunchWorld(serverUp: false));
        world.Launch();
        // Joins the frame numbers of matching log lines with commas. Two errors in frames 12 and
        // 57 give "12,57", which splits into two; an empty text would also split into one element,
        // so callers count only after waiting for a non-empty one.
        string Errors(int type) => string.Join(",", world.Logged().Where(e => e.Message.StartsWith("Http Error! msgType=" + type + ",type=2,errorMsg=0", StringComparison.Ordinal)).Select(e => e.Frame));

        world.StepUntil(() => Errors(3).Length > 0);
        Assert.NotNull(world.Dialog);
        Assert.Equal("Network error, please check your connection and try again", world.Dialog!.txtContent!.Content);
        var first = world.Dialog;
        world.StepUntil(() => Errors(4).Length > 0);
        Assert.Same(first, world.Dialog);

        for (var confirmations = 1; confirmations <= 2; confirmations++)
        {
            // One frame for the buttons of the dialog just shown to be wired before the click.
            world.Step();
            world.Click(world.Dialog!.btnConfirm!);
            Assert.Null(world.Dialog);
            world.StepUntil(() => world.Dialog is not null);
            // One error came before the loop, so the first confirmation makes two and the second
            // three; more would mean that a confirmation sent several requests.
            Assert.Equal(1 + confirmations, Errors(4).Split(',').Length);
        }

        Assert.Single(Errors(3).Split(','));
        Assert.IsType<FsmCheckVersion>(world.State);
    }

    [Fact]
    public void AnAnswerOfAnotherMessageTypeChangesNothing()
    {
        Use(() => new LaunchWorld(policy: Policy(0)));
        // Holds back the genuine version answer, so a change of state could only come from the
        // lookalike.
        world.Server.Faults.Add(new Fault { Kind = FaultKind.Delay, Delay = TimeSpan.FromMilliseconds(300), MsgType = 4 });
        world.Launch();
        var before = (AppInfo.Instance.cdnUrl, AppInfo.Instance.serverVer);
        // The payload would be a valid version answer; only the message type it is published under
        // differs.
        var lookalike = Json.ToJson(new CheckVersionProto.Response { iResult = 0, cdnUrl = "http://not-this", iServerVersionNum = 99 });

        var appOpenAnswers = 0;
        EventBus.AddListener<HttpMessage>(m => appOpenAnswers += m.msgType == (int)MsgType.appOpenLog ? 1 : 0);

        EventBus.Publish(new HttpMessage { msgType = (int)MsgType.appOpenLog, data = lookalike });
        // One answer is the lookalike published above and the other is the game server's reply to
        // the launch's own app-open report.
        world.StepUntil(() => appOpenAnswers == 2);

        Assert.IsType<FsmCheckVersion>(world.State);
        Assert.Equal(before, (AppInfo.Instance.cdnUrl, AppInfo.Instance.serverVer));
        Assert.Null(world.Dialog);
    }
}
