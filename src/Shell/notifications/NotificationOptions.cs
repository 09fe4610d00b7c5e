using Engine;

namespace MyGame.Notifications;

/// <summary>Where the schedule is kept, which clock decides what is due, and how late a missed notification may still be shown.</summary>
public sealed class NotificationOptions
{
    /// <summary>The schedule file; defaults to "notifications.json" in the user's data folder.</summary>
    public string? StorePath { get; init; }

    /// <summary>The calendar clock; tests inject a virtual one.</summary>
    public Func<DateTimeOffset> Clock { get; init; } = static () => WallClock.UtcNow;

    /// <summary>A notification missed while the app was closed is shown at start when at most this late, else dropped.</summary>
    public TimeSpan MissedGrace { get; init; } = TimeSpan.FromHours(1);
}
