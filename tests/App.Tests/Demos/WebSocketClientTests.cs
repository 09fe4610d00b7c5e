/*
 * Runs real web-socket clients against a GameServer on a loopback port while the test steps the
 * engine by hand. InitializeAsync starts the server, Client connects a client and records its
 * events in a Seen, and Frames steps until both sides reach the state a test needs. Sockets work
 * in real time on other threads, but retry waits pass in engine time, so the step size decides how
 * quickly they run out. Tests wait on the server's socket count as well as the client's state,
 * because the two change at different moments.
 */
using System.Net.WebSockets;
using App.Demos;
using Engine;
using Engine.UI;
using Engine.Web;
using Servers;

namespace App.Tests.Demos;

/// <summary>The web-socket client against the game server's echo and room, in stepped frames: waits between attempts are virtual time.</summary>
public sealed class WebSocketClientTests : IAsyncLifetime
{
    private static readonly TimeSpan Hang = TimeSpan.FromSeconds(30);

    private readonly string folder = Path.Combine(Path.GetTempPath(), "ws-tests-" + Guid.NewGuid().ToString("N"));
    private readonly List<WebSocketClient> clients = new();
    private EngineLoop loop = null!;
    private GameServer server = null!;
    private int port;

    public async Task InitializeAsync()
    {
        loop = new EngineLoop();
        // The port is picked once and kept, so a server made later by NewServer listens where the
        // clients are still retrying.
        port = LoopbackPorts.Free();
        server = NewServer();
        await server.StartAsync();
    }

    public async Task DisposeAsync()
    {
        // Clients close while their server is still up, and the server goes before its data folder
        // is deleted.
        foreach (var c in clients)
        {
            await c.CloseAsync();
            c.Dispose();
        }

        await server.DisposeAsync();
        _ = new EngineLoop();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    private GameServer NewServer() => new(new GameServerOptions { Port = port, DataFolder = Path.Combine(folder, "game"), Log = static _ => { } });

    /// <summary>
    /// Event handlers fill the lists in order of arrival, so seen.Errors[^1] is the latest error
    /// and a count tells how many have come so far.
    /// </summary>
    private sealed record Seen(List<string> Messages, List<string> Errors, List<(int Attempt, TimeSpan Wait)> Retries, List<WebSocketCloseStatus?> Closes)
    {
        public int Opened { get; set; }
    }

    /// <summary>
    /// Makes a client that waits 1 s before its first retry and 4 s at most. The handlers are
    /// attached before Connect, so even the first Opened is counted, and the client is listed for
    /// DisposeAsync to close.
    /// </summary>
    private (WebSocketClient Client, Seen Seen) Client(string path, int maxBytes = 16 * 1024)
    {
        var client = new WebSocketClient(new Uri($"ws://127.0.0.1:{port}{path}"), new WebSocketClientOptions { MaxMessageBytes = maxBytes, FirstRetryDelay = TimeSpan.FromSeconds(1), MaxRetryDelay = TimeSpan.FromSeconds(4) });
        var seen = new Seen(new(), new(), new(), new());
        client.Opened += () => seen.Opened++;
        client.MessageReceived += seen.Messages.Add;
        client.Error += seen.Errors.Add;
        client.Reconnecting += (a, w) => seen.Retries.Add((a, w));
        client.Disconnected += (s, _) => seen.Closes.Add(s);
        clients.Add(client);
        client.Connect();
        return (client, seen);
    }

    /// <summary>Frames of <paramref name="dt"/> until the condition holds; the network work happens on other threads.</summary>
    private async Task Frames(Func<bool> condition, float dt = 0.02f)
    {
        // Bounds the wait in real time: when the token fires, Task.Delay throws and the test
        // fails. The virtual time stepped has no limit of its own.
        using var hang = new CancellationTokenSource(Hang);
        while (!condition())
        {
            await Task.Delay(1, hang.Token);
            loop.Step(dt);
        }
    }

    [Fact]
    public async Task EchoAndRoomMessagesArriveOnTheMainThread()
    {
        var (echo, echoSeen) = Client("/ws/echo");
        var (a, aSeen) = Client("/ws/room/r1");
        var (b, bSeen) = Client("/ws/room/r1");
        // The room must hold both sockets before a sends, or b could miss the message.
        await Frames(() => echo.State == WebSocketClientState.Open && a.State == WebSocketClientState.Open && b.State == WebSocketClientState.Open && server.Sockets.CountIn("r1") == 2);
        var insideFrames = new List<bool>();
        // Notes for each echo whether the handler ran inside an engine step; a call straight from
        // a network thread would record false.
        echo.MessageReceived += _ => insideFrames.Add(EngineLoop.InFrame);

        Assert.True(echo.Send("ping"));
        Assert.True(a.Send("hello from a"));
        // The room sends a message back to its sender too, so a also counts one.
        await Frames(() => echoSeen.Messages.Count == 1 && bSeen.Messages.Count == 1 && aSeen.Messages.Count == 1);
        Assert.Equal("ping", echoSeen.Messages[0]);
        Assert.Equal("hello from a", bSeen.Messages[0]);
        Assert.Equal(new[] { true }, insideFrames);
        Assert.Empty(aSeen.Errors.Concat(bSeen.Errors).Concat(echoSeen.Errors));
    }

    [Fact]
    public async Task OversizeAndBinaryMessagesAreRefusedWithAClearErrorAndTheConnectionComesBack()
    {
        var (client, seen) = Client("/ws/room/caps", maxBytes: 100);
        var (big, _) = Client("/ws/room/caps");
        // The server counts a socket once it has answered the upgrade; the client is open only when that answer is in.
        await Frames(() => server.Sockets.CountIn("caps") == 2 && client.State == WebSocketClientState.Open && big.State == WebSocketClientState.Open);
        // Each x is one byte in UTF-8, so 101 of them are one over the limit of 100, and Send
        // refuses with false.
        Assert.False(client.Send(new string('x', 101)));
        // The error is looked for after a step, which gives the event a frame to arrive in.
        loop.Step(0.02f);
        Assert.Contains("101 bytes, more than the 100 allowed", seen.Errors[^1], StringComparison.Ordinal);

        // The room takes up to 16 KB; this client takes 100 bytes, so it refuses what the room sends on.
        Assert.True(big.Send(new string('y', 150)));
        // The first error came from the client's own 101-byte send, the second from the 150 bytes
        // it received.
        await Frames(() => seen.Errors.Count == 2);
        Assert.Contains("larger than 100 bytes", seen.Errors[^1], StringComparison.Ordinal);
        Assert.Equal(WebSocketCloseStatus.MessageTooBig, seen.Closes[^1]);

        // It comes back after its first wait of one second (virtual: 50 frames of 0.02 s) and works again.
        await Frames(() => seen.Opened == 2 && server.Sockets.CountIn("caps") == 2);
        // Attempt 1 with a one-second wait shows that the drop began a new retry series at the
        // first delay.
        Assert.Equal((1, TimeSpan.FromSeconds(1)), seen.Retries[^1]);

        // A binary frame is refused by the server, with its reason, and again the client recovers.
        client.SendBinary(new byte[] { 1 });
        // The first close was the client's own MessageTooBig; the second follows the server's
        // refusal of the binary frame.
        await Frames(() => seen.Closes.Count == 2);
        Assert.Contains("only text messages are accepted (1003)", seen.Errors[^1], StringComparison.Ordinal);
        // Three openings are the first connection and one recovery after each of the two closes.
        await Frames(() => seen.Opened == 3 && server.Sockets.CountIn("caps") == 2);
        Assert.True(client.Send("again"));
        await Frames(() => seen.Messages.Contains("again"));
    }

    [Fact]
    public async Task WhileTheServerIsDownTheWaitsDoubleUpToTheCapAndTheClientComesBackWhenItReturns()
    {
        var (client, seen) = Client("/ws/echo");
        await Frames(() => client.State == WebSocketClientState.Open);
        await server.StopAsync();
        // Steps of 0.25 s get through a 4 s wait in 16 frames, where the default 0.02 s would need
        // 200.
        await Frames(() => seen.Retries.Count >= 4, dt: 0.25f);
        // The wait doubles from 1 s to 2 s and 4 s; the next would be 8 s, but MaxRetryDelay holds
        // it at 4 s.
        Assert.Equal(new[] { 1, 2, 4, 4 }.Select(s => TimeSpan.FromSeconds(s)), seen.Retries.Take(4).Select(r => r.Wait));
        Assert.Contains(seen.Errors, e => e.Contains("failed", StringComparison.Ordinal));

        server = NewServer();
        await server.StartAsync();
        // The state turns Open on the connecting thread; the Opened event reaches the main thread a frame later.
        await Frames(() => client.State == WebSocketClientState.Open && seen.Opened >= 2, dt: 0.25f);
        // One opening before the stop and one after the return: the failed attempts in between
        // raised none.
        Assert.Equal(2, seen.Opened);
        Assert.True(client.Send("back"));
        await Frames(() => seen.Messages.Contains("back"));
    }

    [Fact]
    public async Task ACleanCloseTellsTheServerAndNeverReconnects()
    {
        var (client, seen) = Client("/ws/room/quiet");
        await Frames(() => server.Sockets.CountIn("quiet") == 1);
        await client.CloseAsync();
        await Frames(() => server.Sockets.CountIn("quiet") == 0);
        // 200 steps of 0.1 s are 20 virtual seconds, five times the longest wait, so a planned
        // reconnect would have shown up in Retries.
        for (var i = 0; i < 200; i++)
        {
            loop.Step(0.1f);
        }

        Assert.Equal(WebSocketClientState.Closed, client.State);
        Assert.Empty(seen.Retries);
        Assert.False(client.Send("late"));
    }

    [Fact]
    public async Task TheChatDemoShowsItsOwnAndOtherWindowsMessagesAndRecoversFromABadFrame()
    {
        // The port is static, so it is set before Build and put back in the finally block, even
        // when an assertion fails, for whatever uses the demo next.
        WebSocketChatDemo.Port = port;
        try
        {
            var demo = new WebSocketChatDemo();
            demo.Build();
            await Frames(() => demo.Room.Client?.State == WebSocketClientState.Open && server.Sockets.CountIn("lobby") == 1);
            // The demo joined the server started by this test instead of hosting one.
            Assert.False(demo.Room.HostsServer);
            var (other, otherSeen) = Client("/ws/room/lobby");
            await Frames(() => server.Sockets.CountIn("lobby") == 2 && other.State == WebSocketClientState.Open);

            demo.Field.Text = "hi there";
            SceneObject.Find("Button Send")!.GetComponent<Button>()!.OnClick.Invoke();
            Assert.Equal("", demo.Field.Text);
            other.Send("Other: hello back");
            // The other client sees two messages, the demo's line and its own reply, because the
            // room echoes to the sender.
            await Frames(() => otherSeen.Messages.Count == 2 && demo.Room.Shown.Contains("Other: hello back"));
            Assert.Contains(demo.Room.PlayerName + ": hi there", otherSeen.Messages);
            Assert.Contains(demo.Room.PlayerName + ": hi there", demo.Room.Shown);

            SceneObject.Find("Button Send 20 KB")!.GetComponent<Button>()!.OnClick.Invoke();
            loop.Step(0.02f);
            // 20 KB is over the demo client's limit of 16384 bytes (16 KB), so the message is
            // refused with an error while the connection stays up for the next step.
            Assert.Contains("more than the 16384 allowed", demo.Room.LastError, StringComparison.Ordinal);

            SceneObject.Find("Button Bad frame")!.GetComponent<Button>()!.OnClick.Invoke();
            await Frames(() => demo.Room.LastError.Contains("only text", StringComparison.Ordinal));

            // The error is shown while the client is still closing its side (it reads Open, the server still counts it),
            // so the recovery is there only once the window has shown a second connection.
            await Frames(() => demo.Room.Shown.Count(l => l == "(connected)") == 2
                && demo.Room.Client!.State == WebSocketClientState.Open && server.Sockets.CountIn("lobby") == 2);
            Assert.Contains(demo.Room.Shown, l => l.StartsWith("(reconnecting in 1 s", StringComparison.Ordinal));
        }
        finally
        {
            WebSocketChatDemo.Port = 5180;
        }
    }
}
