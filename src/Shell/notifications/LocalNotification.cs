namespace MyGame.Notifications;

/// <summary>One scheduled notification. Times are in UTC; a repeating one moves its fire time on by <see cref="Repeat"/> each time it fires.</summary>
public sealed record LocalNotification
{
    public int Id { get; init; }

    public string Title { get; init; } = "";

    public string Text { get; init; } = "";

    public DateTimeOffset FireTime { get; init; }

    /// <summary>Interval between two firings; null for a notification that fires once.</summary>
    public TimeSpan? Repeat { get; init; }

    public string ChannelId { get; init; } = LocalNotifications.DefaultChannelId;

    /// <summary>Free text for the game (what to open when the player clicks it); never shown.</summary>
    public string? Data { get; init; }
}
