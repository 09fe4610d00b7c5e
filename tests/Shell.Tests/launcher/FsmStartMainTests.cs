using Engine;
using Engine.Services;
using MyGame;
using MyGame.Http;

namespace Shell.Tests.launcher;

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
    public void The_start_state_fills_the_launch_facts_places_the_loading_screen_and_leaves_at_the_first_frame_step()
    {
        Use(() => new LaunchWorld(agent: "[agent_info]\nuse_section=local\nagent_id=4242\nagent_first_name=Ann\nlanguage=ru_RU\n"));
        var machine = new StateMachine(this);
        machine.AddNode<FsmStartMain>();
        machine.AddNode<FsmCheckVersion>();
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

        machine.Update();

        Assert.IsType<FsmCheckVersion>(machine.CurrentNode);
    }

    [Fact]
    public void The_entry_component_runs_the_start_state_and_is_in_the_version_check_after_its_first_frame()
    {
        world.Launch();

        Assert.IsType<FsmCheckVersion>(world.State);
    }

    [Theory]
    [InlineData("test", true)]
    [InlineData("Test", false)]
    [InlineData("local", false)]
    public void The_test_profile_selects_its_section_the_console_the_debug_mode_and_the_test_id_spelled_exactly(string profile, bool test)
    {
        Use(() => new LaunchWorld(profile));

        world.Launch();

        Assert.Equal(test, AppInfo.Instance.IsTest());
        Assert.Equal(profile == "Test" ? "" : "http://" + profile + ".invalid", AppInfo.Instance.cdnUrl);
        Assert.True(DebugConsole.IsStarted);
        Assert.Equal(LogLevel.Info, Log.MinimumLevel);
        Assert.True(Analytics.IsInitialized);
        var queue = Directory.GetFiles(Path.Combine(AppFacts.PersistentDataPath, "analytics"), "*.queue").Select(Path.GetFileNameWithoutExtension);
        Assert.Equal(test ? FsmStartMain.DefaultTestAppId : FsmStartMain.DefaultAppId, Assert.Single(queue));

        // Debug mode writes each tracked event to the log, unless the SDK's own logging is off, as the launch sets it.
        Analytics.EnableLog(true);
        Analytics.Track("probe");
        Assert.Equal(test, world.Logged().Any(e => e.Message.StartsWith("Analytics: probe", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_release_profile_writes_errors_only_and_starts_no_console()
    {
        Use(() => new LaunchWorld("release"));

        world.Launch();

        Assert.Equal(LogLevel.Error, Log.MinimumLevel);
        Assert.False(DebugConsole.IsStarted);
        Assert.True(Analytics.IsInitialized);
        Assert.Equal("http://release.invalid", AppInfo.Instance.cdnUrl);
    }

    [Fact]
    public void Without_an_agent_file_every_key_takes_its_default_and_the_release_section_is_read()
    {
        Use(() => new LaunchWorld(agent: ""));
        File.Delete(Path.Combine(AppFacts.StreamingAssetsPath, "agent.txt"));

        world.Launch();

        var info = AppInfo.Instance;
        Assert.Equal(("release", 0, "", "en"), (info.profile, info.agentId, info.agentFirstName, info.language));
        Assert.Equal("http://release.invalid", info.cdnUrl);
    }

    [Fact]
    public void Without_the_net_table_the_error_names_the_agent_file_and_the_agent_file_sections_still_serve()
    {
        Use(() => new LaunchWorld(agent: "[agent_info]\nuse_section=local\n[local]\nupdate_url=http://from-agent\n"));
        world.RemoveNetTable();
        var agentPath = AppFacts.StreamingAssetsPath + "agent.txt";

        world.Launch();

        Assert.Contains(world.Logged(), e => e.Level == LogLevel.Error && e.Message == "read net file failed: " + agentPath);
        Assert.Equal(("", "http://from-agent"), (AppInfo.Instance.httpUrl, AppInfo.Instance.cdnUrl));
        Assert.IsType<FsmCheckVersion>(world.State);
    }

    [Fact]
    public void The_app_open_report_reaches_the_game_server_with_the_device_facts()
    {
        var received = new List<AppOpenProto.Response>();
        world.Launch();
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

    private string Server() => world.NetTable.Split('\n')[1]["http_url=".Length..].Trim();
}
