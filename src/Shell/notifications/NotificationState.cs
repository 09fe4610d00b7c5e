namespace MyGame.Notifications;

/// <summary>What the manager keeps across restarts.</summary>
internal sealed class NotificationState
{
    public int NextId { get; set; } = 1;

    public NotificationPermission Permission { get; set; }

    /// <summary>The player's own switch (the settings screen); off keeps the schedule but shows nothing.</summary>
    public bool Enabled { get; set; } = true;

    public List<NotificationChannel> Channels { get; set; } = new();

    public List<LocalNotification> Pending { get; set; } = new();

    /// <summary>The last notifications shown, so a click that arrives after a restart still finds its data.</summary>
    public List<LocalNotification> Delivered { get; set; } = new();
}
