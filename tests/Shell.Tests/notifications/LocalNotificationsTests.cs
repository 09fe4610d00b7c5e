/*
 * Tests the scheduling rules of LocalNotifications without a real desktop or phone. The
 * constructor starts the manager on a NotificationWorld, whose Advance moves time and runs the
 * game on, with a RecordingDelivery that notes what was shown, cancelled and which channels were
 * made. A test schedules, advances and then looks at both the pending list and those notes.
 * Restart brings the manager up again with a fresh delivery, so whatever is still known afterwards
 * must have been stored. xUnit makes a new instance per test, so each starts with its own world.
 */
using MyGame.Notifications;

namespace Shell.Tests.Notifications;

public sealed class LocalNotificationsTests : IDisposable
{
    private readonly NotificationWorld world = new();
    private readonly RecordingDelivery delivery = new();

    public LocalNotificationsTests() => world.Start(delivery);

    public void Dispose() => world.Dispose();

    private static readonly TimeSpan S = TimeSpan.FromSeconds(1);

    [Fact]
    public void ANotificationFiresInTheFirstFrameAtOrAfterItsTimeAndThenDropsOut()
    {
        var id = LocalNotifications.Schedule("Energy full", "Come back and play", 3 * S, data: "open:board");
        // Ids are positive because 0 is the answer for a refused schedule.
        Assert.True(id > 0);
        world.Advance(2.9 * S);
        Assert.Empty(delivery.Shown);
        // Brings the time to exactly 3 s, so a notification fires when its time is reached, not
        // first when it has passed.
        world.Advance(0.1 * S);
        var shown = Assert.Single(delivery.Shown);
        Assert.Equal(("Energy full", "Come back and play", "open:board", id), (shown.Title, shown.Text, shown.Data, shown.Id));
        Assert.Empty(LocalNotifications.Pending);
        world.Advance(10 * S);
        Assert.Single(delivery.Shown);
    }

    [Fact]
    public void ARepeatingNotificationFiresOncePerIntervalAndStaysPendingEvenAfterALongFrame()
    {
        var id = LocalNotifications.Schedule("Chest ready", "", 5 * S, repeat: 5 * S);
        world.Advance(5 * S);
        world.Advance(5 * S);

        // A stall of 23 s fires it once, not four times, and keeps its rhythm.
        world.Advance(23 * S);
        // Shown at 5 s, 10 s and once at 33 s, although 15, 20, 25 and 30 s were all missed in the
        // stall.
        Assert.Equal(3, delivery.Shown.Count);
        var pending = Assert.Single(LocalNotifications.Pending);
        Assert.Equal(id, pending.Id);
        // The next time stays on the 5 s grid at 35 s; counting from the late frame would give 38
        // s.
        Assert.Equal(NotificationWorld.Epoch + 35 * S, pending.FireTime);
    }

    [Fact]
    public void RescheduleMovesTheFireTimeAndCancelTakesOneOrAllOff()
    {
        var a = LocalNotifications.Schedule("A", "", 10 * S);
        var b = LocalNotifications.Schedule("B", "", 20 * S);
        var c = LocalNotifications.Schedule("C", "", 30 * S);

        // The new delay counts from now: c moves from 30 s to 1 s and goes ahead of a and b in the
        // pending list.
        Assert.True(LocalNotifications.Reschedule(c, 1 * S));
        Assert.Equal(new[] { c, a, b }, LocalNotifications.Pending.Select(n => n.Id));
        world.Advance(1 * S);
        Assert.Equal("C", Assert.Single(delivery.Shown).Title);

        Assert.True(LocalNotifications.Cancel(a));
        // False means that nothing was pending under this id. Reschedule answers the same way and
        // does not bring a cancelled notification back.
        Assert.False(LocalNotifications.Cancel(a));
        Assert.False(LocalNotifications.Reschedule(a, 5 * S));
        Assert.Contains(a, delivery.Cancelled);
        LocalNotifications.CancelAll();
        Assert.Empty(LocalNotifications.Pending);
        Assert.Contains(b, delivery.Cancelled);
        // Runs well past b's 20 s, so one that had survived CancelAll would be shown here.
        world.Advance(60 * S);
        Assert.Single(delivery.Shown);
    }

    [Theory]
    [InlineData("", 0, "default", "needs a title")]
    [InlineData("T", 0.5, "default", "shorter than")]
    [InlineData("T", 0, "nope", "unknown channel \"nope\"")]
    public void BadSchedulesAreRefusedWithAClearErrorAndNothingIsKept(string title, double repeatSeconds, string channel, string error)
    {
        // An attribute cannot hold a TimeSpan, so the rows give seconds and 0 stands for no
        // repeat. Each row breaks one rule: an empty title, a repeat of half a second, or an
        // unknown channel.
        var id = LocalNotifications.Schedule(title, "text", 5 * S, repeatSeconds > 0 ? TimeSpan.FromSeconds(repeatSeconds) : null, channel);
        Assert.Equal(0, id);
        Assert.Empty(LocalNotifications.Pending);
        Assert.Contains(world.Log.Messages, m => m.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public void ChannelsAreMadeOnTheDeliveryAndANotificationNamesItsOwn()
    {
        // This channel comes from starting the manager; the test has made none so far.
        Assert.Equal(LocalNotifications.DefaultChannelId, Assert.Single(delivery.ChannelsMade).Id);
        LocalNotifications.CreateChannel("rewards", "Rewards", NotificationImportance.High);
        // Using an id again replaces the channel's name and importance. A second entry would make
        // Single throw.
        LocalNotifications.CreateChannel("rewards", "Daily rewards", NotificationImportance.Low);
        Assert.Equal(new NotificationChannel("rewards", "Daily rewards", NotificationImportance.Low), LocalNotifications.Channels.Single(c => c.Id == "rewards"));
        LocalNotifications.Schedule("Gift", "", 1 * S, channelId: "rewards");
        world.Advance(1 * S);
        Assert.Equal("rewards", Assert.Single(delivery.Shown).ChannelId);
    }

    [Fact]
    public void AClickReachesTheGameWithTheNotificationData()
    {
        var clicked = new List<LocalNotification>();
        LocalNotifications.Clicked += clicked.Add;
        try
        {
            var id = LocalNotifications.Schedule("Board", "", 1 * S, data: "level=7");
            world.Advance(1 * S);
            delivery.Click(id);
            Assert.Equal("level=7", Assert.Single(clicked).Data);
        }
        finally
        {
            // The event is static, so a handler left behind would reach into later tests. Removing
            // it works because two delegates for the same method on the same list compare equal.
            LocalNotifications.Clicked -= clicked.Add;
        }
    }

    [Theory]
    [InlineData(NotificationPermission.Granted, 1)]
    [InlineData(NotificationPermission.Denied, 0)]
    public void ThePermissionAnswerIsKeptAndARefusalShowsNothing(NotificationPermission answer, int shown)
    {
        delivery.Answer = answer;
        NotificationPermission? told = null;
        LocalNotifications.RequestPermission(a => told = a);
        // Checked straight after the request, without a frame, because this delivery answers
        // within the call.
        Assert.Equal(answer, told);
        Assert.Equal(answer, LocalNotifications.Permission);
        LocalNotifications.Schedule("X", "", 1 * S);
        world.Advance(1 * S);
        Assert.Equal(shown, delivery.Shown.Count);
        // A due notification leaves the list even when the permission is denied, so it does not
        // turn up later once permission is given.
        Assert.Empty(LocalNotifications.Pending);

        // The new delivery has not been asked anything, so the answer must come from storage.
        world.Restart(new RecordingDelivery(), TimeSpan.Zero);
        Assert.Equal(answer, LocalNotifications.Permission);
    }

    [Fact]
    public void SwitchedOffByThePlayerTheScheduleRunsOnButNothingIsShown()
    {
        LocalNotifications.Enabled = false;
        LocalNotifications.Schedule("X", "", 1 * S);
        world.Advance(1 * S);
        Assert.Empty(delivery.Shown);
        Assert.Empty(LocalNotifications.Pending);
        world.Restart(new RecordingDelivery(), TimeSpan.Zero);
        Assert.False(LocalNotifications.Enabled);
    }

    [Fact]
    public void CallsBeforeStartAreRefusedWithAMessage()
    {
        // The constructor has already started the manager, so it must be stopped to get the state
        // before Start. The calls then return 0 or false and log a hint instead of throwing.
        LocalNotifications.Stop();
        Assert.Equal(0, LocalNotifications.Schedule("X", "", 1 * S));
        Assert.False(LocalNotifications.Cancel(1));
        Assert.Contains(world.Log.Messages, m => m.Contains("call LocalNotifications.Start first", StringComparison.Ordinal));
    }

    [Fact]
    public void Clearing_the_local_data_from_the_debug_console_forgets_the_schedule_and_the_answer()
    {
        LocalNotifications.RequestPermission();
        var id = LocalNotifications.Schedule("Kept?", "", 60 * S);
        Engine.Services.DebugConsole.ClearLocalData();
        Assert.Empty(LocalNotifications.Pending);
        Assert.Contains(id, delivery.Cancelled);
        Assert.Equal(NotificationPermission.Unknown, LocalNotifications.Permission);
        // The live list was emptied above; the restart shows that no stored copy of the schedule
        // is loaded back.
        world.Restart(new RecordingDelivery(), TimeSpan.Zero);
        Assert.Empty(LocalNotifications.Pending);
    }
}
