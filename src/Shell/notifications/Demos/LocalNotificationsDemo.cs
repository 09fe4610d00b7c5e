/*
 * Builds a test screen for local notifications and keeps its texts current. Build lays out the
 * labels and buttons and hands three text blocks to a NotificationsPanel; the buttons act on the
 * static LocalNotifications manager, never on the panel. The panel polls the manager each Update
 * for status and pending entries, while shown, clicked and permission events reach it through
 * handlers that append to a short log. Its Awake must have run before the "rewards" channel used
 * by one button exists.
 */
using System.Globalization;
using System.Text;
using Engine;
using Engine.Demos;
using Engine.UI;
using MyGame.Notifications;

namespace Shell.Demos;

/// <summary>
/// Local notifications: buttons schedule, repeat, reschedule and cancel them and ask for the permission; the
/// screen lists the pending ones with their countdowns and what was shown and clicked. Where the app did not start
/// the manager (headless tests), the demo starts it with the in-window toast and stops it when it goes away.
/// </summary>
public sealed class LocalNotificationsDemo : DemoScene
{
    public override string Title => "Shell: local notifications";

    /// <summary>
    /// Null until Build has run, despite the non-nullable type.
    /// </summary>
    public NotificationsPanel Panel { get; private set; } = null!;

    public override void Build()
    {
        var root = DemoKit.Canvas().Transform;
        DemoKit.Add<Image>(root, "Background", new Vector2(720, 1560), Vector2.Zero).Color = new Color(0.09f, 0.1f, 0.14f, 1f);
        DemoKit.Label(root, "Local notifications", new Vector2(660, 70), new Vector2(0, 640), 46, Color.White);
        var status = DemoKit.TextBlock(root, new Vector2(660, 90), new Vector2(0, 555), 28, new Color(1f, 0.9f, 0.55f, 1f));
        var pending = DemoKit.TextBlock(root, new Vector2(660, 330), new Vector2(0, -120), 28, Color.White);
        var events = DemoKit.TextBlock(root, new Vector2(660, 300), new Vector2(0, -480), 26, new Color(0.7f, 0.85f, 1f, 1f));
        Panel = root.SceneObject.AddComponent<NotificationsPanel>()!;
        Panel.Status = status;
        Panel.PendingList = pending;
        Panel.EventList = events;

        // Each action reads the manager when clicked, so it works on the entries pending at that
        // moment rather than at build time.
        var buttons = new (string Caption, Action Click)[]
        {
            ("In 3 s", () => LocalNotifications.Schedule("Energy is full", "Come back and merge!", TimeSpan.FromSeconds(3), data: "screen=board")),
            ("Every 5 s", () => LocalNotifications.Schedule("Chest ready", "A free chest is waiting", TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(5), "rewards", "screen=chest")),
            ("First +10 s", () => First(id => LocalNotifications.Reschedule(id, TimeSpan.FromSeconds(10)))),
            ("Cancel first", () => First(id => LocalNotifications.Cancel(id))),
            ("Cancel all", LocalNotifications.CancelAll),
            ("Permission", () => LocalNotifications.RequestPermission()),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            // Two columns, with integer division giving the row: i = 0 lands at (-165, 440), i = 3
            // at (165, 340) and i = 5 at (165, 240).
            var position = new Vector2(i % 2 == 0 ? -165 : 165, 440 - (i / 2 * 100));
            DemoKit.Button(root, buttons[i].Caption, new Vector2(310, 84), position, buttons[i].Click);
        }
    }

    /// <summary>
    /// Runs the action on the id of the entry at index 0 of the pending list; with nothing pending
    /// the click does nothing.
    /// </summary>
    private static void First(Action<int> act)
    {
        if (LocalNotifications.Pending.Count > 0)
        {
            act(LocalNotifications.Pending[0].Id);
        }
    }

    /// <summary>Keeps the screen's texts in step with the manager and owns the manager when the demo started it.</summary>
    public sealed class NotificationsPanel : Behaviour
    {
        private readonly List<string> events = new();
        private readonly StringBuilder text = new();
        /// <summary>
        /// True only when Awake started the manager here. A manager the app had already started
        /// stays running when the panel is destroyed.
        /// </summary>
        private bool ownsManager;

        public RichText? Status { get; set; }

        public RichText? PendingList { get; set; }

        public RichText? EventList { get; set; }

        /// <summary>The lines of the event list, newest last.</summary>
        public IReadOnlyList<string> Events => events;

        protected override void Awake()
        {
            if (!LocalNotifications.IsStarted)
            {
                // The manager owns the delivery from here on and disposes it when it stops.
#pragma warning disable CA2000
                LocalNotifications.Start(new ToastNotificationDelivery(), new NotificationOptions
                {
                    StorePath = Path.Combine(AppFacts.PersistentDataPath, "notifications-demo.json"),
                });
#pragma warning restore CA2000
                ownsManager = true;
            }

            LocalNotifications.CreateChannel("rewards", "Rewards", NotificationImportance.High);
            // These events are static and outlive the panel, so each subscription needs its match
            // in OnDestroy; otherwise a destroyed panel would stay referenced and go on receiving
            // events.
            LocalNotifications.Delivered += OnDelivered;
            LocalNotifications.Clicked += OnClicked;
            LocalNotifications.PermissionAnswered += OnPermission;
        }

        protected override void Update()
        {
            // The text blocks are assigned after the component is added, and each may be missing,
            // so each is checked on its own.
            if (Status is not null)
            {
                Status.Content = $"Delivery: {LocalNotifications.Delivery?.Name ?? "none"}\nPermission: {LocalNotifications.Permission}{(LocalNotifications.PermissionPending ? " (asking...)" : "")}";
            }

            if (PendingList is null)
            {
                return;
            }

            // One builder is reused for the text of every frame, so it must be emptied first or
            // the list would grow without end.
            text.Clear();
            var now = WallClock.UtcNow;
            var pending = LocalNotifications.Pending;
            text.Append(CultureInfo.InvariantCulture, $"Pending ({pending.Count}):");
            // Lists at most six entries, while the heading above gives the full count: with nine
            // pending it reads "Pending (9):" over six lines.
            foreach (var n in pending.Take(6))
            {
                // An entry whose fire time has passed but is still pending shows 0.0 s instead of
                // a negative countdown.
                var left = Math.Max(0, (n.FireTime - now).TotalSeconds);
                var repeat = n.Repeat is { } r ? $", every {r.TotalSeconds:0} s" : "";
                text.Append('\n').Append(CultureInfo.InvariantCulture, $"#{n.Id} {n.Title} in {left:0.0} s{repeat}");
            }

            PendingList.Content = text.ToString();
        }

        protected override void OnDestroy()
        {
            // The handlers come off before the manager is stopped, so nothing raised while
            // stopping reaches this panel.
            LocalNotifications.Delivered -= OnDelivered;
            LocalNotifications.Clicked -= OnClicked;
            LocalNotifications.PermissionAnswered -= OnPermission;
            if (ownsManager)
            {
                LocalNotifications.Stop();
            }
        }

        private void OnDelivered(LocalNotification n) => Add($"shown #{n.Id} {n.Title}");

        private void OnClicked(LocalNotification n) => Add($"clicked #{n.Id}, data {n.Data ?? "(none)"}");

        private void OnPermission(NotificationPermission p) => Add("permission: " + p);

        /// <summary>
        /// Keeps the newest eight lines: a ninth pushes out the oldest at index 0. The log is kept
        /// even without a text block, so Events can be read either way.
        /// </summary>
        private void Add(string line)
        {
            events.Add(line);
            if (events.Count > 8)
            {
                events.RemoveAt(0);
            }

            if (EventList is not null)
            {
                EventList.Content = "Events:\n" + string.Join('\n', events);
            }
        }
    }
}
