/*
 * Checks the first launch state: what it reads from the agent file and net table, what it sets up
 * for logging, console and analytics, and that it hands over to the version check. Most tests
 * launch the entry component in a LaunchWorld, whose first frame runs the state to its end; one
 * drives a bare state machine to look between entry and first update. Profiles are chosen through
 * the agent file, and each section of the net table has its own content address or none, so the
 * address shows which section was read. The app-start event is written by a worker, so tests that
 * look at its results await AutoTrackStarted first.
 */
using Engine;
using Engine.Services;
using MyGame;
using MyGame.Http;

namespace Shell.Tests.Launcher;

public sealed class FsmStartMainTests : IDisposable
{
    private LaunchWorld world = new();

    public void Dispose() => world.Dispose();

    // The old world is torn down before the next one is set up, since both reset the same process-wide state.
    private void Use(Func<LaunchWorld> next)
    {
        world.Dispose();
        world = next();
    }

    [Fact]
    public void TheStartStateFillsTheLaunchFactsPlacesTheLoadingScreenAndLeavesAtTheFirstFrameStep()
    {
        // The odd values differ from the defaults, so each one found later must have been read
        // from this file.
        Use(() => new LaunchWorld(agent: "[agent_info]\nuse_section=local\nagent_id=4242\nagent_first_name=Ann\nlanguage=ru_RU\n"));
        // A machine without the entry component runs no update by itself, so the state can be
        // inspected after its entry and before it leaves.
        var machine = new StateMachine(this);
        machine.AddNode<FsmStartMain>();
        machine.AddNode<FsmCheckVersion>();
        // A leftover id, to show that the state resets it to 0.
        AppInfo.Instance.userId = 9;

        machine.Run<FsmStartMain>();

        Assert.IsType<FsmStartMain>(machine.CurrentNode);
        var info = AppInfo.Instance;
        Assert.Equal(("local", 4242, "Ann", "ru_RU", 0), (info.profile, info.agentId, info.agentFirstName, info.language, info.userId));
        Assert.Equal((Server(), "http://local.invalid"), (info.httpUrl, info.cdnUrl));
        Assert.Contains(world.Logged(), e => e.Message == "iAgentID:4242");
        var loading = world.Canvas.GetComponentInChildren<UILoading>(true);
        Assert.NotNull(loading);
        Assert.Same(world.Canvas.Transform, loading!.Transform.Parent);
        Assert.Equal(Server(), HttpManager.Instance!.requestUrl);

        // The entry alone must not change state; this single update does.
        machine.Update();

        Assert.IsType<FsmCheckVersion>(machine.CurrentNode);
    }

    [Theory]
    [InlineData("local", true)]
    [InlineData("release", false)]
    public async Task APreparationBegunBeforeTheFirstFrameGivesTheStartStateItsTemplateAndNamesTheDrawsOfItsFirstFrame(string profile, bool console)
    {
        Use(() => new LaunchWorld(profile));
        // Must finish before the launch, which takes the prepared result instead of loading again.
        var prepared = await LaunchPreparation.Begin();
        // Loads from here on make new assets: the screen's fonts show which template it was built from.
        Resources.UnloadUnused();

        world.Launch();

        // Nothing is left to peek at once the start state has taken the preparation.
        Assert.Null(LaunchPreparation.Peek());
        Assert.Equal(profile, AppInfo.Instance.profile);
        var loading = world.Canvas.GetComponentInChildren<UILoading>(true)!;
        Assert.Equal("Loading", loading.tips!.Content);
        Assert.NotNull(prepared.LoadingTemplate);
        // The white texture, the screen's one font and, outside the release profile, the console's.
        Assert.Equal(console ? 3 : 2, prepared.Draws.Count);
        Assert.Contains((Engine.UI.Graphic.DefaultGraphicMaterial, (Texture?)Engine.UI.Graphic.WhiteTexture), prepared.Draws);
        // A material without a main texture is drawn with the white one, so the fallback makes
        // both sides comparable.
        Assert.All(prepared.Draws, d => Assert.Same(d.Texture, d.Material.MainTexture ?? Engine.UI.Graphic.WhiteTexture));
        Assert.Contains(prepared.Draws, d => d.Texture == loading.tips.Font!.Atlas);
    }

    [Fact]
    public async Task TheAppStartEventIsQueuedOnceBesideTheFirstFrame()
    {
        world.Launch();
        // Without this wait the assertion could run before the worker has queued the event.
        await FsmStartMain.AutoTrackStarted;

        Assert.Single(Analytics.PendingEvents, e => e.Name == "ta_app_start");
    }

    [Fact]
    public void TheEntryComponentRunsTheStartStateAndIsInTheVersionCheckAfterItsFirstFrame()
    {
        world.Launch();

        Assert.IsType<FsmCheckVersion>(world.State);
    }

    /// <summary>
    /// The three names show that the comparison is case-sensitive: "Test" has a section of its own
    /// in the net table but does not count as the test profile.
    /// </summary>
    [Theory]
    [InlineData("test", true)]
    [InlineData("Test", false)]
    [InlineData("local", false)]
    public async Task TheTestProfileSelectsItsSectionTheConsoleTheDebugModeAndTheTestIdSpelledExactly(string profile, bool test)
    {
        Use(() => new LaunchWorld(profile));

        world.Launch();
        // The queue file is made with the app-start event, which a worker writes beside the first frame.
        await FsmStartMain.AutoTrackStarted;

        Assert.Equal(test, AppInfo.Instance.IsTest());
        // The [Test] section has no update_url, so its content address is empty, while "test" and
        // "local" give the address named after them.
        Assert.Equal(profile == "Test" ? "" : "http://" + profile + ".invalid", AppInfo.Instance.cdnUrl);
        Assert.True(DebugConsole.IsStarted);
        Assert.Equal(LogLevel.Info, Log.MinimumLevel);
        Assert.True(Analytics.IsInitialized);
        var queue = Directory.GetFiles(Path.Combine(AppFacts.PersistentDataPath, "analytics"), "*.queue").Select(Path.GetFileNameWithoutExtension);
        // The queue file is named after the app id, so a single file name tells which id analytics
        // was started with.
        Assert.Equal(test ? FsmStartMain.DefaultTestAppId : FsmStartMain.DefaultAppId, Assert.Single(queue));

        // Debug mode writes each tracked event to the log, unless the SDK's own logging is off, as the launch sets it.
        Analytics.EnableLog(true);
        // Tracked only after logging is switched on, so whether it reaches the log depends on
        // debug mode alone.
        Analytics.Track("probe");
        Assert.Equal(test, world.Logged().Any(e => e.Message.StartsWith("Analytics: probe", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheReleaseProfileWritesErrorsOnlyAndStartsNoConsole()
    {
        // The release section has no analytics_url, yet analytics must still start.
        Use(() => new LaunchWorld("release"));

        world.Launch();

        Assert.Equal(LogLevel.Error, Log.MinimumLevel);
        Assert.False(DebugConsole.IsStarted);
        Assert.True(Analytics.IsInitialized);
        Assert.Equal("http://release.invalid", AppInfo.Instance.cdnUrl);
    }

    [Fact]
    public void WithoutAnAgentFileEveryKeyTakesItsDefaultAndTheReleaseSectionIsRead()
    {
        Use(() => new LaunchWorld(agent: ""));
        // An empty agent text still leaves a file behind, so the file itself is deleted to reach
        // the case of none at all.
        File.Delete(Path.Combine(AppFacts.StreamingAssetsPath, "agent.txt"));

        world.Launch();

        var info = AppInfo.Instance;
        Assert.Equal(("release", 0, "", "en"), (info.profile, info.agentId, info.agentFirstName, info.language));
        Assert.Equal("http://release.invalid", info.cdnUrl);
    }

    [Fact]
    public void WithoutTheNetTableTheErrorNamesTheAgentFileAndTheAgentFileSectionsStillServe()
    {
        // The agent file carries a [local] section with only update_url, so the content address
        // can be found there while the request address stays empty.
        Use(() => new LaunchWorld(agent: "[agent_info]\nuse_section=local\n[local]\nupdate_url=http://from-agent\n"));
        world.RemoveNetTable();
        var agentPath = AppFacts.StreamingAssetsPath + "agent.txt";

        world.Launch();

        Assert.Contains(world.Logged(), e => e.Level == LogLevel.Error && e.Message == "read net file failed: " + agentPath);
        Assert.Equal(("", "http://from-agent"), (AppInfo.Instance.httpUrl, AppInfo.Instance.cdnUrl));
        // The missing table is logged but does not stop the launch from reaching the version
        // check.
        Assert.IsType<FsmCheckVersion>(world.State);
    }

    [Fact]
    public void TheAppOpenReportReachesTheGameServerWithTheDeviceFacts()
    {
        var received = new List<AppOpenProto.Response>();
        world.Launch();
        // Counts answers, not requests, so the report must have gone to the real local server and
        // back.
        EventBus.AddListener<HttpMessage>(m =>
        {
            if (m.msgType == (int)MsgType.appOpenLog)
            {
                received.Add(Json.FromJson<AppOpenProto.Response>(m.data)!);
            }
        });

        world.StepUntil(() => received.Count == 1);

        Assert.Equal(0, received[0].rt);
        var mac = world.Api.Calls.Count(c => c.Method == "GetMacAddr");
        Assert.True(mac >= 1);
    }

    /// <summary>
    /// Takes the second line of the net table, the release section's http_url; the sections share
    /// one server, so it fits the other profiles too. "http_url=X/" gives "X/", and Trim drops a
    /// carriage return if the source has such line ends.
    /// </summary>
    private string Server() => world.NetTable.Split('\n')[1]["http_url=".Length..].Trim();
}
