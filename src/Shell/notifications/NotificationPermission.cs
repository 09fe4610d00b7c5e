namespace MyGame.Notifications;

/// <summary>The player's answer to the request to show notifications.</summary>
public enum NotificationPermission
{
    /// <summary>Not asked yet (or the answer is still outstanding).</summary>
    Unknown = 0,
    Granted = 1,
    Denied = 2,
}
