using System.Collections.Concurrent;
using Engine;
using Engine.Services;
using Engine.UI;
using MyGame;
using MyGame.Notifications;
using Shell.Tests.Device;

namespace Shell.Tests.Notifications;

/// <summary>The three ways a notification reaches the player: the desktop's notification service on D-Bus, the in-window toast, the phone's SDK.</summary>
public sealed class NotificationDeliveryTests : IDisposable
{
    private static readonly TimeSpan S = TimeSpan.FromSeconds(1);
    /// <summary>
    /// Limits how long a broken test waits. A passing one goes on as soon as its condition holds,
    /// so a large value costs no time.
    /// </summary>
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(60);

    private readonly NotificationWorld world = new();

    public void Dispose()
    {
        world.Dispose();
        JavaClass.UnregisterAll();
        EventBus.Reset();
    }

    /// <summary>Runs frames until the condition holds; the work it waits for happens on the bus's threads.</summary>
    private async Task FramesUntil(Func<bool> condition)
    {
        // Uses real time, since the world's clock moves when a test advances it and would not run
        // out here.
        var until = Environment.TickCount64 + (long)Hang.TotalMilliseconds;
        while (!condition())
        {
            Assert.True(Environment.TickCount64 < until, "gave up waiting (the test hangs, not slow); log: " + string.Join(" / ", world.Log.Messages));
            // Gives the bus's threads a moment before the next frame picks up what they have
            // delivered.
            await Task.Delay(1);
            world.Loop.Step(1f / 60f);
        }
    }

    private static async Task<T> Take<T>(BlockingCollection<T> items)
    {
        var until = Environment.TickCount64 + (long)Hang.TotalMilliseconds;
        T? item;
        // Polls without blocking the thread, and unlike FramesUntil steps no frames. Use it for
        // calls the service receives without a further frame; waiting here for something a frame
        // must trigger would run into the time limit.
        while (!items.TryTake(out item))
        {
            Assert.True(Environment.TickCount64 < until, "the service was never called");
            await Task.Delay(1);
        }

        return item;
    }

    [Fact]
    public async Task OnASessionBusWithANotificationServiceNotificationsGoToItAndAClickComesBack()
    {
        using var bus = new SessionBus();
        using var service = await TestNotificationService.StartAsync(bus.Address);
        var desktop = new DesktopNotificationDelivery(bus.Address);
        world.Start(desktop);
        Assert.NotNull(await desktop.Probe.WaitAsync(Hang));
        // The finished probe alone is not enough: frames run until the delivery holds its bus, so
        // that what is scheduled next goes to the service.
        await FramesUntil(() => desktop.Bus is not null);
        Assert.Contains("test-notifier", desktop.Name, StringComparison.Ordinal);

        LocalNotifications.CreateChannel("urgent", "Urgent", NotificationImportance.High);
        var clicked = new List<LocalNotification>();
        LocalNotifications.Clicked += clicked.Add;
        try
        {
            var id = LocalNotifications.Schedule("Your crops are ready", "Harvest them now", 2 * S, channelId: "urgent", data: "farm");
            world.Advance(2 * S);
            var call = await Take(service.Notified);
            // Replaces is 0, which asks the service for a new notification instead of changing a
            // shown one. High importance arrives as urgency 2, the critical level of the
            // Freedesktop specification.
            Assert.Equal((AppFacts.ProductName, 0u, "Your crops are ready", "Harvest them now", (byte)2), (call.App, call.Replaces, call.Summary, call.Body, call.Urgency));
            // The service reports a click on the body through this action key, so it must be
            // offered for clicks to come back.
            Assert.Contains(FreedesktopNotifications.DefaultAction, call.Actions);
            // Not even created, so the notification cannot have been shown twice.
            Assert.Null(desktop.Toast.Toast);

            // The service knows the notification by the id it gave out itself; the delivery has to
            // map that back to the scheduled id checked below.
            service.Click(call.Id);
            await FramesUntil(() => clicked.Count > 0);
            Assert.Equal((id, "farm"), (clicked[0].Id, clicked[0].Data));

            // Cancelling a shown notification closes it on the desktop.
            var second = LocalNotifications.Schedule("Second", "", 1 * S);
            world.Advance(1 * S);
            var secondCall = await Take(service.Notified);
            LocalNotifications.Cancel(second);
            Assert.Equal(secondCall.Id, await Take(service.Closed));

            // Another action key than the body's click is not a click; signals keep their order, so once the
            // later click arrived the earlier one would have too.
            LocalNotifications.Schedule("Third", "", 1 * S);
            var fourth = LocalNotifications.Schedule("Fourth", "", 1 * S);
            world.Advance(1 * S);
            // Both fell due in the same step, so they are told apart by title and not by the order
            // in which they arrive.
            var calls = new[] { await Take(service.Notified), await Take(service.Notified) };
            var thirdCall = calls.Single(c => c.Summary == "Third");
            var fourthCall = calls.Single(c => c.Summary == "Fourth");
            service.Click(thirdCall.Id, "dismiss");
            service.Click(fourthCall.Id);
            await FramesUntil(() => clicked.Count > 1);
            Assert.Equal(new[] { id, fourth }, clicked.Select(n => n.Id));
        }
        finally
        {
            LocalNotifications.Clicked -= clicked.Add;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the service then refuses it: no toast either
    public async Task ACancelThatOvertakesTheServicesAnswerStillTakesTheNotificationBack(bool refused)
    {
        using var bus = new SessionBus();
        using var service = await TestNotificationService.StartAsync(bus.Address);
        var desktop = new DesktopNotificationDelivery(bus.Address);
        world.Start(desktop);
        Assert.NotNull(await desktop.Probe.WaitAsync(Hang));
        await FramesUntil(() => desktop.Bus is not null);

        // Without this option SetResult could run the waiting service code inside the test's own
        // call.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Holds back the service's reply. The call is received, but the delivery has no id yet
        // with which it could close the notification when Cancel runs.
        service.HoldAnswersUntil = release.Task;
        service.RefuseWith = refused ? "org.freedesktop.Notifications.Error.Full" : null;
        var id = LocalNotifications.Schedule("Taken back", "", 1 * S);
        world.Advance(1 * S);
        var call = await Take(service.Notified);
        // Must stay between Take and SetResult: earlier the service might not have the call yet,
        // later the reply could win and the race would not be tested.
        LocalNotifications.Cancel(id);
        release.SetResult();

        if (refused)
        {
            // With the refusal coming after the cancel, the log line is the sign that the reply
            // was handled. Just then does the missing toast mean anything, since before it there
            // would be none in either case.
            await FramesUntil(() => world.Log.Messages.Any(m => m.Contains("cancelled meanwhile", StringComparison.Ordinal)));
            Assert.Null(desktop.Toast.Toast?.Showing);
            Assert.DoesNotContain(world.Log.Messages, m => m.Contains("refused \"Taken back\" (", StringComparison.Ordinal));
        }
        else
        {
            // The close can go out once the held reply has brought the id, so the cancel was
            // remembered until then.
            Assert.Equal(call.Id, await Take(service.Closed));
        }
    }

    [Fact]
    public async Task ANotificationTheServiceRefusesFallsBackToTheToast()
    {
        using var bus = new SessionBus();
        using var service = await TestNotificationService.StartAsync(bus.Address);
        service.RefuseWith = "org.freedesktop.Notifications.Error.Full";
        var desktop = new DesktopNotificationDelivery(bus.Address);
        world.Start(desktop);
        await desktop.Probe.WaitAsync(Hang);
        await FramesUntil(() => desktop.Bus is not null);
        LocalNotifications.Schedule("Refused", "by the service", 1 * S);
        world.Advance(1 * S);
        // The toast appears after the error reply has travelled back over the bus, so frames are
        // run until it is there.
        await FramesUntil(() => desktop.Toast.Toast?.Showing is not null);
        Assert.Equal("Refused", desktop.Toast.Toast!.Showing!.Title);
        Assert.Contains(world.Log.Messages, m => m.Contains("refused \"Refused\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)] // a bus, but nobody owns the notification service's name
    [InlineData(true)] // no bus at all
    public async Task WithoutANotificationServiceNotificationsShowAsAToastThatCanBeClicked(bool noBus)
    {
        using var bus = new SessionBus();
        var desktop = new DesktopNotificationDelivery(noBus ? "" : bus.Address);
        world.Start(desktop);
        // Null is the probe's answer in both cases, and the delivery then names itself after the
        // toast.
        Assert.Null(await desktop.Probe.WaitAsync(Hang));
        world.Loop.Step(0.016f);
        Assert.Equal("in-window toast", desktop.Name);

        var clicked = new List<LocalNotification>();
        LocalNotifications.Clicked += clicked.Add;
        try
        {
            var first = LocalNotifications.Schedule("First", "one", 1 * S);
            LocalNotifications.Schedule("Second", "two", 1 * S);
            world.Advance(1 * S);
            var toast = desktop.Toast.Toast!;
            Assert.Equal("First", toast.Showing!.Title);
            // Both fall due together, but one card shows at a time and the other waits.
            Assert.Equal(1, toast.WaitingCount);
            Assert.Contains(toast.SceneObject.GetComponentsInChildren<RichText>(), l => l.Content == "one");

            // The click reports the shown notification and closes its card, which lets the waiting
            // one move up at once, without a frame.
            toast.OnPointerClick(new PointerEventData(EventSystem.Current));
            Assert.Equal(first, Assert.Single(clicked).Id);
            Assert.Equal("Second", toast.Showing!.Title);

            // The card stays for its time in unscaled frames, also with the game paused.
            Clock.TimeScale = 0f;
            var frames = 0;
            // The limit of 1000 ends the loop if the card stays for good; the range check below
            // then fails instead of the test hanging.
            while (toast.Showing is not null && frames < 1000)
            {
                world.Loop.Step(0.1f);
                frames++;
            }

            // At 0.1 s a frame this is a card time of about 4 s. The spare frame allows for
            // rounding when the float steps are added up.
            Assert.InRange(frames, 40, 41);
            // Still one: a card that runs out of time does not count as clicked.
            Assert.Single(clicked);
        }
        finally
        {
            LocalNotifications.Clicked -= clicked.Add;
            Clock.TimeScale = 1f;
        }
    }

    [Fact]
    public void OnThePhoneTheScheduleGoesToTheSdkAndItsCallbacksComeBackThroughTheEventBus()
    {
        var sdk = new FakeNativeClass();
        JavaClass.Register(PlatformAPI_Android.g_javaClassAndroidApiSdk, sdk);
        EventBus.Initialize();
        using var phone = new BridgeNotificationDelivery();
        world.Start(phone);
        LocalNotifications.CreateChannel("daily", "Daily", NotificationImportance.Low);
        // Gives the fire time as a date instead of a delay. No time passes in this test, so
        // world.Now yields the same values again when the expected arguments are built below.
        var id = LocalNotifications.Schedule("Daily bonus", "Collect it", world.Now + TimeSpan.FromMinutes(2), TimeSpan.FromHours(24), "daily", "bonus");
        LocalNotifications.Reschedule(id, world.Now + TimeSpan.FromMinutes(5));
        LocalNotifications.Cancel(id);
        NotificationPermission? answer = null;
        LocalNotifications.RequestPermission(a => answer = a);
        // The SDK answers later through the event bus, so the callback has not run yet. The
        // published "1" then means granted and takes effect within Publish, without a frame.
        Assert.Null(answer);
        EventBus.Publish(new SdkEvent(new[] { BridgeNotificationDelivery.PermissionCallback, "1" }));
        Assert.Equal(NotificationPermission.Granted, answer);

        var fire = (world.Now + TimeSpan.FromMinutes(2)).ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture);
        var moved = (world.Now + TimeSpan.FromMinutes(5)).ToUnixTimeMilliseconds().ToString(System.Globalization.CultureInfo.InvariantCulture);
        var idText = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        // The exact calls in order, all arguments as text: times in Unix milliseconds, the repeat
        // of 24 hours as 86400 seconds, importance Low as 0. The first channel comes from starting
        // the manager. Rescheduling sends the whole notification again under the same id, with no
        // cancel before it.
        Assert.Equal(
            new (string, string?[])[]
            {
                ("CreateNotificationChannel", new[] { "default", "General", "1" }),
                ("CreateNotificationChannel", new[] { "daily", "Daily", "0" }),
                ("ScheduleNotification", new[] { idText, "Daily bonus", "Collect it", fire, "86400", "daily", "bonus" }),
                ("ScheduleNotification", new[] { idText, "Daily bonus", "Collect it", moved, "86400", "daily", "bonus" }),
                ("CancelNotification", new[] { idText }),
                ("RequestNotificationPermission", Array.Empty<string?>()),
            },
            sdk.Calls.Select(c => (c.Method, c.Args.Select(a => (string?)a).ToArray())));

        var clicked = new List<int>();
        void OnClick(LocalNotification n) => clicked.Add(n.Id);
        LocalNotifications.Clicked += OnClick;
        // The notification was cancelled above, yet its click still reaches the game: a click does
        // not depend on the id being pending.
        EventBus.Publish(new SdkEvent(new[] { BridgeNotificationDelivery.ClickCallback, idText }));
        // An id that is not a number is dropped and raises no click, so the list holds one entry.
        EventBus.Publish(new SdkEvent(new[] { BridgeNotificationDelivery.ClickCallback, "not-a-number" }));
        LocalNotifications.Clicked -= OnClick;
        Assert.Equal(new[] { id }, clicked);
    }
}
