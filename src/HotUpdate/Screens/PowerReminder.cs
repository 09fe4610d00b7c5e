using MergeGame.Rules;
using MyGame.Notifications;

namespace MergeGame.Screens;

/// <summary>
/// Tells the player when the power is full again, through the device's notifications: while the power is below
/// the top one notification waits for the moment it will be full (moved when power is spent or bought, withdrawn
/// when the top is reached some other way), and a click on it brings the player back to the board.
/// </summary>
public sealed class PowerReminder : IDisposable
{
    /// <summary>What the game's notification carries: where a click on it leads.</summary>
    public const string Data = "screen=board;power=full";

    private readonly Func<Game> game;
    private readonly GameTexts texts;
    private readonly Action answer;

    // The game-clock second the waiting notification is for, -1 for none; starts unknown so the first frame syncs.
    private long scheduledFor = long.MinValue;

    public PowerReminder(Func<Game> game, GameTexts texts, Action answer)
    {
        this.game = game;
        this.texts = texts;
        this.answer = answer;
        LocalNotifications.Clicked += OnClicked;
    }

    /// <summary>Keeps the notification in step with the power; nothing to do on a frame that changed neither.</summary>
    public void Update()
    {
        if (!LocalNotifications.IsStarted)
        {
            return;
        }

        var current = game();
        var power = current.Power;
        var fullAt = power.Current >= PowerMeter.Max ? -1 : power.Stamp + ((long)(PowerMeter.Max - power.Current) * PowerMeter.Cooldown);
        if (fullAt == scheduledFor)
        {
            return;
        }

        var planned = scheduledFor;
        scheduledFor = fullAt;
        // One reminder across restarts: the one a last run left waiting is taken over, not doubled.
        var waiting = LocalNotifications.Pending.FirstOrDefault(n => n.Data == Data);
        if (fullAt < 0)
        {
            // Full at the planned second: the notification is due (the game's clock counts whole seconds, so it may
            // come a moment after) and stays to be shown. Full sooner, by power bought or given, withdraws it.
            if (waiting is not null && !(planned >= 0 && current.Clock.NowSeconds >= planned))
            {
                LocalNotifications.Cancel(waiting.Id);
            }

            return;
        }

        var delay = TimeSpan.FromSeconds(Math.Max(0, fullAt - current.Clock.NowSeconds));
        if (waiting is null || !LocalNotifications.Reschedule(waiting.Id, delay))
        {
            LocalNotifications.Schedule(texts.Get("power_full"), texts.Get("power_full_text"), delay, data: Data);
        }
    }

    public void Dispose() => LocalNotifications.Clicked -= OnClicked;

    private void OnClicked(LocalNotification clicked)
    {
        if (clicked.Data == Data)
        {
            answer();
        }
    }
}
