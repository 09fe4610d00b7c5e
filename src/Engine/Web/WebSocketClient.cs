using System.Net.WebSockets;
using System.Text;

namespace Engine.Web;

/// <summary>
/// A text web-socket client for game code: connects, sends and receives UTF-8 messages up to a size cap, and after a
/// lost or refused connection connects again with a doubling wait. Every event is raised on the main thread (at the
/// start of a frame). <see cref="CloseAsync"/> ends it cleanly and for good.
/// </summary>
/// <remarks>
/// The waits between attempts run on <see cref="WebSocketClientOptions.Time"/>, the frame loop's clock unless a
/// test gives another, so stepped frames are virtual time. A message over the cap is refused before it is sent; one
/// from the server over the cap, or a binary one, ends the connection with the matching close status, is reported
/// as an error, and the client connects again.
/// </remarks>
public sealed class WebSocketClient : IDisposable
{
    private readonly Uri uri;
    private readonly WebSocketClientOptions options;
    private readonly CancellationTokenSource stop = new();
    private readonly SemaphoreSlim sending = new(1, 1);
    private ClientWebSocket? socket;
    private Task? loop;
    private int state;

    public WebSocketClient(Uri address, WebSocketClientOptions? clientOptions = null)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (address.Scheme is not ("ws" or "wss"))
        {
            throw new ArgumentException($"A web-socket address starts with ws:// or wss://, not \"{address}\".", nameof(address));
        }

        uri = address;
        options = clientOptions ?? new WebSocketClientOptions();
    }

    /// <summary>Connected (raised again after every reconnection).</summary>
    public event Action? Opened;

    /// <summary>A text message from the server.</summary>
    public event Action<string>? MessageReceived;

    /// <summary>Something went wrong, in words a player or developer can read; the client goes on unless closed.</summary>
    public event Action<string>? Error;

    /// <summary>The connection ended, with the close status and reason the server gave (or none).</summary>
    public event Action<WebSocketCloseStatus?, string>? Disconnected;

    /// <summary>The next attempt will be made after this wait (attempt number, wait).</summary>
    public event Action<int, TimeSpan>? Reconnecting;

    public WebSocketClientState State => (WebSocketClientState)Volatile.Read(ref state);

    public Uri Address => uri;

    /// <summary>Starts connecting (and reconnecting) in the background.</summary>
    public void Connect()
    {
        if (loop is not null)
        {
            return;
        }

        loop = Task.Run(() => RunAsync(stop.Token));
    }

    /// <summary>Sends a text message; false (with an error event) when it is too large or there is no connection.</summary>
    public bool Send(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = Encoding.UTF8.GetBytes(text);
        if (bytes.Length > options.MaxMessageBytes)
        {
            Raise(() => Error?.Invoke($"Not sent: the message is {bytes.Length} bytes, more than the {options.MaxMessageBytes} allowed."));
            return false;
        }

        return SendFrame(bytes, WebSocketMessageType.Text);
    }

    /// <summary>Sends raw bytes as a binary message (servers that take only text refuse it; useful to see that happen).</summary>
    public bool SendBinary(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return SendFrame(bytes, WebSocketMessageType.Binary);
    }

    /// <summary>Closes the connection with a normal close and stops reconnecting.</summary>
    public async Task CloseAsync()
    {
        if (State == WebSocketClientState.Closed)
        {
            return;
        }

        SetState(WebSocketClientState.Closed);
        var current = socket;
        if (current is { State: WebSocketState.Open })
        {
            try
            {
                using var timeout = new CancellationTokenSource(options.CloseTimeout);
                await current.CloseAsync(WebSocketCloseStatus.NormalClosure, "closed by the client", timeout.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException)
            {
            }
        }

        await stop.CancelAsync().ConfigureAwait(false);
        if (loop is not null)
        {
            try
            {
                await loop.ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
            }
        }
    }

    public void Dispose()
    {
        SetState(WebSocketClientState.Closed);
        stop.Cancel();
        socket?.Dispose();
        stop.Dispose();
        sending.Dispose();
    }

    private bool SendFrame(byte[] bytes, WebSocketMessageType type)
    {
        var current = socket;
        if (State != WebSocketClientState.Open || current is null)
        {
            Raise(() => Error?.Invoke("Not sent: not connected."));
            return false;
        }

        _ = Task.Run(async () =>
        {
            await sending.WaitAsync(stop.Token).ConfigureAwait(false);
            try
            {
                await current.SendAsync(bytes, type, true, stop.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or ObjectDisposedException or IOException)
            {
                Raise(() => Error?.Invoke("Not sent: " + e.Message));
            }
            finally
            {
                sending.Release();
            }
        });
        return true;
    }

    private async Task RunAsync(CancellationToken token)
    {
        var attempt = 0;
        while (!token.IsCancellationRequested && State != WebSocketClientState.Closed)
        {
            SetState(WebSocketClientState.Connecting);
            var s = new ClientWebSocket();
            s.Options.KeepAliveInterval = TimeSpan.FromSeconds(30);
            socket = s;
            try
            {
                using (var connectTimeout = CancellationTokenSource.CreateLinkedTokenSource(token))
                {
                    connectTimeout.CancelAfter(options.ConnectTimeout);
                    await s.ConnectAsync(uri, connectTimeout.Token).ConfigureAwait(false);
                }

                attempt = 0;
                SetState(WebSocketClientState.Open);
                Raise(() => Opened?.Invoke());
                await ReceiveAsync(s, token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is WebSocketException or OperationCanceledException or IOException)
            {
                if (token.IsCancellationRequested || State == WebSocketClientState.Closed)
                {
                    return;
                }

                Raise(() => Error?.Invoke($"Connection to {uri} failed: {e.Message}"));
            }
            finally
            {
                socket = null;
                s.Dispose();
            }

            if (State == WebSocketClientState.Closed || token.IsCancellationRequested)
            {
                return;
            }

            attempt++;
            var wait = Backoff(attempt);
            SetState(WebSocketClientState.Waiting);
            Raise(() => Reconnecting?.Invoke(attempt, wait));
            await Task.Delay(wait, options.Time, token).ConfigureAwait(false);
        }
    }

    private TimeSpan Backoff(int attempt)
    {
        var ticks = options.FirstRetryDelay.Ticks * Math.Pow(2, Math.Min(attempt - 1, 30));
        return TimeSpan.FromTicks((long)Math.Min(ticks, options.MaxRetryDelay.Ticks));
    }

    private async Task ReceiveAsync(ClientWebSocket s, CancellationToken token)
    {
        var buffer = new byte[options.MaxMessageBytes + 1];
        while (s.State == WebSocketState.Open)
        {
            var length = 0;
            WebSocketReceiveResult result;
            do
            {
                result = await s.ReceiveAsync(new ArraySegment<byte>(buffer, length, buffer.Length - length), token).ConfigureAwait(false);
                length += result.Count;
            }
            while (!result.EndOfMessage && length < buffer.Length && result.MessageType != WebSocketMessageType.Close);

            if (result.MessageType == WebSocketMessageType.Close)
            {
                var status = result.CloseStatus;
                var reason = result.CloseStatusDescription ?? "";
                Raise(() =>
                {
                    if (status is not (WebSocketCloseStatus.NormalClosure or WebSocketCloseStatus.EndpointUnavailable))
                    {
                        Error?.Invoke($"The server closed the connection: {reason} ({(int?)status}).");
                    }

                    Disconnected?.Invoke(status, reason);
                });
                if (s.State == WebSocketState.CloseReceived)
                {
                    using var timeout = new CancellationTokenSource(options.CloseTimeout);
                    await s.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", timeout.Token).ConfigureAwait(false);
                }

                return;
            }

            string? refusal = !result.EndOfMessage || length > options.MaxMessageBytes
                ? $"The server sent a message larger than {options.MaxMessageBytes} bytes; the connection was closed."
                : result.MessageType != WebSocketMessageType.Text ? "The server sent a binary message; only text is accepted, the connection was closed." : null;
            if (refusal is not null)
            {
                var status = length > options.MaxMessageBytes || !result.EndOfMessage ? WebSocketCloseStatus.MessageTooBig : WebSocketCloseStatus.InvalidMessageType;
                Raise(() =>
                {
                    Error?.Invoke(refusal);
                    Disconnected?.Invoke(status, refusal);
                });
                using var timeout = new CancellationTokenSource(options.CloseTimeout);
                await s.CloseAsync(status, status == WebSocketCloseStatus.MessageTooBig ? "message too big" : "text only", timeout.Token).ConfigureAwait(false);
                return;
            }

            var text = Encoding.UTF8.GetString(buffer, 0, length);
            Raise(() => MessageReceived?.Invoke(text));
        }

        Raise(() => Disconnected?.Invoke(s.CloseStatus, s.CloseStatusDescription ?? "connection lost"));
    }

    private void SetState(WebSocketClientState value)
    {
        // Closed is final: a late background step cannot bring a closed client back.
        if (Volatile.Read(ref state) != (int)WebSocketClientState.Closed)
        {
            Volatile.Write(ref state, (int)value);
        }
    }

    private static void Raise(Action action) => MainThreadQueue.Post(action);
}
