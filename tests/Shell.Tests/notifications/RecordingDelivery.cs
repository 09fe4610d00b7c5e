/*
 * Stands in for a platform's notification delivery: calls from the manager are appended to lists
 * in call order, repeats included, and nothing is displayed. Tests read those lists, choose the
 * permission answer, and call Click to raise Clicked as a platform would.
 */
using MyGame.Notifications;

namespace Shell.Tests.Notifications;

/// <summary>A delivery double that records what the manager asks of it and answers the permission request as told.</summary>
internal sealed class RecordingDelivery : INotificationDelivery
{
    public RecordingDelivery(bool schedulesItself = false) => SchedulesItself = schedulesItself;

    public string Name => "recording";

    public bool SchedulesItself { get; }

    public event Action<int>? Clicked;

    public List<LocalNotification> Shown { get; } = new();

    public List<LocalNotification> Scheduled { get; } = new();

    public List<int> Cancelled { get; } = new();

    public List<NotificationChannel> ChannelsMade { get; } = new();

    public NotificationPermission Answer { get; set; } = NotificationPermission.Granted;

    public void CreateChannel(NotificationChannel channel) => ChannelsMade.Add(channel);

    public void Schedule(LocalNotification notification, NotificationChannel channel) => Scheduled.Add(notification);

    public void Show(LocalNotification notification, NotificationChannel channel) => Shown.Add(notification);

    public void Cancel(int id) => Cancelled.Add(id);

    /// <summary>
    /// Answers before returning, with the value Answer holds at that moment, so set it before the
    /// request.
    /// </summary>
    public void RequestPermission(Action<NotificationPermission> answer) => answer(Answer);

    /// <summary>
    /// Does nothing while nobody is subscribed.
    /// </summary>
    public void Click(int id) => Clicked?.Invoke(id);
}
