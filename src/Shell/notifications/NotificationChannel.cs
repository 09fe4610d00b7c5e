namespace MyGame.Notifications;

/// <summary>A group of notifications the player can tell apart (and, on a phone, switch off) by its name.</summary>
public sealed record NotificationChannel(string Id, string Name, NotificationImportance Importance);
