using Engine;

namespace MyGame.Notifications;

/// <summary>
/// The desktop's choice: the freedesktop notification service when the session bus offers one, otherwise (and
/// for anything the service refuses) the in-window toast. The bus is probed in the background, so the first frame
/// never waits for it; notifications due before the answer show as toasts.
/// </summary>
public sealed class DesktopNotificationDelivery : INotificationDelivery, IDisposable
{
    private readonly ToastNotificationDelivery toast = new();
    private FreedesktopNotifications? bus;
    private bool disposed;

    /// <param name="busAddress">The bus to probe; the session bus when null.</param>
    public DesktopNotificationDelivery(string? busAddress = null)
    {
        toast.Clicked += RaiseClicked;
        Probe = FreedesktopNotifications.ConnectAsync(busAddress);
        Probe.ContinueWith(t => MainThreadQueue.Post(() => Adopt(t.Result)), TaskContinuationOptions.OnlyOnRanToCompletion);
    }

    /// <summary>The probe of the bus; done once the choice is made.</summary>
    public Task<FreedesktopNotifications?> Probe { get; }

    public string Name => Bus?.Name ?? toast.Name;

    /// <summary>The bus delivery, once the probe found a service.</summary>
    public FreedesktopNotifications? Bus => bus;

    public ToastNotificationDelivery Toast => toast;

    public bool SchedulesItself => false;

    public event Action<int>? Clicked;

    public void CreateChannel(NotificationChannel channel)
    {
    }

    public void Schedule(LocalNotification notification, NotificationChannel channel)
    {
    }

    public void Show(LocalNotification notification, NotificationChannel channel)
    {
        if (bus is not null)
        {
            bus.Show(notification, channel);
        }
        else
        {
            toast.Show(notification, channel);
        }
    }

    public void Cancel(int id)
    {
        bus?.Cancel(id);
        toast.Cancel(id);
    }

    public void RequestPermission(Action<NotificationPermission> answer) => ((INotificationDelivery?)bus ?? toast).RequestPermission(answer);

    public void Dispose()
    {
        disposed = true;
        bus?.Dispose();
        bus = null;
        toast.Dispose();
        if (!Probe.IsCompleted)
        {
            // A bus found after the end is closed at once.
            Probe.ContinueWith(t => t.Result?.Dispose(), TaskContinuationOptions.OnlyOnRanToCompletion);
        }
    }

    private void Adopt(FreedesktopNotifications? found)
    {
        if (disposed || found is null)
        {
            found?.Dispose();
            return;
        }

        bus = found;
        bus.Clicked += RaiseClicked;
        bus.Failed += (n, _) => toast.Show(n, new NotificationChannel(n.ChannelId, n.ChannelId, NotificationImportance.Default));
    }

    private void RaiseClicked(int id) => Clicked?.Invoke(id);
}
