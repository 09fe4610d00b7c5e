namespace MyGame.Notifications;

/// <summary>Where notifications reach the player: the phone's notification system, a desktop notification service or an in-window toast.</summary>
public interface INotificationDelivery
{
    /// <summary>A short name for logs and the demo screen.</summary>
    string Name { get; }

    /// <summary>
    /// True when the platform keeps the schedule itself and fires notifications while the app is closed; the
    /// manager then hands every schedule change over and only keeps its list in step. Otherwise the manager
    /// fires notifications itself through <see cref="Show"/> while the app runs.
    /// </summary>
    bool SchedulesItself { get; }

    /// <summary>Raised on the main thread with the id of a notification the player clicked.</summary>
    event Action<int>? Clicked;

    void CreateChannel(NotificationChannel channel);

    /// <summary>Hands a schedule (new or changed) to a platform that keeps it; never called otherwise.</summary>
    void Schedule(LocalNotification notification, NotificationChannel channel);

    /// <summary>Shows a notification that is due now.</summary>
    void Show(LocalNotification notification, NotificationChannel channel);

    /// <summary>Withdraws a scheduled or shown notification; unknown ids are ignored.</summary>
    void Cancel(int id);

    /// <summary>Asks the player; the answer comes on the main thread, possibly much later.</summary>
    void RequestPermission(Action<NotificationPermission> answer);
}
