using System.Net;
using System.Net.WebSockets;
using System.Text;

namespace Servers.Tests;

public sealed class WebSocketHubTests : IAsyncLifetime
{
    static readonly TimeSpan Hang = TimeSpan.FromSeconds(30);

    readonly TempFolder folder = new();
    readonly LogLines log = new();
    GameServer server = null!;
    string ws = "";

    public async Task InitializeAsync()
    {
        server = new GameServer(new GameServerOptions { DataFolder = folder.Combine("game"), Log = log.Add });
        ws = (await server.StartAsync()).Replace("http://", "ws://", StringComparison.Ordinal);
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        folder.Dispose();
    }

    async Task<ClientWebSocket> Open(string path)
    {
        var socket = new ClientWebSocket();
        using var timeout = new CancellationTokenSource(Hang);
        await socket.ConnectAsync(new Uri(ws + path), timeout.Token);
        return socket;
    }

    /// <summary>
    /// Polls about every millisecond. When Hang runs out, Task.Delay throws a cancellation
    /// exception, and that fails the test.
    /// </summary>
    static async Task Until(Func<bool> condition)
    {
        using var timeout = new CancellationTokenSource(Hang);
        while (!condition())
        {
            await Task.Delay(1, timeout.Token);
        }
    }

    static async Task Send(WebSocket socket, string text)
    {
        using var timeout = new CancellationTokenSource(Hang);
        await socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, timeout.Token);
    }

    /// <summary>
    /// Reads until EndOfMessage, since one message may arrive in several pieces. Decoding waits for
    /// the last piece, so a multi-byte character split between two reads stays whole. A close frame
    /// also ends the loop; it has no text here but fills Status and Reason.
    /// </summary>
    static async Task<(WebSocketMessageType Type, string Text, WebSocketCloseStatus? Status, string? Reason)> Receive(WebSocket socket)
    {
        using var timeout = new CancellationTokenSource(Hang);
        var buffer = new byte[64 * 1024];
        var length = 0;
        WebSocketReceiveResult result;
        do
        {
            result = await socket.ReceiveAsync(new ArraySegment<byte>(buffer, length, buffer.Length - length), timeout.Token);
            length += result.Count;
        }
        while (!result.EndOfMessage);

        return (result.MessageType, Encoding.UTF8.GetString(buffer, 0, length), result.CloseStatus, result.CloseStatusDescription);
    }

    [Fact]
    public async Task EchoSendsEachTextMessageBackUnchanged()
    {
        using var socket = await Open("/ws/echo");
        // The cases are plain text, an empty message, multi-byte characters and the largest size
        // allowed: "x" is one byte in UTF-8, so the last one has exactly MaxMessageBytes.
        foreach (var text in new[] { "hello", "", "Привет, 世界 🎲", new string('x', WebSocketHub.MaxMessageBytes) })
        {
            await Send(socket, text);
            Assert.Equal(text, (await Receive(socket)).Text);
        }
    }

    [Fact]
    public async Task ARoomSendsEveryMessageToEveryoneInItAndToNobodyOutside()
    {
        using var a = await Open("/ws/room/lobby");
        using var b = await Open("/ws/room/lobby");
        using var other = await Open("/ws/room/elsewhere");
        // ConnectAsync returns once the handshake is done, which may be before the server counts
        // the socket in its room. Without this wait, "from a" could go out before b is in.
        await Until(() => server.Sockets.CountIn("lobby") == 2);

        await Send(a, "from a");
        Assert.Equal("from a", (await Receive(a)).Text);
        Assert.Equal("from a", (await Receive(b)).Text);
        // The first message other receives is its own, so "from a" did not reach it.
        await Send(other, "elsewhere only");
        Assert.Equal("elsewhere only", (await Receive(other)).Text);
        await Send(b, "from b");
        // The next message for a is "from b"; had "elsewhere only" leaked into the lobby, a would
        // have received it first.
        Assert.Equal("from b", (await Receive(a)).Text);
    }

    [Theory]
    [InlineData("oversize", WebSocketCloseStatus.MessageTooBig, "message larger than 16384 bytes")]
    [InlineData("binary", WebSocketCloseStatus.InvalidMessageType, "only text messages are accepted")]
    public async Task ABadMessageClosesOnlyItsConnectionWithAReasonAndTheRoomGoesOn(string kind, WebSocketCloseStatus status, string reason)
    {
        using var bad = await Open("/ws/room/lobby");
        using var good = await Open("/ws/room/lobby");
        using var timeout = new CancellationTokenSource(Hang);
        // The oversize case is one byte above the limit that the echo test still gets through.
        var (bytes, type) = kind switch
        {
            "oversize" => (Encoding.UTF8.GetBytes(new string('x', WebSocketHub.MaxMessageBytes + 1)), WebSocketMessageType.Text),
            _ => (new byte[] { 1, 2, 3 }, WebSocketMessageType.Binary),
        };
        await bad.SendAsync(bytes, type, true, timeout.Token);
        var closed = await Receive(bad);
        Assert.Equal((WebSocketMessageType.Close, status, reason), (closed.Type, closed.Status, closed.Reason));
        // The log is read without waiting, so the refusal has to be logged before the close frame
        // reaches the client.
        Assert.Contains(log.All, l => l.Contains("refused a message: " + reason, StringComparison.Ordinal));

        using var again = await Open("/ws/room/lobby");
        // The two expected here are good and again; the refused socket no longer counts.
        await Until(() => server.Sockets.CountIn("lobby") == 2);

        await Send(again, "back");
        Assert.Equal("back", (await Receive(good)).Text);
    }

    /// <summary>
    /// The first name holds a space once decoded, the second is 35 characters long.
    /// </summary>
    [Theory]
    [InlineData("/ws/room/bad%20name")]
    [InlineData("/ws/room/" + "toolongtoolongtoolongtoolongtoolong")]
    public async Task ABadRoomNameIsRefusedBeforeTheUpgrade(string path)
    {
        using var socket = new ClientWebSocket();
        var e = await Assert.ThrowsAsync<WebSocketException>(() => socket.ConnectAsync(new Uri(ws + path), CancellationToken.None));
        // The server answers the handshake with 400 instead of 101, so ConnectAsync throws and the
        // status appears in the exception's message.
        Assert.Contains("400", e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public async Task APlainRequestIsToldTheAddressTakesWebSocketsOnly()
    {
        using var http = new HttpClient();
        using var response = await http.GetAsync(server.BaseUrl + "/ws/echo");
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Contains("web-socket connections only", await response.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }
}
