/*
 * Shows the analytics SDK at work against a receiver that runs inside the app. Build lays out the
 * texts and buttons and adds an AnalyticsScreen, whose Awake starts the receiver on a worker
 * thread and then posts StartSdk to the main thread with the address. From then on the buttons
 * track events, OnExchanged moves each event's state along as batches are sent and answered, and
 * Update redraws the texts every frame. The SDK is static and shared by the whole app, so
 * OnDestroy unsubscribes and resets it.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using Engine;
using Engine.Demos;
using Engine.Services;
using Engine.UI;
using Servers;

namespace App.Demos;

/// <summary>
/// The analytics SDK against an analytics receiver of its own: buttons track events, the screen shows each event
/// pending, sent or acknowledged, the super properties and the receiver's answers as they come. Switching the
/// receiver off keeps the events queued (with the sender's growing waits); switching it on sends them, and the
/// receiver's count shows each stored once.
/// </summary>
public sealed class AnalyticsDemo : DemoScene
{
    /// <summary>The application id the demo's events are filed under.</summary>
    public const string AppId = "demo0analytics0screen";

    public override string Title => "App: analytics SDK";

    /// <summary>
    /// Null until Build has run.
    /// </summary>
    public AnalyticsScreen Screen { get; private set; } = null!;

    public override void Build()
    {
        var root = DemoKit.Canvas().Transform;
        DemoKit.Add<Image>(root, "Background", new Vector2(720, 1560), Vector2.Zero).Color = new Color(0.1f, 0.12f, 0.18f, 1f);
        DemoKit.Label(root, "Analytics SDK", new Vector2(660, 70), new Vector2(0, 640), 46, Color.White);
        // The texts are assigned only after AddComponent returns, so the screen checks each for
        // null before writing to it.
        Screen = root.SceneObject.AddComponent<AnalyticsScreen>()!;
        Screen.Status = DemoKit.TextBlock(root, new Vector2(660, 90), new Vector2(0, 555), 26, new Color(1f, 0.9f, 0.55f, 1f));
        Screen.Queue = DemoKit.TextBlock(root, new Vector2(660, 420), new Vector2(0, 60), 24, Color.White);
        Screen.Answers = DemoKit.TextBlock(root, new Vector2(660, 220), new Vector2(0, -330), 22, new Color(0.7f, 0.85f, 1f, 1f));
        DemoKit.Button(root, "Level up", new Vector2(210, 80), new Vector2(-225, 450), () => Screen.TrackEvent("level_up", "level", 7));
        DemoKit.Button(root, "Purchase", new Vector2(210, 80), new Vector2(0, 450), () => Screen.TrackEvent("purchase", "price", 199));
        DemoKit.Button(root, "Open shop", new Vector2(210, 80), new Vector2(225, 450), () => Screen.TrackEvent("shop_open", "from", 1));
        // Screen.ToggleReceiver is bound to the instance as this line runs, so Screen must be set
        // above. The lambdas of the first three buttons read Screen only when pressed.
        DemoKit.Button(root, "Receiver on/off", new Vector2(320, 80), new Vector2(-170, 360), Screen.ToggleReceiver, new Color(0.85f, 0.45f, 0.3f, 1f));
        DemoKit.Button(root, "VIP on/off", new Vector2(320, 80), new Vector2(170, 360), Screen.ToggleVip);
    }

    /// <summary>Runs the receiver and the SDK for the demo and shows their state every frame.</summary>
    [SuppressMessage("Reliability", "CA1001", Justification = "A component lets go of its receiver in OnDestroy.")]
    public sealed class AnalyticsScreen : Behaviour
    {
        /// <summary>
        /// The states, names and order collections are filled together, one entry per event id.
        /// Update looks up both dictionaries for the ids in order, so an id added to order alone
        /// would make it throw.
        /// </summary>
        private readonly Dictionary<string, string> states = new(StringComparer.Ordinal);
        private readonly Dictionary<string, string> names = new(StringComparer.Ordinal);
        private readonly List<string> order = new();
        private readonly List<string> answers = new();
        private readonly StringBuilder text = new();
        private AnalyticsReceiver? receiver;
        private bool vip;
        /// <summary>
        /// Written only by a callback on the main thread, where Update reads it.
        /// </summary>
        private int stored;

        public RichText? Status { get; set; }

        public RichText? Queue { get; set; }

        public RichText? Answers { get; set; }

        /// <summary>The receiver, once it listens.</summary>
        public AnalyticsReceiver? Receiver => receiver;

        /// <summary>The state of a tracked event by id: "pending", "sent" or "acknowledged".</summary>
        public IReadOnlyDictionary<string, string> States => states;

        /// <summary>Events the receiver has stored for the demo's id (counted after each answer).</summary>
        public int Stored => stored;

        public IReadOnlyList<string> AnswerLines => answers;

        /// <summary>
        /// The new event's id is found by comparing the queue before and after the call: with A and
        /// B pending before and A, B and C after, C is the one listed. Presses before the SDK has
        /// started do nothing.
        /// </summary>
        public void TrackEvent(string name, string key, int value)
        {
            if (!Analytics.IsInitialized)
            {
                return;
            }

            var before = Analytics.PendingEvents.Select(e => e.Id).ToHashSet(StringComparer.Ordinal);
            Analytics.Track(name, new Dictionary<string, object?> { [key] = value });
            foreach (var e in Analytics.PendingEvents.Where(e => !before.Contains(e.Id)))
            {
                states[e.Id] = "pending";
                names[e.Id] = e.Name;
                order.Add(e.Id);
            }
        }

        public void ToggleReceiver()
        {
            if (receiver is null)
            {
                return;
            }

            receiver.Down = !receiver.Down;
            AddAnswer(receiver.Down ? "(receiver switched off: it answers 503)" : "(receiver switched on)");
            if (!receiver.Down)
            {
                // Asks for a send at once, so that the queued events need not sit out the rest of
                // a retry wait.
                Analytics.Flush();
            }
        }

        public void ToggleVip()
        {
            // The field keeps the choice, so StartSdk applies it when the button was pressed
            // before the SDK was ready.
            vip = !vip;
            Analytics.SetSuperProperties(new Dictionary<string, object?> { ["app_ver"] = AppFacts.Version, ["vip"] = vip });
        }

        protected override void Awake()
        {
            var folder = Path.Combine(AppFacts.PersistentDataPath, "local", "analytics-demo");
            // Port 0 lets the system pick a free port, so the real address is known only from
            // StartAsync. The local r is what the task captures, because OnDestroy sets the field
            // to null.
            var r = new AnalyticsReceiver(new AnalyticsReceiverOptions { Port = 0, DataFolder = Path.Combine(folder, "receiver"), Log = static _ => { } });
            receiver = r;
            _ = Task.Run(async () =>
            {
                var url = await r.StartAsync().ConfigureAwait(false);
                // Back to the main thread, where the component and its collections are used. The
                // queue gets a folder apart from the receiver's data.
                MainThreadQueue.Post(() => StartSdk(url, Path.Combine(folder, "queue")));
            });
        }

        protected override void Update()
        {
            if (Status is not null)
            {
                // BaseUrl is null until the receiver listens, which gives the "starting" text.
                Status.Content = (receiver?.BaseUrl is { } url ? "Receiver " + url + (receiver.Down ? " is OFF" : " is on") : "Receiver starting...")
                    + "\nSuper properties: " + (Analytics.IsInitialized ? Analytics.SuperPropertiesJson : "-");
            }

            if (Queue is null)
            {
                return;
            }

            var pending = Analytics.IsInitialized ? Analytics.PendingEvents.Count : 0;
            text.Clear();
            text.Append(CultureInfo.InvariantCulture, $"Queue: {pending} not acknowledged; receiver stored {stored}");
            // The newest 12 events, oldest of them first. Names are padded to ten characters to
            // line up the columns, and ids are cut to eight, so an id must have at least eight.
            foreach (var id in order.TakeLast(12))
            {
                text.Append('\n').Append(CultureInfo.InvariantCulture, $"{names[id],-10} {id[..8]}  {states[id]}");
            }

            Queue.Content = text.ToString();
        }

        protected override void OnDestroy()
        {
            // Unsubscribed before Reset, so an exchange reported from here on does not reach a
            // destroyed component. The static event would otherwise also keep this object in
            // memory.
            Analytics.Exchanged -= OnExchanged;
            Analytics.Reset();
            var r = receiver;
            receiver = null;
            if (r is not null)
            {
                // Not waited for, so that closing the receiver does not hold up the frame.
                _ = r.DisposeAsync().AsTask();
            }
        }

        private void StartSdk(string url, string queueFolder)
        {
            // The demo may have been closed while the receiver was starting; the SDK must then
            // stay off, as OnDestroy has already run and would not reset it again.
            if (!IsAlive(this))
            {
                return;
            }

            Analytics.Initialize(new AnalyticsConfig(AppId, url) { QueueFolder = queueFolder, InitialBackoff = TimeSpan.FromSeconds(1), MaxBackoff = TimeSpan.FromSeconds(8) });
            Analytics.EnableLog(false);
            Analytics.SetSuperProperties(new Dictionary<string, object?> { ["app_ver"] = AppFacts.Version, ["vip"] = vip });
            Analytics.Exchanged += OnExchanged;
            // Events found in the queue folder from an earlier run never went through TrackEvent,
            // so they are listed here; otherwise OnExchanged would skip them.
            foreach (var e in Analytics.PendingEvents)
            {
                states[e.Id] = "pending (earlier run)";
                names[e.Id] = e.Name;
                order.Add(e.Id);
            }
        }

        /// <summary>
        /// Handles both the report that a batch is on its way and the one that brings its outcome.
        /// If A and B were sent and only A is accepted, A becomes "acknowledged" and B "pending
        /// (kept)". A null Accepted counts as nothing accepted.
        /// </summary>
        private void OnExchanged(AnalyticsExchange exchange)
        {
            foreach (var id in exchange.Sent)
            {
                // Ids that were never listed are skipped, since a state without a name and a place
                // in order would not be shown.
                if (states.ContainsKey(id))
                {
                    states[id] = exchange.InFlight ? "sent" : exchange.Accepted?.Contains(id) == true ? "acknowledged" : "pending (kept)";
                }
            }

            if (exchange.InFlight)
            {
                return;
            }

            AddAnswer($"{exchange.Sent.Count} sent -> {(exchange.Accepted is null ? "kept: " : "")}{exchange.Answer}");
            if (receiver is { IsRunning: true } r)
            {
                _ = Task.Run(async () =>
                {
                    // The store is read off the main thread and only the finished count is posted
                    // back, so the frame does not wait for the read.
                    var count = (await r.Store.ReadAsync(AppId).ConfigureAwait(false)).Count;
                    MainThreadQueue.Post(() => stored = count);
                });
            }
        }

        private void AddAnswer(string line)
        {
            // A line of 71 characters becomes 67 plus three dots, 70 in all; one of exactly 70
            // stays whole.
            answers.Add(line.Length > 70 ? line[..67] + "..." : line);
            // One line is added per call, so removing one is enough to keep the last eight.
            if (answers.Count > 8)
            {
                answers.RemoveAt(0);
            }

            if (Answers is not null)
            {
                // The noparse tags keep markup in an answer, such as a bold tag, from being
                // applied as formatting.
                Answers.Content = "<noparse>Receiver answers:\n" + string.Join('\n', answers) + "</noparse>";
            }
        }
    }
}
