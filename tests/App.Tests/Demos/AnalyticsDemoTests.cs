/*
 * Presses the analytics demo's buttons and follows its events from pending to acknowledged, with
 * the receiver switched off in between. The constructor points the persistent data path at a
 * folder of its own before the demo is built, and Dispose moves the path away before deleting that
 * folder. Frames lets real background work and engine steps take turns until a condition holds.
 */
using App.Demos;
using Engine;
using Engine.Services;
using Engine.UI;

namespace App.Tests.Demos;

public sealed class AnalyticsDemoTests : IDisposable
{
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(30);
    private readonly string folder = Path.Combine(Path.GetTempPath(), "analytics-demo-" + Guid.NewGuid().ToString("N"));
    private readonly EngineLoop loop = new();

    public AnalyticsDemoTests() => AppFacts.PersistentDataPath = folder;

    public void Dispose()
    {
        _ = new EngineLoop();
        Analytics.Reset();
        AppFacts.PersistentDataPath = Path.GetTempPath();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    private async Task Frames(Func<bool> condition)
    {
        // After 30 real seconds the token cancels Task.Delay, which throws, so a condition that
        // never comes true fails the test instead of hanging it.
        using var hang = new CancellationTokenSource(Hang);
        while (!condition())
        {
            await Task.Delay(1, hang.Token);
            loop.Step(0.05f);
        }
    }

    private static void Press(string caption) => SceneObject.Find("Button " + caption)!.GetComponent<Button>()!.OnClick.Invoke();

    [Fact]
    public async Task EventsGoPendingSentAcknowledgedAndAReceiverSwitchedOffAndOnGetsEachOnce()
    {
        var demo = new AnalyticsDemo();
        demo.Build();
        var screen = demo.Screen;
        await Frames(() => Analytics.IsInitialized);

        Press("Level up");
        Press("Purchase");
        // No frame has been stepped since the two presses, so neither event can have moved on yet.
        Assert.Equal(new[] { "pending", "pending" }, screen.States.Values);
        await Frames(() => screen.States.Values.All(s => s == "acknowledged") && screen.Stored == 2);

        screen.ToggleReceiver();
        screen.ToggleVip();
        Assert.Contains("\"vip\":true", Analytics.SuperPropertiesJson, StringComparison.Ordinal);
        Press("Open shop");
        await Frames(() => screen.AnswerLines.Any(l => l.Contains("kept: HTTP 503", StringComparison.Ordinal)));
        Assert.Contains("pending (kept)", screen.States.Values);
        // The 503 answer leaves the event queued for another try, so it still counts as pending.
        Assert.Equal(1, Analytics.PendingCount);

        screen.ToggleReceiver();
        // Three stored events are the first two plus the one kept while the receiver was off.
        await Frames(() => screen.States.Values.All(s => s == "acknowledged") && screen.Stored == 3);
        Assert.Equal(0, Analytics.PendingCount);
        var events = await screen.Receiver!.Store.ReadAsync(AnalyticsDemo.AppId);
        Assert.Equal(3, events.Count);
        // The VIP switch was on before the shop was opened, so the event carries it. Single also
        // fails if the resent event was stored twice.
        Assert.Equal(true, (bool?)events.Single(e => (string?)e["name"] == "shop_open")["properties"]!["vip"]);
    }
}
