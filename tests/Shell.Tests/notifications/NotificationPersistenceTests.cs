/*
 * Checks what LocalNotifications keeps across a restart: pending entries, ids, channels, click
 * data and the handling of missed or unreadable schedules. Tests start the manager through
 * NotificationWorld with a RecordingDelivery; those that restart it pass a new delivery, whose
 * lists then hold only what came after the restart. Time is virtual and moves only through Restart
 * and Advance, and Advance also runs the engine frame in which due notifications are shown.
 */
using MyGame.Notifications;

namespace Shell.Tests.Notifications;

public sealed class NotificationPersistenceTests : IDisposable
{
    private static readonly TimeSpan S = TimeSpan.FromSeconds(1);
    private static readonly TimeSpan Minute = TimeSpan.FromMinutes(1);

    private readonly NotificationWorld world = new();

    public void Dispose() => world.Dispose();

    [Fact]
    public void ThePendingListChannelsAndIdsSurviveARestartAndFireOnTimeAfterwards()
    {
        world.Start(new RecordingDelivery());
        LocalNotifications.CreateChannel("events", "Events", NotificationImportance.High);
        var a = LocalNotifications.Schedule("A", "first", 10 * Minute, repeat: TimeSpan.FromHours(24), channelId: "events", data: "d1");
        var b = LocalNotifications.Schedule("B", "second", 20 * Minute);
        LocalNotifications.Reschedule(b, 30 * Minute);
        var before = LocalNotifications.Pending;

        var after = new RecordingDelivery();
        world.Restart(after, 5 * Minute);
        Assert.Equal(before, LocalNotifications.Pending);
        Assert.Contains(after.ChannelsMade, c => c == new NotificationChannel("events", "Events", NotificationImportance.High));
        Assert.Empty(after.Shown);

        // New ids go on from the old ones, so a late click never finds the wrong notification.
        Assert.True(LocalNotifications.Schedule("C", "", 1 * S) > b);

        // Restart left the clock at minute 5, with C due one second later and A at minute 10. This
        // step lands exactly on minute 10, so both fire, in order of due time.
        world.Advance(5 * Minute);
        Assert.Equal(new[] { "C", "A" }, after.Shown.Select(n => n.Title));
        // A repeats after 24 hours, so it now sorts behind B, due at minute 30.
        Assert.Equal(new[] { b, a }, LocalNotifications.Pending.Select(n => n.Id));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public async Task AScheduleReadAheadIsTakenOverByAStartOfTheSameFileAndOnlyBySuch(bool sameFile, int pending)
    {
        world.Start(new RecordingDelivery());
        LocalNotifications.Schedule("A", "", 10 * Minute);
        LocalNotifications.Schedule("B", "", 20 * Minute);
        LocalNotifications.Stop();
        // Awaited so that the read is finished before the file is deleted. With the same path, the
        // next start can get its two entries only from this read; with the other path it must not
        // use the read.
        await LocalNotifications.Prepare(new NotificationOptions { StorePath = sameFile ? world.StorePath : world.StorePath + ".other" });
        // Gone after the read ahead: a start that reads the file itself finds nothing.
        File.Delete(world.StorePath);
        world.Start(new RecordingDelivery());

        Assert.Equal(pending, LocalNotifications.Pending.Count);
    }

    [Theory]
    [InlineData(30, 0, true, 0)] // 30 minutes late, within the hour: shown once at start
    [InlineData(90, 0, false, 0)] // 90 minutes late: dropped
    [InlineData(30, 20, true, 1)] // repeating every 20 minutes, last missed 11 minutes ago: shown once, next one ahead
    [InlineData(250, 120, true, 1)] // missed three times, the last 11 minutes ago: shown once for all three
    [InlineData(300, 1000, false, 1)] // repeating, last missed 5 hours ago: not shown, still pending
    public void MissedWhileClosedIsShownOnceWithinTheGraceAndDroppedAfter(int lateMinutes, int repeatMinutes, bool shown, int pendingAfter)
    {
        world.Start(new RecordingDelivery());
        LocalNotifications.Schedule("Missed", "", 1 * Minute, repeatMinutes > 0 ? TimeSpan.FromMinutes(repeatMinutes) : null);

        var after = new RecordingDelivery();
        // The notification was due at minute 1, so this start comes exactly lateMinutes after it.
        // For 250 and 120 the clock stands at 251: times 1, 121 and 241 were missed, the last by
        // 10 minutes, and the next is 361.
        world.Restart(after, TimeSpan.FromMinutes(1 + lateMinutes));
        Assert.Equal(pendingAfter, LocalNotifications.Pending.Count);
        if (pendingAfter > 0)
        {
            Assert.True(LocalNotifications.Pending[0].FireTime > world.Now);
        }

        // Two frames with the clock standing still: the second would expose a missed notification
        // shown twice.
        world.Advance(TimeSpan.Zero);
        world.Advance(TimeSpan.Zero);
        Assert.Equal(shown ? 1 : 0, after.Shown.Count);
        if (!shown)
        {
            Assert.Contains(world.Log.Messages, m => m.Contains("too late to show", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void WhereThePlatformKeepsTheScheduleMissedOnesAreOnlyTakenOffTheList()
    {
        var phone = new RecordingDelivery(schedulesItself: true);
        world.Start(phone);
        var id = LocalNotifications.Schedule("Phone", "", 1 * Minute);
        Assert.Equal(id, Assert.Single(phone.Scheduled).Id);

        var again = new RecordingDelivery(schedulesItself: true);
        // Nine minutes late is within the one hour grace, so the empty Shown list below is due to
        // SchedulesItself, not to lateness.
        world.Restart(again, 10 * Minute);
        world.Advance(TimeSpan.Zero);
        Assert.Empty(LocalNotifications.Pending);
        Assert.Empty(again.Shown);
    }

    [Fact]
    public void AClickAfterARestartStillFindsTheShownNotificationData()
    {
        var first = new RecordingDelivery();
        world.Start(first);
        var id = LocalNotifications.Schedule("Gift", "", 1 * S, data: "gift=3");
        // Fires the one-shot before the restart, so the click concerns a notification already
        // shown.
        world.Advance(1 * S);

        var second = new RecordingDelivery();
        world.Restart(second, Minute);
        LocalNotification? clicked = null;
        void OnClick(LocalNotification n) => clicked = n;
        LocalNotifications.Clicked += OnClick;
        second.Click(id);
        LocalNotifications.Clicked -= OnClick;
        Assert.Equal("gift=3", clicked?.Data);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    public void AnUnreadableScheduleIsSetAsideAndTheManagerStartsEmpty(string content)
    {
        // The rows fail differently: the first is broken JSON, the second valid JSON of an
        // unfitting shape.
        File.WriteAllText(world.StorePath, content);
        world.Start(new RecordingDelivery());
        Assert.Empty(LocalNotifications.Pending);
        Assert.Equal(content, File.ReadAllText(world.StorePath + ".bad"));
        Assert.Contains(world.Log.Messages, m => m.Contains("could not be read", StringComparison.Ordinal));
        Assert.True(LocalNotifications.Schedule("New", "", 1 * S) > 0);
    }
}
