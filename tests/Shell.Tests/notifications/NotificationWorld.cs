using Engine;
using MyGame.Notifications;
using Shell.Tests.Device;

namespace Shell.Tests.Notifications;

/// <summary>A fresh world with a virtual calendar clock and a schedule file in a temporary folder; "restart" starts the manager again on the same file.</summary>
internal sealed class NotificationWorld : IDisposable
{
    public static readonly DateTimeOffset Epoch = new(2026, 12, 24, 20, 0, 0, TimeSpan.Zero);

    private readonly TempFolder folder = new();

    public NotificationWorld()
    {
        Loop = new EngineLoop();
        Log = new LogLines();
    }

    public EngineLoop Loop { get; private set; }

    public LogLines Log { get; }

    public DateTimeOffset Now { get; set; } = Epoch;

    public string StorePath => folder["notifications.json"];

    public NotificationOptions Options(TimeSpan? grace = null) => new()
    {
        StorePath = StorePath,
        Clock = () => Now,
        MissedGrace = grace ?? TimeSpan.FromHours(1),
    };

    public void Start(INotificationDelivery delivery, TimeSpan? grace = null) => LocalNotifications.Start(delivery, Options(grace));

    /// <summary>Closes the app (a new world drops every object and stops the manager) and starts it again.</summary>
    public void Restart(INotificationDelivery delivery, TimeSpan closedFor, TimeSpan? grace = null)
    {
        Loop = new EngineLoop();
        Now += closedFor;
        Start(delivery, grace);
    }

    /// <summary>Moves the calendar on and runs one frame of the given length.</summary>
    public void Advance(TimeSpan by, float frame = 1f / 60f)
    {
        Now += by;
        Loop.Step(frame);
    }

    public void Dispose()
    {
        LocalNotifications.Stop();
        Log.Dispose();
        folder.Dispose();
        _ = new EngineLoop();
    }
}
