/*
 * Speaks just enough HTTP over a TcpListener to receive a request and then hand the raw stream to
 * the test's respond function. AcceptLoop runs from the constructor on and starts one Serve per
 * connection, which reads the request first, publishes it through FirstRequest if it is the first,
 * and only then responds. The stop token reaches the accept, the reads and the respond function,
 * so Dispose can end a server that is still waiting.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Web;

/// <summary>
/// A TCP server on 127.0.0.1 that reads one HTTP request per connection as raw text and answers with whatever
/// bytes the test scripts, so it can give answers no well-behaved server would (cut short, garbage, silence).
/// </summary>
internal sealed class RawHttpServer : IDisposable
{
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<Stream, CancellationToken, Task> respond;
    private readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Filled by the accept loop and walked by Dispose on another thread, hence the lock around
    /// both.
    /// </summary>
    private readonly List<TcpClient> clients = new();
    /// <summary>
    /// Continuations run asynchronously so that a test awaiting the request does not run inside
    /// Serve and delay the answer.
    /// </summary>
    private readonly TaskCompletionSource<RawRequest> firstRequest =
        new(TaskCreationOptions.RunContinuationsAsynchronously);

    public RawHttpServer(Func<Stream, CancellationToken, Task> respond)
    {
        this.respond = respond;
        listener.Start();
        // The listener was bound to port 0, so the real port is known only after Start.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = AcceptLoop();
    }

    public int Port { get; }

    public string Url => $"http://127.0.0.1:{Port}/";

    /// <summary>The first request as it arrived on the wire.</summary>
    public Task<RawRequest> FirstRequest => firstRequest.Task;

    /// <summary>Answers with the given bytes and closes the connection.</summary>
    public static RawHttpServer Answering(string head, byte[] body) =>
        new(async (stream, token) =>
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes(head), token);
            await stream.WriteAsync(body, token);
        });

    /// <summary>Reads the request and never answers.</summary>
    public static RawHttpServer Silent() => new((_, token) => Task.Delay(Timeout.Infinite, token));

    public void Dispose()
    {
        // Cancelling first lets waiting responders such as the silent one end; after that the
        // listener and the accepted sockets are closed.
        stop.Cancel();
        listener.Stop();
        lock (clients)
        {
            foreach (var client in clients)
            {
                client.Dispose();
            }
        }
    }

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            lock (clients)
            {
                clients.Add(client);
            }

            _ = Serve(client);
        }
    }

    private async Task Serve(TcpClient client)
    {
        try
        {
            // Closes the connection once respond returns, which is how a client learns that a body
            // without a length, or one cut short, has ended.
            using (client)
            {
                var stream = client.GetStream();
                // Later connections leave the first result in place. Reading the request before
                // answering also keeps the order a client expects.
                firstRequest.TrySetResult(await ReadRequest(stream, stop.Token));
                await respond(stream, stop.Token);
            }
        }
        catch (Exception e) when (e is OperationCanceledException or IOException or ObjectDisposedException
                                      or SocketException)
        {
        }
    }

    private static async Task<RawRequest> ReadRequest(Stream stream, CancellationToken token)
    {
        var head = new List<byte>();
        // Reads one byte at a time so that nothing after the blank line is taken; the body is read
        // separately below.
        var one = new byte[1];
        // The head ends at the first CR LF CR LF, and the count check keeps the index from the end
        // within the list.
        while (head.Count < 4 || !(head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one, token) == 0)
            {
                throw new IOException("Connection closed inside the request head.");
            }

            head.Add(one[0]);
        }

        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var headers = lines.Skip(1)
            .Select(line => line.Split(':', 2))
            .Select(parts => (Name: parts[0], Value: parts[1].TrimStart(' ')))
            .ToList();
        // Without a Content-Length header this is 0, so the body is an empty array and the read
        // below returns at once.
        var length = headers
            .Where(h => h.Name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase))
            .Select(h => int.Parse(h.Value))
            .FirstOrDefault();
        var body = new byte[length];
        await stream.ReadExactlyAsync(body, token);
        return new RawRequest(lines[0], headers, body);
    }
}

internal sealed record RawRequest(string RequestLine, IReadOnlyList<(string Name, string Value)> Headers, byte[] Body);
