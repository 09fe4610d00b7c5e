/*
 * Runs the static Analytics client against a receiver started in the same process and checks what
 * arrives in its store. Events pass from Track to a queue on disk, from there to the receiver, and
 * are read back by app id. xUnit calls InitializeAsync before and DisposeAsync after each test, so
 * each one has its own receiver and folders. Analytics.Reset stands for an app that stops without
 * notice, Shutdown for an orderly end, and a new Initialize with the same queue folder for the
 * next start.
 */
using Engine;
using Engine.Services;
using Servers;

namespace Engine.Tests.Services;

public sealed class AnalyticsTests : IAsyncLifetime
{
    /// <summary>
    /// The random name keeps one test's queue and store apart from another's. Client and server use
    /// separate folders below it.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "analytics-" + Guid.NewGuid().ToString("N"));
    private AnalyticsReceiver receiver = null!;

    private string QueueFolder => Path.Combine(root, "client");

    public async Task InitializeAsync()
    {
        // The client is static, so whatever an earlier test left running is dropped before the new
        // receiver starts.
        Analytics.Reset();
        receiver = new AnalyticsReceiver(new AnalyticsReceiverOptions { DataFolder = Path.Combine(root, "server") });
        await receiver.StartAsync();
    }

    public async Task DisposeAsync()
    {
        // The client goes first, so that it is no longer using the receiver or the queue folder
        // when they are removed.
        Analytics.Reset();
        await receiver.DisposeAsync();
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Needs a started receiver, because the address is read from it here. The short backoffs let a
    /// retry succeed well within the waiting time of a test.
    /// </summary>
    private AnalyticsConfig Config(string appId = "app1") => new(appId, receiver.BaseUrl!)
    {
        QueueFolder = QueueFolder,
        InitialBackoff = TimeSpan.FromMilliseconds(20),
        MaxBackoff = TimeSpan.FromMilliseconds(100),
    };

    private async Task<List<string>> StoredNames(string appId = "app1") =>
        (await receiver.Store.ReadAsync(appId)).Select(e => e["name"]!.GetValue<string>()).ToList();

    [Fact]
    public async Task EventsCarrySuperPropertiesAndArriveOnce()
    {
        Analytics.Initialize(Config());
        Analytics.SetSuperProperties(new Dictionary<string, object?> { ["app_ver"] = "1.2.3" });
        Analytics.Track("ta_app_update_begin");
        // An event's own property wins over a super property of the same name, so "own" is stored
        // here and "1.2.3" on the event before.
        Analytics.Track("custom", new Dictionary<string, object?> { ["level"] = 4, ["app_ver"] = "own" });
        Assert.True(Analytics.WaitUntilSent(TimeSpan.FromSeconds(60)));

        var stored = await receiver.Store.ReadAsync("app1");
        // Comparing the complete list also shows that no event was stored twice.
        Assert.Equal(new[] { "ta_app_update_begin", "custom" }, stored.Select(e => e["name"]!.GetValue<string>()));
        Assert.Equal("1.2.3", stored[0]["properties"]!["app_ver"]!.GetValue<string>());
        Assert.Equal("own", stored[1]["properties"]!["app_ver"]!.GetValue<string>());
        Assert.Equal(4, stored[1]["properties"]!["level"]!.GetValue<int>());
    }

    [Fact]
    public async Task EventsTrackedWhileTheReceiverIsDownArriveLaterAlsoAcrossARestart()
    {
        receiver.Down = true;
        Analytics.Initialize(Config());
        Analytics.Track("one");
        Analytics.Track("two");
        // A false result means the time ran out. The events are not lost by it and remain pending.
        Assert.False(Analytics.WaitUntilSent(TimeSpan.FromMilliseconds(200)));
        Assert.Equal(2, Analytics.PendingCount);

        // The app stops (or is killed) with both events unsent; the next start sends them.
        Analytics.Reset();
        receiver.Down = false;
        Analytics.Initialize(Config());
        Analytics.Track("three");
        Assert.True(Analytics.WaitUntilSent(TimeSpan.FromSeconds(60)));
        // Events from the earlier run go out before the new one, in the order they were tracked.
        Assert.Equal(new[] { "one", "two", "three" }, await StoredNames());

        // Another start finds nothing pending, so sent events must have left the queue on disk as
        // well.
        Analytics.Reset();
        Analytics.Initialize(Config());
        Assert.Equal(0, Analytics.PendingCount);
    }

    [Fact]
    public async Task AutomaticEventsFollowTheirFlagsAndInstallIsRecordedOnce()
    {
        Analytics.Initialize(Config());
        Analytics.EnableAutoTrack(AnalyticsAutoEvents.AppStart | AnalyticsAutoEvents.AppEnd | AnalyticsAutoEvents.AppCrash | AnalyticsAutoEvents.AppInstall);
        // Shutdown is what adds the end event and sends it. The second start then adds a start
        // event but no install event, because the install was already recorded in the queue
        // folder's lifetime.
        Analytics.Shutdown(TimeSpan.FromSeconds(60));
        Analytics.Initialize(Config());
        Analytics.EnableAutoTrack((AnalyticsAutoEvents)51);
        Assert.True(Analytics.WaitUntilSent(TimeSpan.FromSeconds(60)));
        Assert.Equal(new[] { "ta_app_install", "ta_app_start", "ta_app_end", "ta_app_start" }, await StoredNames());
    }

    [Fact]
    public void ACutShortQueueLineIsSkippedWithAWarning()
    {
        Directory.CreateDirectory(QueueFolder);
        // The first line is complete, while the second breaks off inside a key, as when the app is
        // killed during a write.
        File.WriteAllText(Path.Combine(QueueFolder, "app1.queue"), "{\"id\":\"a\",\"name\":\"kept\",\"time\":1,\"properties\":{}}\n{\"id\":\"b\",\"na");
        // With the receiver down the surviving event cannot be sent, so it can still be counted
        // below.
        receiver.Down = true;
        var warnings = new List<LogEntry>();
        Log.Subscribe(warnings.Add);
        try
        {
            Analytics.Initialize(Config());
        }
        finally
        {
            Log.Unsubscribe(warnings.Add);
        }

        Assert.Equal(1, Analytics.PendingCount);
        Assert.Contains(warnings, w => w.Level == LogLevel.Warning && w.Message.Contains("unreadable"));
    }
}
