using Engine;

namespace MyGame.Notifications;

/// <summary>Shows notifications as in-window toasts; used where no notification service answers.</summary>
public sealed class ToastNotificationDelivery : INotificationDelivery, IDisposable
{
    private readonly Func<NotificationPermission> permission;
    private NotificationToast? toast;

    /// <param name="permission">The answer to a permission request; granted unless a test says otherwise (a window needs no one's leave).</param>
    public ToastNotificationDelivery(Func<NotificationPermission>? permission = null) =>
        this.permission = permission ?? (static () => NotificationPermission.Granted);

    public string Name => "in-window toast";

    public bool SchedulesItself => false;

    public event Action<int>? Clicked;

    /// <summary>The overlay, once the first toast was shown.</summary>
    public NotificationToast? Toast => EngineObject.IsAlive(toast) ? toast : null;

    public void CreateChannel(NotificationChannel channel)
    {
    }

    public void Schedule(LocalNotification notification, NotificationChannel channel)
    {
    }

    public void Show(LocalNotification notification, NotificationChannel channel) => Ensure().Enqueue(notification);

    public void Cancel(int id) => Toast?.Withdraw(id);

    public void RequestPermission(Action<NotificationPermission> answer)
    {
        var result = permission();
        MainThreadQueue.Post(() => answer(result));
    }

    public void Dispose()
    {
        if (Toast is { } t)
        {
            EngineObject.DestroyImmediate(t.SceneObject);
        }

        toast = null;
    }

    private NotificationToast Ensure()
    {
        if (Toast is { } t)
        {
            return t;
        }

        toast = NotificationToast.Create();
        toast.Clicked += id => Clicked?.Invoke(id);
        return toast;
    }
}
