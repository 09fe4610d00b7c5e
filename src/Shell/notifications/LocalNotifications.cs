using Engine;

namespace MyGame.Notifications;

/// <summary>
/// Local notifications for the game's code: channels, scheduling by fire time or delay with an optional repeat,
/// rescheduling and cancelling by id, the permission request, and the pending list kept across restarts.
/// </summary>
/// <remarks>
/// Times come from <see cref="NotificationOptions.Clock"/> (the engine's wall clock unless a test injects one) and
/// are checked once per frame on the main thread. A notification whose time passed while the app was closed is
/// shown once at start when it is at most <see cref="NotificationOptions.MissedGrace"/> late and dropped when it is
/// later (a reminder hours late only confuses); a repeating one is shown at most once for all the occurrences it
/// missed and moves on to its next time in the future. Where the platform keeps the schedule itself (it fired them
/// while the app was closed), missed ones are only taken off the list. Fired one-shot notifications drop out.
/// </remarks>
public static class LocalNotifications
{
    /// <summary>The channel a notification goes to when none is named; made on start.</summary>
    public const string DefaultChannelId = "default";

    /// <summary>Name of the persistent object whose frame step fires Current.Due notifications.</summary>
    public const string ObjectName = "[LocalNotifications]";

    /// <summary>How many shown notifications are remembered for late clicks.</summary>
    public const int DeliveredKept = 20;

    /// <summary>Shortest repeat interval accepted.</summary>
    public static readonly TimeSpan MinRepeat = TimeSpan.FromSeconds(1);

    // A new world starts without a manager; the game starts it again.
    private static readonly WorldLocal<Session> session = new(() => new Session());

    private static Session Current => session.Value;

    private static Task<(string Path, NotificationState State)>? prepared;

    /// <summary>Raised when a notification is shown (or, where the platform keeps the schedule, when its time has come).</summary>
    public static event Action<LocalNotification>? Delivered;

    /// <summary>Raised on the main thread when the player clicks a notification; this is how a click reaches the game.</summary>
    public static event Action<LocalNotification>? Clicked;

    /// <summary>Raised when the permission answer arrives.</summary>
    public static event Action<NotificationPermission>? PermissionAnswered;

    /// <summary>True between <see cref="Start"/> and <see cref="Stop"/>.</summary>
    public static bool IsStarted => Current.Delivery is not null;

    /// <summary>The Current.Delivery in use, while started.</summary>
    public static INotificationDelivery? Delivery => Current.Delivery;

    public static NotificationPermission Permission => Current.State.Permission;

    /// <summary>True while the permission request waits for its answer.</summary>
    public static bool PermissionPending => Current.PermissionAsked;

    /// <summary>The player's own switch; off keeps the schedule and shows nothing. Kept across restarts.</summary>
    public static bool Enabled
    {
        get => Current.State.Enabled;
        set
        {
            if (Current.State.Enabled == value)
            {
                return;
            }

            Current.State.Enabled = value;
            Save();
        }
    }

    public static IReadOnlyList<NotificationChannel> Channels => Current.State.Channels;

    /// <summary>Notifications still to fire, soonest first.</summary>
    public static IReadOnlyList<LocalNotification> Pending => Current.State.Pending.OrderBy(n => n.FireTime).ThenBy(n => n.Id).ToList();

    /// <summary>
    /// Reads the saved schedule on a worker ahead of <see cref="Start"/> with the same options, which then takes it over:
    /// the first read sets up the JSON reader, tens of milliseconds the launch can spend while its window opens.
    /// </summary>
    /// <returns>The read, for callers that want to know when it is done.</returns>
    public static Task Prepare(NotificationOptions? options = null)
    {
        var path = StorePath(options ?? new NotificationOptions());
        var read = Task.Run(() => (path, new NotificationStore(path).Load()));
        Volatile.Write(ref prepared, read);
        return read;
    }

    /// <summary>Loads the saved schedule, applies the missed-while-closed rule and starts firing through the Current.Delivery.</summary>
    public static void Start(INotificationDelivery notificationDelivery, NotificationOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(notificationDelivery);
        Stop();
        Current.Settings = options ?? new NotificationOptions();
        Current.Delivery = notificationDelivery;
        Current.Store = new NotificationStore(StorePath(Current.Settings));
        Current.State = TakePrepared(Current.Store.Path) ?? Current.Store.Load();
        Current.Delivery.Clicked += OnClicked;
        if (!Current.State.Channels.Any(c => c.Id == DefaultChannelId))
        {
            Current.State.Channels.Insert(0, new NotificationChannel(DefaultChannelId, "General", NotificationImportance.Default));
        }

        foreach (var channel in Current.State.Channels)
        {
            Current.Delivery.CreateChannel(channel);
        }

        CatchUp();
        Save();
        Engine.Services.DebugConsole.LocalDataCleared += ForgetAll;
        var holder = new SceneObject(ObjectName);
        SceneObject.DontDestroyOnLoad(holder);
        holder.AddComponent<NotificationTicker>();
    }

    private static string StorePath(NotificationOptions settings) => settings.StorePath ?? Path.Combine(AppFacts.PersistentDataPath, "notifications.json");

    /// <summary>The schedule <see cref="Prepare"/> read, when it read the file at <paramref name="path"/>; it is taken once.</summary>
    private static NotificationState? TakePrepared(string path)
    {
        var task = Interlocked.Exchange(ref prepared, null);
        if (task is null)
        {
            return null;
        }

        // The worker only reads a file: it cannot be waiting for this thread.
#pragma warning disable RS0030
        var (read, state) = task.GetAwaiter().GetResult();
#pragma warning restore RS0030
        return read == path ? state : null;
    }

    /// <summary>Stops firing; the saved schedule stays for the next start.</summary>
    public static void Stop()
    {
        if (Current.Delivery is null)
        {
            return;
        }

        Current.Delivery.Clicked -= OnClicked;
        Engine.Services.DebugConsole.LocalDataCleared -= ForgetAll;
        (Current.Delivery as IDisposable)?.Dispose();
        Current.Delivery = null;
        Current.Store = null;
        Current.State = new NotificationState();
        Current.Due.Clear();
        Current.PermissionAsked = false;
        var holder = SceneObject.Find(ObjectName);
        if (EngineObject.IsAlive(holder))
        {
            EngineObject.DestroyImmediate(holder!);
        }
    }

    /// <summary>Adds a channel or changes the name and importance of one with the same id.</summary>
    public static NotificationChannel? CreateChannel(string id, string name, NotificationImportance importance = NotificationImportance.Default)
    {
        if (!RequireStarted() || string.IsNullOrWhiteSpace(id))
        {
            Log.Error("LocalNotifications: a channel needs an id.");
            return null;
        }

        var channel = new NotificationChannel(id, string.IsNullOrWhiteSpace(name) ? id : name, importance);
        var index = Current.State.Channels.FindIndex(c => c.Id == id);
        if (index >= 0)
        {
            Current.State.Channels[index] = channel;
        }
        else
        {
            Current.State.Channels.Add(channel);
        }

        Current.Delivery!.CreateChannel(channel);
        Save();
        return channel;
    }

    /// <summary>Schedules a notification for a point in time; returns its id, or 0 when refused (the reason is logged).</summary>
    public static int Schedule(string title, string text, DateTimeOffset fireTime, TimeSpan? repeat = null, string? channelId = null, string? data = null)
    {
        if (!RequireStarted() || !Check(title, repeat, channelId ?? DefaultChannelId))
        {
            return 0;
        }

        var notification = new LocalNotification
        {
            Id = Current.State.NextId++,
            Title = title,
            Text = text ?? "",
            FireTime = fireTime.ToUniversalTime(),
            Repeat = repeat,
            ChannelId = channelId ?? DefaultChannelId,
            Data = data,
        };
        Current.State.Pending.Add(notification);
        HandOver(notification);
        Save();
        return notification.Id;
    }

    /// <summary>Schedules a notification after a delay from now.</summary>
    public static int Schedule(string title, string text, TimeSpan delay, TimeSpan? repeat = null, string? channelId = null, string? data = null) =>
        RequireStarted() ? Schedule(title, text, Now + (delay < TimeSpan.Zero ? TimeSpan.Zero : delay), repeat, channelId, data) : 0;

    /// <summary>Moves a pending notification to another time; false when no pending one has the id.</summary>
    public static bool Reschedule(int id, DateTimeOffset fireTime)
    {
        if (!RequireStarted())
        {
            return false;
        }

        var index = Current.State.Pending.FindIndex(n => n.Id == id);
        if (index < 0)
        {
            Log.Warning($"LocalNotifications: no pending notification {id} to reschedule.");
            return false;
        }

        var moved = Current.State.Pending[index] with { FireTime = fireTime.ToUniversalTime() };
        Current.State.Pending[index] = moved;
        HandOver(moved);
        Save();
        return true;
    }

    public static bool Reschedule(int id, TimeSpan delay) => RequireStarted() && Reschedule(id, Now + (delay < TimeSpan.Zero ? TimeSpan.Zero : delay));

    /// <summary>Takes a pending notification off the schedule (and a shown one off the screen); false when the id is unknown.</summary>
    public static bool Cancel(int id)
    {
        if (!RequireStarted())
        {
            return false;
        }

        var removed = Current.State.Pending.RemoveAll(n => n.Id == id) > 0;
        Current.Delivery!.Cancel(id);
        if (removed)
        {
            Save();
        }

        return removed;
    }

    public static void CancelAll()
    {
        if (!RequireStarted())
        {
            return;
        }

        foreach (var n in Current.State.Pending)
        {
            Current.Delivery!.Cancel(n.Id);
        }

        Current.State.Pending.Clear();
        Save();
    }

    /// <summary>Asks the player for the permission; the answer also comes through <see cref="PermissionAnswered"/>.</summary>
    public static void RequestPermission(Action<NotificationPermission>? answer = null)
    {
        if (!RequireStarted())
        {
            return;
        }

        Current.PermissionAsked = true;
        var asked = Current.Delivery;
        Current.Delivery!.RequestPermission(result =>
        {
            if (!ReferenceEquals(asked, Current.Delivery))
            {
                return;
            }

            Current.PermissionAsked = false;
            Current.State.Permission = result;
            Save();
            Log.Info("LocalNotifications: permission " + result);
            answer?.Invoke(result);
            PermissionAnswered?.Invoke(result);
        });
    }

    /// <summary>Fires what is Current.Due; the ticker object calls it once per frame.</summary>
    public static void Update()
    {
        if (Current.Delivery is null)
        {
            return;
        }

        var now = Now;
        var changed = Current.Due.Count > 0;
        foreach (var late in Current.Due)
        {
            Fire(late.Notification, late.Show);
        }

        Current.Due.Clear();

        // Due ones fire soonest first, so two in one frame reach the player in their order.
        foreach (var n in Current.State.Pending.Where(p => p.FireTime <= now).OrderBy(p => p.FireTime).ThenBy(p => p.Id).ToList())
        {
            // An earlier one's listeners may have cancelled it in the meantime.
            var i = Current.State.Pending.IndexOf(n);
            if (i < 0)
            {
                continue;
            }

            changed = true;
            if (n.Repeat is { } repeat)
            {
                Current.State.Pending[i] = n with { FireTime = NextAfter(n.FireTime, repeat, now) };
            }
            else
            {
                Current.State.Pending.RemoveAt(i);
            }

            Fire(n, !Current.Delivery.SchedulesItself);
        }

        if (changed)
        {
            Save();
        }
    }

    private static DateTimeOffset Now => Current.Settings.Clock();

    // Clearing the local data (the debug console) takes the schedule, the answers and the ids with it.
    private static void ForgetAll()
    {
        CancelAll();
        var channels = Current.State.Channels;
        Current.State = new NotificationState { Channels = channels };
        Save();
    }

    private static void CatchUp()
    {
        var now = Now;
        for (var i = Current.State.Pending.Count - 1; i >= 0; i--)
        {
            var n = Current.State.Pending[i];
            if (n.FireTime > now)
            {
                continue;
            }

            var lastMissed = n.Repeat is { } repeat ? NextAfter(n.FireTime, repeat, now) - repeat : n.FireTime;
            var show = !Current.Delivery!.SchedulesItself && now - lastMissed <= Current.Settings.MissedGrace;
            if (show)
            {
                Current.Due.Add(new PendingDelivery(n with { FireTime = lastMissed }, true));
            }
            else if (!Current.Delivery.SchedulesItself)
            {
                Log.Info($"LocalNotifications: \"{n.Title}\" ({n.Id}) was Current.Due while the app was closed and is too late to show; dropped.");
            }

            if (n.Repeat is { } interval)
            {
                Current.State.Pending[i] = n with { FireTime = NextAfter(n.FireTime, interval, now) };
            }
            else
            {
                Current.State.Pending.RemoveAt(i);
            }
        }
    }

    /// <summary>The first occurrence after <paramref name="now"/>; a repeat never fires twice for one frame's lateness.</summary>
    private static DateTimeOffset NextAfter(DateTimeOffset fireTime, TimeSpan repeat, DateTimeOffset now)
    {
        var steps = (now - fireTime).Ticks / repeat.Ticks + 1;
        return fireTime + TimeSpan.FromTicks(steps * repeat.Ticks);
    }

    private static void Fire(LocalNotification n, bool show)
    {
        var channel = Current.State.Channels.FirstOrDefault(c => c.Id == n.ChannelId) ?? Current.State.Channels[0];
        if (show)
        {
            if (!Current.State.Enabled)
            {
                Log.Info($"LocalNotifications: \"{n.Title}\" ({n.Id}) not shown, notifications are switched off.");
                return;
            }

            if (Current.State.Permission == NotificationPermission.Denied)
            {
                Log.Info($"LocalNotifications: \"{n.Title}\" ({n.Id}) not shown, the player refused notifications.");
                return;
            }

            Current.Delivery!.Show(n, channel);
        }

        Current.State.Delivered.RemoveAll(d => d.Id == n.Id);
        Current.State.Delivered.Add(n);
        if (Current.State.Delivered.Count > DeliveredKept)
        {
            Current.State.Delivered.RemoveRange(0, Current.State.Delivered.Count - DeliveredKept);
        }

        Delivered?.Invoke(n);
    }

    private static void HandOver(LocalNotification n)
    {
        if (Current.Delivery!.SchedulesItself)
        {
            Current.Delivery.Schedule(n, Current.State.Channels.First(c => c.Id == n.ChannelId));
        }
    }

    private static void OnClicked(int id)
    {
        var n = Current.State.Delivered.LastOrDefault(d => d.Id == id) ?? Current.State.Pending.FirstOrDefault(p => p.Id == id) ?? new LocalNotification { Id = id };
        Log.Info($"LocalNotifications: clicked \"{n.Title}\" ({id})");
        Clicked?.Invoke(n);
    }

    private static bool Check(string title, TimeSpan? repeat, string channelId)
    {
        if (string.IsNullOrWhiteSpace(title))
        {
            Log.Error("LocalNotifications: a notification needs a title; not scheduled.");
            return false;
        }

        if (repeat is { } r && r < MinRepeat)
        {
            Log.Error($"LocalNotifications: repeat interval {r} is shorter than {MinRepeat}; not scheduled.");
            return false;
        }

        if (!Current.State.Channels.Any(c => c.Id == channelId))
        {
            Log.Error($"LocalNotifications: unknown channel \"{channelId}\"; create it first. Not scheduled.");
            return false;
        }

        return true;
    }

    private static bool RequireStarted()
    {
        if (Current.Delivery is not null)
        {
            return true;
        }

        Log.Error("LocalNotifications: call LocalNotifications.Start first; the call was ignored.");
        return false;
    }

    private static void Save() => Current.Store?.Save(Current.State);

    private readonly record struct PendingDelivery(LocalNotification Notification, bool Show);

    private sealed class Session
    {
        public List<PendingDelivery> Due { get; } = new();

        public INotificationDelivery? Delivery { get; set; }

        public NotificationStore? Store { get; set; }

        public NotificationState State { get; set; } = new();

        public NotificationOptions Settings { get; set; } = new();

        public bool PermissionAsked { get; set; }
    }
}
