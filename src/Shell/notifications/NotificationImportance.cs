namespace MyGame.Notifications;

/// <summary>How insistently a channel's notifications are shown (the platform maps it to sound, pop-up and urgency).</summary>
public enum NotificationImportance
{
    Low = 0,
    Default = 1,
    High = 2,
}
