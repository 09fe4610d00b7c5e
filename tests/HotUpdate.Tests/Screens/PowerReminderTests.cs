using Engine;
using MergeGame.Rules;
using MergeGame.Screens;
using MyGame.Notifications;

namespace HotUpdate.Tests.Screens;

/// <summary>
/// The game's "power full" notification on a recording delivery whose calendar clock is the engine's unscaled
/// time, so the game's power countdown and the notification's schedule run on the same virtual time.
/// </summary>
public sealed class PowerReminderTests : IDisposable
{
    private static readonly DateTimeOffset Start = new(2027, 1, 1, 8, 0, 0, TimeSpan.Zero);

    private readonly GameWorld world = new(GameWorld.Save("0=gen:fruit"));
    private readonly Delivery delivery = new();
    private readonly string store = Path.Combine(Path.GetTempPath(), "power-reminder-" + Guid.NewGuid().ToString("N") + ".json");

    public PowerReminderTests()
    {
        LocalNotifications.Start(delivery, new NotificationOptions { StorePath = store, Clock = Now });
        world.Step();
    }

    public void Dispose()
    {
        LocalNotifications.Stop();
        world.Dispose();
        File.Delete(store);
    }

    private static DateTimeOffset Now() => Start + TimeSpan.FromSeconds(Clock.UnscaledTimeAsDouble);

    private static LocalNotification? Waiting => LocalNotifications.Pending.SingleOrDefault(n => n.Data == PowerReminder.Data);

    /// <summary>
    /// "tap" spends a power on the generator, "gift" adds 20, "wait N" lets N seconds pass in one frame. After the
    /// steps the reminder waits for the given number of seconds from now, or (-1) none waits.
    /// </summary>
    [Theory]
    [InlineData("", -1)]
    [InlineData("tap", PowerMeter.Cooldown)]
    [InlineData("tap tap", 2 * PowerMeter.Cooldown)]
    [InlineData("tap tap wait 30", (2 * PowerMeter.Cooldown) - 30)]
    [InlineData("tap tap gift", -1)]
    [InlineData("tap wait 200 tap", PowerMeter.Cooldown)]
    public void OneReminderWaitsForTheMomentThePowerIsFull(string steps, int seconds)
    {
        var words = steps.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (var i = 0; i < words.Length; i++)
        {
            switch (words[i])
            {
                case "tap":
                    world.Board.Tap(0);
                    break;
                case "gift":
                    world.Game.Power.Add(20, world.Game.Clock.NowSeconds);
                    break;
                default:
                    world.Loop.Step(float.Parse(words[++i], System.Globalization.CultureInfo.InvariantCulture));
                    break;
            }

            world.Step();
        }

        var waiting = LocalNotifications.Pending.Where(n => n.Data == PowerReminder.Data).ToList();
        if (seconds < 0)
        {
            Assert.Empty(waiting);
        }
        else
        {
            // The game's clock counts whole seconds: the reminder may be up to one second off the exact moment.
            var reminder = Assert.Single(waiting);
            Assert.InRange((reminder.FireTime - Now()).TotalSeconds, seconds - 1, seconds + 1);
            Assert.Equal("Power is full", reminder.Title);
        }

        // The gift's top withdrew the waiting one; the one that fired by time was shown and left in front of the player.
        Assert.DoesNotContain(delivery.Shown, n => delivery.Cancelled.Contains(n.Id));
    }

    [Fact]
    public void TheReminderIsShownWhenThePowerComesFullByTimeAndIsNotWithdrawn()
    {
        world.Board.Tap(0);
        world.Step();
        var id = Waiting!.Id;

        world.Loop.Step(PowerMeter.Cooldown + 1);
        world.Step(3);

        Assert.Equal(PowerMeter.Max, world.Game.Power.Current);
        Assert.Equal(id, Assert.Single(delivery.Shown).Id);
        Assert.DoesNotContain(id, delivery.Cancelled);
        Assert.Null(Waiting);
    }

    [Fact]
    public void AClickOnTheReminderBringsThePlayerBackToTheBoardAndOtherNotificationsLeaveTheGameAlone()
    {
        world.Board.Tap(0);
        world.Step();
        var reminder = Waiting!.Id;
        var other = LocalNotifications.Schedule("Chest ready", "A chest is waiting", TimeSpan.FromMinutes(5), data: "screen=chest");
        world.Screen.Shop!.Open();
        world.Step();

        delivery.Click(other);
        world.Step();
        Assert.True(world.Screen.Shop.IsOpen);

        world.Screen.Settings!.Open();
        delivery.Click(reminder);
        world.Step();
        Assert.False(world.Screen.Shop.IsOpen);
        Assert.False(world.Screen.Settings.IsOpen);
        Assert.Equal("Power is full: tap a generator", world.Screen.Message);
    }

    /// <summary>Records what the manager hands it; a click is raised as the platform would.</summary>
    private sealed class Delivery : INotificationDelivery
    {
        public event Action<int>? Clicked;

        public string Name => "recording";

        public bool SchedulesItself => false;

        public List<LocalNotification> Shown { get; } = new();

        public List<int> Cancelled { get; } = new();

        public void Click(int id) => Clicked?.Invoke(id);

        public void CreateChannel(NotificationChannel channel)
        {
        }

        public void Schedule(LocalNotification notification, NotificationChannel channel)
        {
        }

        public void Show(LocalNotification notification, NotificationChannel channel) => Shown.Add(notification);

        public void Cancel(int id) => Cancelled.Add(id);

        public void RequestPermission(Action<NotificationPermission> answer) => answer(NotificationPermission.Granted);
    }
}
