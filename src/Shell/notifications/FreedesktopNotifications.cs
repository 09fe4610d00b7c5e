using Engine;
using Tmds.DBus.Protocol;

namespace MyGame.Notifications;

/// <summary>
/// Shows notifications through the freedesktop notification service on a D-Bus session bus, and reports the
/// service's "default" action (a click on the notification) back as a click.
/// </summary>
/// <remarks>
/// Calls go out without blocking the frame; the answers, click signals and failures are handed back through the
/// main-thread queue. The service numbers notifications itself, so its ids are mapped to the manager's.
/// </remarks>
public sealed class FreedesktopNotifications : INotificationDelivery, IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string InterfaceName = "org.freedesktop.Notifications";

    /// <summary>The action key a click on the notification's body invokes.</summary>
    public const string DefaultAction = "default";

    private readonly object gate = new();
    private readonly DBusConnection connection;
    private readonly Dictionary<uint, int> byServiceId = new();
    private readonly Dictionary<int, uint> byOwnId = new();
    private readonly List<IDisposable> watches = new();

    // A click or close signal can overtake the answer that tells which service id a notification got.
    private readonly HashSet<uint> earlyClicks = new();
    private readonly HashSet<uint> earlyCloses = new();

    // A cancel can also overtake that answer: the shows still waiting for theirs, so the cancel reaches them.
    private readonly Dictionary<int, List<PendingShow>> pending = new();
    private readonly string owner;
    private bool disposed;

    private FreedesktopNotifications(DBusConnection connection, string serverName, string owner)
    {
        this.connection = connection;
        ServerName = serverName;
        this.owner = owner;
    }

    public string Name => "freedesktop notifications (" + ServerName + ")";

    /// <summary>The name the notification service gives for itself.</summary>
    public string ServerName { get; }

    public bool SchedulesItself => false;

    public event Action<int>? Clicked;

    /// <summary>Raised on the main thread when a call to the service failed, with the notification it was for.</summary>
    public event Action<LocalNotification, string>? Failed;

    /// <summary>
    /// Connects to the bus at <paramref name="address"/> (the session bus when null) and checks that a notification
    /// service answers; null when there is no bus or no service, with the reason logged at info level.
    /// </summary>
    public static Task<FreedesktopNotifications?> ConnectAsync(string? address = null, CancellationToken cancellationToken = default) =>
        // The connection's reading loop keeps the synchronization context it starts on; a blocked caller's
        // context would hold every later answer back, so it starts on none.
        Task.Run(() => ConnectCoreAsync(address, cancellationToken), cancellationToken);

    private static async Task<FreedesktopNotifications?> ConnectCoreAsync(string? address, CancellationToken cancellationToken)
    {
        address ??= DBusAddress.Session;
        if (string.IsNullOrEmpty(address))
        {
            Log.Info("Notifications: no D-Bus session bus; notifications show in the window.");
            return null;
        }

        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().AsTask().WaitAsync(cancellationToken).ConfigureAwait(false);
            var server = await GetServerNameAsync(connection).WaitAsync(cancellationToken).ConfigureAwait(false);
            var owner = await GetOwnerAsync(connection).WaitAsync(cancellationToken).ConfigureAwait(false);
            var result = new FreedesktopNotifications(connection, server, owner);
            await result.WatchAsync().WaitAsync(cancellationToken).ConfigureAwait(false);
            Log.Info("Notifications: using the notification service " + server + " on the session bus.");
            return result;
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or OperationCanceledException or TimeoutException or System.Net.Sockets.SocketException or ArgumentException)
        {
            connection.Dispose();
            Log.Info("Notifications: no notification service on the session bus (" + e.Message + "); notifications show in the window.");
            return null;
        }
    }

    public void CreateChannel(NotificationChannel channel)
    {
    }

    public void Schedule(LocalNotification notification, NotificationChannel channel)
    {
    }

    public void Show(LocalNotification notification, NotificationChannel channel)
    {
        uint replaces;
        var show = new PendingShow();
        lock (gate)
        {
            byOwnId.TryGetValue(notification.Id, out replaces);
            if (!pending.TryGetValue(notification.Id, out var shows))
            {
                pending[notification.Id] = shows = new List<PendingShow>();
            }

            shows.Add(show);
        }

        // Off the caller's synchronization context: the frame never waits for the bus, nor the bus for a frame.
        _ = Task.Run(() => NotifyAsync(notification, channel, replaces, show));
    }

    public void Cancel(int id)
    {
        uint serviceId;
        lock (gate)
        {
            if (pending.TryGetValue(id, out var shows))
            {
                foreach (var show in shows)
                {
                    show.Cancelled = true;
                }
            }

            if (!byOwnId.Remove(id, out serviceId))
            {
                return;
            }

            byServiceId.Remove(serviceId);
        }

        _ = Task.Run(() => CloseAsync(serviceId));
    }

    /// <summary>A desktop service shows whatever it is sent; the answer is yes.</summary>
    public void RequestPermission(Action<NotificationPermission> answer) => MainThreadQueue.Post(() => answer(NotificationPermission.Granted));

    public void Dispose()
    {
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
        }

        foreach (var watch in watches)
        {
            watch.Dispose();
        }

        connection.Dispose();
    }

    /// <summary>The notification's urgency hint: 0 low, 1 normal, 2 critical.</summary>
    internal static byte Urgency(NotificationImportance importance) => importance switch
    {
        NotificationImportance.Low => 0,
        NotificationImportance.High => 2,
        _ => 1,
    };

    private static async Task<string> GetServerNameAsync(DBusConnection connection)
    {
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader(ServiceName, ObjectPath, InterfaceName, "GetServerInformation", null, MessageFlags.None);
            message = writer.CreateMessage();
        }

        return await connection.CallMethodAsync(message, static (Message m, object? _) =>
        {
            var reader = m.GetBodyReader();
            var name = reader.ReadString();
            reader.ReadString();
            var version = reader.ReadString();
            return name + " " + version;
        }, null).ConfigureAwait(false);
    }

    // Signals are taken only from the connection that owns the service's name, so no other program on the bus
    // can fake a click.
    private static async Task<string> GetOwnerAsync(DBusConnection connection)
    {
        MessageBuffer message;
        using (var writer = connection.GetMessageWriter())
        {
            writer.WriteMethodCallHeader("org.freedesktop.DBus", "/org/freedesktop/DBus", "org.freedesktop.DBus", "GetNameOwner", "s", MessageFlags.None);
            writer.WriteString(ServiceName);
            message = writer.CreateMessage();
        }

        return await connection.CallMethodAsync(message, static (Message m, object? _) => m.GetBodyReader().ReadString(), null).ConfigureAwait(false);
    }

    private async Task WatchAsync()
    {
        watches.Add(await connection.WatchSignalAsync(owner, ObjectPath, InterfaceName, "ActionInvoked",
            static (Message m, object? _) =>
            {
                var reader = m.GetBodyReader();
                return (reader.ReadUInt32(), reader.ReadString());
            },
            (Notification<(uint Id, string Action)> signal) =>
            {
                if (signal.HasValue && signal.Value.Action == DefaultAction)
                {
                    OnServiceClick(signal.Value.Id);
                }
            }, ObserverFlags.None, false, null).ConfigureAwait(false));
        watches.Add(await connection.WatchSignalAsync(owner, ObjectPath, InterfaceName, "NotificationClosed",
            static (Message m, object? _) => m.GetBodyReader().ReadUInt32(),
            (Notification<uint> signal) =>
            {
                if (signal.HasValue)
                {
                    Forget(signal.Value);
                }
            }, ObserverFlags.None, false, null).ConfigureAwait(false));
    }

    private async Task NotifyAsync(LocalNotification notification, NotificationChannel channel, uint replaces, PendingShow show)
    {
        try
        {
            MessageBuffer message;
            using (var writer = connection.GetMessageWriter())
            {
                writer.WriteMethodCallHeader(ServiceName, ObjectPath, InterfaceName, "Notify", "susssasa{sv}i", MessageFlags.None);
                writer.WriteString(AppFacts.ProductName);
                writer.WriteUInt32(replaces);
                writer.WriteString("");
                writer.WriteString(notification.Title);
                writer.WriteString(notification.Text);
                var actions = writer.WriteArrayStart(DBusType.String);
                writer.WriteString(DefaultAction);
                writer.WriteString("Open");
                writer.WriteArrayEnd(actions);
                var hints = writer.WriteDictionaryStart();
                writer.WriteDictionaryEntryStart();
                writer.WriteString("urgency");
                writer.WriteVariantByte(Urgency(channel.Importance));
                writer.WriteDictionaryEntryStart();
                writer.WriteString("x-channel");
                writer.WriteVariantString(channel.Id);
                writer.WriteDictionaryEnd(hints);
                writer.WriteInt32(-1);
                message = writer.CreateMessage();
            }

            var serviceId = await connection.CallMethodAsync(message, static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
            var clickedEarly = false;
            bool cancelled;
            lock (gate)
            {
                cancelled = Settle(notification.Id, show);
                if (byOwnId.Remove(notification.Id, out var old))
                {
                    byServiceId.Remove(old);
                }

                clickedEarly = earlyClicks.Remove(serviceId);
                var closedEarly = earlyCloses.Remove(serviceId);
                if (!closedEarly && !cancelled)
                {
                    byOwnId[notification.Id] = serviceId;
                    byServiceId[serviceId] = notification.Id;
                }
            }

            if (cancelled)
            {
                // Cancelled while the service was still answering: it is on the desktop now and must go again.
                await CloseAsync(serviceId).ConfigureAwait(false);
                return;
            }

            if (clickedEarly)
            {
                MainThreadQueue.Post(() => Clicked?.Invoke(notification.Id));
            }
        }
        catch (Exception e)
        {
            bool cancelled;
            lock (gate)
            {
                cancelled = Settle(notification.Id, show);
            }

            if (cancelled)
            {
                // The fallback would show a notification the game has already taken back.
                MainThreadQueue.Post(() => Log.Info($"Notifications: the notification service refused \"{notification.Title}\", which was cancelled meanwhile ({e.Message})."));
                return;
            }

            // Nothing waits for this call: every failure must reach the main thread, or the notification is lost.
            MainThreadQueue.Post(() =>
            {
                Log.Warning($"Notifications: the notification service refused \"{notification.Title}\" ({e.Message}).");
                Failed?.Invoke(notification, e.Message);
            });
        }
    }

    private async Task CloseAsync(uint serviceId)
    {
        try
        {
            MessageBuffer message;
            using (var writer = connection.GetMessageWriter())
            {
                writer.WriteMethodCallHeader(ServiceName, ObjectPath, InterfaceName, "CloseNotification", "u", MessageFlags.None);
                writer.WriteUInt32(serviceId);
                message = writer.CreateMessage();
            }

            await connection.CallMethodAsync(message).ConfigureAwait(false);
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or ObjectDisposedException or InvalidOperationException)
        {
            // A notification the service already closed cannot be closed again; nothing is lost.
            MainThreadQueue.Post(() => Log.Info("Notifications: close of notification " + serviceId + " failed: " + e.Message));
        }
    }

    /// <summary>Takes a show off the waiting list once its answer came; whether it was cancelled meanwhile. Under the gate.</summary>
    private bool Settle(int id, PendingShow show)
    {
        if (pending.TryGetValue(id, out var shows))
        {
            shows.Remove(show);
            if (shows.Count == 0)
            {
                pending.Remove(id);
            }
        }

        return show.Cancelled;
    }

    private void OnServiceClick(uint serviceId)
    {
        int own;
        lock (gate)
        {
            if (!byServiceId.TryGetValue(serviceId, out own))
            {
                Remember(earlyClicks, serviceId);
                return;
            }
        }

        MainThreadQueue.Post(() => Clicked?.Invoke(own));
    }

    private void Forget(uint serviceId)
    {
        lock (gate)
        {
            if (byServiceId.Remove(serviceId, out var own))
            {
                byOwnId.Remove(own);
            }
            else
            {
                Remember(earlyCloses, serviceId);
            }
        }
    }

    // Ids of other programs' notifications also pass by; only a few recent ones are worth keeping.
    private static void Remember(HashSet<uint> set, uint id)
    {
        if (set.Count >= 64)
        {
            set.Clear();
        }

        set.Add(id);
    }

    private sealed class PendingShow
    {
        public bool Cancelled;
    }
}
