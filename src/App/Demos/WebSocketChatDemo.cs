/*
 * Shows a chat room whose server may run in this app or in another one on the same machine. Build
 * creates the input field, the texts and the buttons and adds a ChatRoom, which does the network
 * work. Its Awake tries to host the server and opens the client at the same time, without waiting
 * for either. Client events go through Add into a short list of lines that Show writes to the
 * screen, while Update refreshes the status text. Port and FirstRetryDelay are static and must be
 * set before the room is created to affect its first connection.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using Engine;
using Engine.Demos;
using Engine.UI;
using Engine.Web;
using Servers;

namespace App.Demos;

/// <summary>
/// A chat room over the local game server's web socket: type and send, or send a message over the size cap or a
/// binary frame to see them refused and the connection come back. The first app on the machine starts the game
/// server on its port if none runs; a second app joins the same room, so two windows see each other's messages.
/// </summary>
public sealed class WebSocketChatDemo : DemoScene
{
    /// <summary>The game server's port the room lives on (the game's default; tests pick a free one).</summary>
    public static int Port { get; set; } = 5180;

    /// <summary>The waits between reconnections (tests make them short).</summary>
    public static TimeSpan FirstRetryDelay { get; set; } = TimeSpan.FromSeconds(1);

    public override string Title => "App: web-socket chat";

    /// <summary>
    /// Null until Build has run, as is Field.
    /// </summary>
    public ChatRoom Room { get; private set; } = null!;

    public InputField Field { get; private set; } = null!;

    public override void Build()
    {
        var root = DemoKit.Canvas().Transform;
        DemoKit.Add<Image>(root, "Background", new Vector2(720, 1560), Vector2.Zero).Color = new Color(0.1f, 0.12f, 0.17f, 1f);
        DemoKit.Label(root, "Web-socket chat", new Vector2(660, 70), new Vector2(0, 640), 46, Color.White);
        var status = DemoKit.TextBlock(root, new Vector2(660, 110), new Vector2(0, 545), 26, new Color(1f, 0.9f, 0.55f, 1f));
        var panel = DemoKit.Add<Image>(root, "Messages", new Vector2(660, 700), new Vector2(0, 120));
        panel.Color = new Color(0.16f, 0.19f, 0.26f, 1f);
        var lines = DemoKit.TextBlock(panel.Transform, new Vector2(620, 660), Vector2.Zero, 28, Color.White);

        var box = DemoKit.Add<Image>(root, "Field", new Vector2(450, 90), new Vector2(-100, -300));
        box.Color = new Color(0.95f, 0.95f, 0.97f, 1f);
        var text = DemoKit.Add<Text>(box.Transform, "Text", new Vector2(420, 70), Vector2.Zero);
        text.Font = DemoKit.Font;
        text.FontSize = 34;
        text.Color = new Color(0.1f, 0.1f, 0.15f, 1f);
        text.Alignment = TextAnchor.MiddleLeft;
        text.RaycastTarget = false;
        Field = box.SceneObject.AddComponent<InputField>()!;
        Field.TargetGraphic = box;
        Field.TextComponent = text;

        // The room must exist before the buttons below: Room.SendBadFrame, Room.Reconnect and
        // Room.ClearLines are bound to the instance as those lines run.
        Room = root.SceneObject.AddComponent<ChatRoom>()!;
        Room.Status = status;
        Room.Lines = lines;
        // Enter and the Send button share SendTyped, so both treat empty or unsent text alike.
        Field.OnSubmit.AddListener(_ => SendTyped());
        DemoKit.Button(root, "Send", new Vector2(190, 90), new Vector2(235, -300), SendTyped);
        // 20 * 1024 gives 20,480 letters, to which Say adds the player's name.
        DemoKit.Button(root, "Send 20 KB", new Vector2(310, 84), new Vector2(-165, -410), () => Room.Say(new string('z', 20 * 1024)), new Color(0.85f, 0.45f, 0.3f, 1f));
        DemoKit.Button(root, "Bad frame", new Vector2(310, 84), new Vector2(165, -410), Room.SendBadFrame, new Color(0.85f, 0.45f, 0.3f, 1f));
        DemoKit.Button(root, "Reconnect", new Vector2(310, 84), new Vector2(-165, -510), Room.Reconnect);
        DemoKit.Button(root, "Clear", new Vector2(310, 84), new Vector2(165, -510), Room.ClearLines);
    }

    private void SendTyped()
    {
        // The field is cleared only when Say reports success, so text that could not be sent stays
        // for another try. Empty text is not sent at all.
        if (Field.Text.Length > 0 && Room.Say(Field.Text))
        {
            Field.Text = "";
        }
    }

    /// <summary>Owns the connection (and the server, when this app started it) and shows what happens.</summary>
    [SuppressMessage("Reliability", "CA1001", Justification = "A component lets go of its client and server in OnDestroy.")]
    public sealed class ChatRoom : Behaviour
    {
        private readonly List<string> lines = new();
        private WebSocketClient? client;
        /// <summary>
        /// Null while another app hosts the room and until the start has succeeded. It is set in a
        /// main-thread callback and cleared in OnDestroy.
        /// </summary>
        private GameServer? server;
        /// <summary>
        /// Set by the client's error event and emptied when a connection opens, so the status text
        /// shows the last error only until then.
        /// </summary>
        private string lastError = "";

        public RichText? Status { get; set; }

        public RichText? Lines { get; set; }

        /// <summary>The name this window writes under.</summary>
        public string PlayerName { get; } = "Player " + (Environment.ProcessId % 1000).ToString(CultureInfo.InvariantCulture);

        /// <summary>Every line shown, newest last.</summary>
        public IReadOnlyList<string> Shown => lines;

        public WebSocketClient? Client => client;

        /// <summary>Whether this window started the server the room lives on.</summary>
        public bool HostsServer => server is not null;

        public string LastError => lastError;

        /// <summary>
        /// In process 12345 the text "hi" goes out as "Player 345: hi". False means there is no
        /// client or it did not take the message. No line is added here: the screen shows only what
        /// arrives through MessageReceived.
        /// </summary>
        public bool Say(string text) => client?.Send($"{PlayerName}: {text}") ?? false;

        public void SendBadFrame() => client?.SendBinary(new byte[] { 0xde, 0xad, 0xbe, 0xef });

        public void Reconnect()
        {
            var old = client;
            client = null;
            if (old is not null)
            {
                // ContinueWith runs whether the close succeeded or failed, so the old client is
                // disposed either way. The new connection does not wait for it.
                _ = old.CloseAsync().ContinueWith(_ => old.Dispose(), TaskScheduler.Default);
            }

            Open();
        }

        public void ClearLines()
        {
            lines.Clear();
            Show();
        }

        protected override void Awake()
        {
            // Hosting and connecting start side by side. If the client tries before the server
            // listens, its retries, the first after FirstRetryDelay, bring it in later.
            _ = Task.Run(HostIfFreeAsync);
            Open();
        }

        protected override void Update()
        {
            if (Status is not null && client is not null)
            {
                Status.Content = $"{PlayerName} in room \"lobby\" at {client.Address}\n{client.State}{(server is null ? "" : ", server started here")}\n{lastError}";
            }
        }

        protected override void OnDestroy()
        {
            var c = client;
            // The field is cleared before the close begins, so Say returns false and Update leaves
            // the status alone from here on.
            client = null;
            if (c is not null)
            {
                _ = c.CloseAsync().ContinueWith(_ => c.Dispose(), TaskScheduler.Default);
            }

            var s = server;
            server = null;
            if (s is not null)
            {
                // Null if the server was still starting; the callback in HostIfFreeAsync then
                // finds the component gone and disposes the server itself.
                _ = s.DisposeAsync().AsTask();
            }
        }

        private void Open()
        {
            var c = new WebSocketClient(new Uri($"ws://127.0.0.1:{Port.ToString(CultureInfo.InvariantCulture)}/ws/room/lobby"), new WebSocketClientOptions { FirstRetryDelay = FirstRetryDelay, MaxRetryDelay = TimeSpan.FromSeconds(8) });
            // The handlers are attached before Connect, so that the first events are not missed.
            c.Opened += () =>
            {
                lastError = "";
                Add("(connected)");
            };
            c.MessageReceived += Add;
            c.Error += e =>
            {
                lastError = e;
                Add("! " + e);
            };
            c.Reconnecting += (attempt, wait) => Add($"(reconnecting in {wait.TotalSeconds:0.#} s, attempt {attempt})");
            // Stored before Connect, so a handler or Update that runs early already sees the new
            // client.
            client = c;
            c.Connect();
        }

        // The first app on the machine hosts the room; a port in use means another app (or the game) hosts it.
        [SuppressMessage("Reliability", "CA2000", Justification = "The started server belongs to the component until OnDestroy; a failed start disposes it.")]
        private async Task HostIfFreeAsync()
        {
            var candidate = new GameServer(new GameServerOptions
            {
                Port = Port,
                DataFolder = Path.Combine(AppFacts.PersistentDataPath, "local", "chat-server"),
                Log = static _ => { },
            });
            try
            {
                // Runs on a worker thread, so the outcome is posted to the main thread before the
                // field is touched.
                await candidate.StartAsync().ConfigureAwait(false);
                MainThreadQueue.Post(() =>
                {
                    // The window may have closed during the start. Ownership passes to the
                    // component only if it is still alive, as only then will OnDestroy dispose the
                    // server.
                    if (IsAlive(this))
                    {
                        server = candidate;
                    }
                    else
                    {
                        _ = candidate.DisposeAsync().AsTask();
                    }
                });
            }
            catch (IOException)
            {
                // The failed candidate is never stored in the field, so this is the one place that
                // can release it. The client goes on and joins whichever server holds the port.
                await candidate.DisposeAsync().ConfigureAwait(false);
            }
        }

        /// <summary>
        /// The single way in for messages, errors and connection notes. A line of 81 characters
        /// becomes 77 plus three dots, 80 in all.
        /// </summary>
        private void Add(string line)
        {
            lines.Add(line.Length > 80 ? line[..77] + "..." : line);
            // One line comes in per call, so dropping the oldest one keeps the list at 18.
            if (lines.Count > 18)
            {
                lines.RemoveAt(0);
            }

            Show();
        }

        private void Show()
        {
            if (Lines is not null)
            {
                // The whole text is rebuilt from the list each time. The noparse tags make markup
                // in a message, such as a bold tag, show as typed.
                Lines.Content = "<noparse>" + string.Join('\n', lines) + "</noparse>";
            }
        }
    }
}
