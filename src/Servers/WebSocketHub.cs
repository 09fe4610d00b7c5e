using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Servers;

/// <summary>
/// The game server's web sockets: "/ws/echo" sends every text message back, "/ws/room/{name}" sends every text
/// message to everyone in the room, the sender included. Messages are UTF-8 text of at most
/// <see cref="MaxMessageBytes"/>; a binary message or a larger one ends that connection with the matching close
/// status and a reason a person can read, and nobody else notices.
/// </summary>
public sealed class WebSocketHub
{
    /// <summary>Largest message taken, in bytes.</summary>
    public const int MaxMessageBytes = 16 * 1024;

    /// <summary>How long a refused peer is given to answer the close.</summary>
    public static readonly TimeSpan PeerCloseWait = TimeSpan.FromSeconds(2);

    /// <summary>Longest room name.</summary>
    public const int MaxRoomName = 32;

    private readonly ConcurrentDictionary<string, ConcurrentDictionary<Guid, Member>> rooms = new(StringComparer.Ordinal);
    private Action<string> log = static _ => { };

    /// <summary>People in a room now.</summary>
    public int CountIn(string room) => rooms.TryGetValue(room, out var members) ? members.Count : 0;

    /// <summary>Adds the endpoints; the server calls it while it maps its own.</summary>
    public void Map(WebApplication app, Action<string> logLine)
    {
        ArgumentNullException.ThrowIfNull(app);
        log = logLine;
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = TimeSpan.FromSeconds(30) });
        app.Map("/ws/echo", context => ServeAsync(context, null));
        app.Map("/ws/room/{name}", context => ServeAsync(context, context.Request.RouteValues["name"] as string));
    }

    private static bool IsGoodRoomName(string name) =>
        name.Length is > 0 and <= MaxRoomName && name.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private async Task ServeAsync(HttpContext context, string? room)
    {
        if (!context.WebSockets.IsWebSocketRequest)
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await context.Response.WriteAsync("This address takes web-socket connections only.\n");
            return;
        }

        if (room is not null && !IsGoodRoomName(room))
        {
            context.Response.StatusCode = StatusCodes.Status400BadRequest;
            await context.Response.WriteAsync($"Room names are 1 to {MaxRoomName} letters, digits, '-' or '_'.\n");
            return;
        }

        using var socket = await context.WebSockets.AcceptWebSocketAsync();
        var member = new Member(socket);
        var where = room is null ? "echo" : "room " + room;
        var members = room is null ? null : rooms.GetOrAdd(room, _ => new ConcurrentDictionary<Guid, Member>());
        members?.TryAdd(member.Id, member);
        log($"ws {where}: joined ({members?.Count ?? 1} connected)");
        try
        {
            await ReceiveLoopAsync(member, members, where, context.RequestAborted);
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
            log($"ws {where}: connection lost ({e.GetType().Name})");
        }
        finally
        {
            members?.TryRemove(member.Id, out _);
            member.Dispose();
            log($"ws {where}: left");
        }
    }

    private async Task ReceiveLoopAsync(Member member, ConcurrentDictionary<Guid, Member>? members, string where, CancellationToken token)
    {
        var buffer = new byte[MaxMessageBytes + 1];
        while (member.Socket.State == WebSocketState.Open)
        {
            var length = 0;
            WebSocketReceiveResult result;
            do
            {
                result = await member.Socket.ReceiveAsync(new ArraySegment<byte>(buffer, length, buffer.Length - length), token);
                length += result.Count;
            }
            while (!result.EndOfMessage && length < buffer.Length && result.MessageType != WebSocketMessageType.Close);

            if (result.MessageType == WebSocketMessageType.Close)
            {
                await member.CloseAsync(WebSocketCloseStatus.NormalClosure, "bye", token);
                return;
            }

            var refusal = Refusal(result, buffer, length, out var text);
            if (refusal is { } r)
            {
                log($"ws {where}: refused a message: {r.Reason}");
                await member.CloseAsync(r.Status, r.Reason, token);
                await AwaitPeerCloseAsync(member.Socket, buffer, token);
                return;
            }

            if (members is null)
            {
                await member.SendAsync(text!, token);
                continue;
            }

            foreach (var other in members.Values)
            {
                await other.SendAsync(text!, token);
            }
        }
    }

    // Ending the connection at once could reset it before the peer has read the reason; a peer that does not
    // answer the close within a short time is dropped anyway.
    private static async Task AwaitPeerCloseAsync(WebSocket socket, byte[] buffer, CancellationToken token)
    {
        using var wait = CancellationTokenSource.CreateLinkedTokenSource(token);
        wait.CancelAfter(PeerCloseWait);
        try
        {
            while (socket.State == WebSocketState.CloseSent)
            {
                var result = await socket.ReceiveAsync(buffer, wait.Token);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return;
                }
            }
        }
        catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
        {
        }
    }

    private static (WebSocketCloseStatus Status, string Reason)? Refusal(WebSocketReceiveResult result, byte[] buffer, int length, out string? text)
    {
        text = null;
        if (!result.EndOfMessage || length > MaxMessageBytes)
        {
            return (WebSocketCloseStatus.MessageTooBig, $"message larger than {MaxMessageBytes} bytes");
        }

        if (result.MessageType != WebSocketMessageType.Text)
        {
            return (WebSocketCloseStatus.InvalidMessageType, "only text messages are accepted");
        }

        // Text that is not UTF-8 never gets here: the socket itself drops such a connection.
        text = Encoding.UTF8.GetString(buffer, 0, length);
        return null;
    }

    /// <summary>One connection; sends one at a time, as a web socket allows.</summary>
    private sealed class Member : IDisposable
    {
        private readonly SemaphoreSlim sending = new(1, 1);

        public Member(WebSocket socket) => Socket = socket;

        public Guid Id { get; } = Guid.NewGuid();

        public WebSocket Socket { get; }

        public async Task SendAsync(string text, CancellationToken token)
        {
            await sending.WaitAsync(token);
            try
            {
                if (Socket.State == WebSocketState.Open)
                {
                    await Socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, token);
                }
            }
            catch (Exception e) when (e is WebSocketException or IOException or ObjectDisposedException)
            {
                // A member that went away is dropped by its own receive loop; the others still get the message.
            }
            finally
            {
                sending.Release();
            }
        }

        public async Task CloseAsync(WebSocketCloseStatus status, string reason, CancellationToken token)
        {
            await sending.WaitAsync(token);
            try
            {
                // Only the close frame: waiting for the peer's answer would let a silent peer hold its place in the room.
                if (Socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
                {
                    await Socket.CloseOutputAsync(status, reason, token);
                }
            }
            finally
            {
                sending.Release();
            }
        }

        public void Dispose() => sending.Dispose();
    }
}
