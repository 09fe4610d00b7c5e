/*
 * Plays through the notification demo as a user would: builds it, presses its buttons by caption,
 * moves a fake wall clock and steps frames, then compares the manager's pending list and the
 * panel's text and events. The clock, the manager and the scenes are shared static state, so
 * Dispose stops the manager and restores the clock for the next test.
 */
using Engine;
using Engine.UI;
using MyGame.Notifications;
using Shell.Demos;
using Shell.Tests.Device;

namespace Shell.Tests.Notifications;

public sealed class LocalNotificationsDemoTests : IDisposable
{
    private readonly PreferencesScope folder = new();
    private readonly EngineLoop loop = new();
    private DateTimeOffset now = new(2026, 12, 24, 21, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// The lambda reads the field at each call, so adding to now later moves the time the demo
    /// sees.
    /// </summary>
    public LocalNotificationsDemoTests() => WallClock.Source = () => now;

    public void Dispose()
    {
        LocalNotifications.Stop();
        WallClock.Reset();
        folder.Dispose();
    }

    private static void Press(string caption) =>
        SceneObject.Find("Button " + caption)!.GetComponent<Button>()!.OnClick.Invoke();

    [Fact]
    public void TheButtonsScheduleRescheduleAndCancelAndTheScreenListsAndShowsThem()
    {
        var demo = new LocalNotificationsDemo();
        demo.Build();
        loop.Step(0.016f);
        Assert.IsType<ToastNotificationDelivery>(LocalNotifications.Delivery);

        Press("In 3 s");
        Press("Every 5 s");
        Press("In 3 s");
        Press("First +10 s");
        loop.Step(0.016f);
        // Sorted by fire time, not by id: #3 at 3 s, #2 at 5 s, and #1 last, since the press moved
        // it to 10 s from now.
        Assert.Equal(new[] { 3, 2, 1 }, LocalNotifications.Pending.Select(n => n.Id));
        Assert.Contains("#2 Chest ready in 5.0 s, every 5 s", demo.Panel.PendingList!.Content, StringComparison.Ordinal);

        // Makes #3 and #2 due in the same frame; they are shown in order of fire time, and the
        // toast therefore holds #3 when it is clicked.
        now += TimeSpan.FromSeconds(5);
        loop.Step(0.016f);
        Assert.Equal(new[] { "shown #3 Energy is full", "shown #2 Chest ready" }, demo.Panel.Events);
        var toast = ((ToastNotificationDelivery)LocalNotifications.Delivery!).Toast!;
        toast.OnPointerClick(new PointerEventData(EventSystem.Current));
        Assert.Equal("clicked #3, data screen=board", demo.Panel.Events[^1]);

        // #1 and the repeating #2 are both due in 5 s now; the lower id comes first.
        Press("Cancel first");
        Assert.Equal(new[] { 2 }, LocalNotifications.Pending.Select(n => n.Id));
        Press("Cancel all");
        Press("Permission");
        loop.Step(0.016f);
        Assert.Equal(NotificationPermission.Granted, LocalNotifications.Permission);
        Assert.Empty(LocalNotifications.Pending);

        // Leaving the demo stops the manager it started.
        SceneManager.Register("empty", _ => { });
        SceneManager.LoadScene("empty");
        loop.Step(0.016f);
        Assert.False(LocalNotifications.IsStarted);
    }
}
