/*
 * Runs a small HTTP server inside the test process so that a test can inspect what a client really
 * sent. The constructor starts listening and launches a background accept loop, which reads,
 * records and answers one connection at a time. The recorded list is shared between that loop and
 * the test's thread, so it is touched only under its lock. Dispose ends the loop.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Shell.Tests.Messaging;

/// <summary>
/// A bare HTTP/1.1 listener on loopback that keeps each request exactly as it arrived (request line, header lines,
/// body bytes) and answers from a script; one request per connection.
/// </summary>
internal sealed class CapturingServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which is known only after Start; the constructor
    /// therefore builds Url afterwards.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    /// <summary>
    /// Receives the zero-based number of the request and returns the status and body to send.
    /// </summary>
    private readonly Func<int, (int Status, byte[] Body)> answer;
    private readonly CancellationTokenSource stop = new();
    private readonly List<CapturedRequest> requests = new();
    private readonly Task accepting;

    public CapturingServer(Func<int, (int Status, byte[] Body)> answer)
    {
        this.answer = answer;
        listener.Start();
        Url = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        accepting = Task.Run(AcceptAsync);
    }

    public string Url { get; }

    public IReadOnlyList<CapturedRequest> Requests
    {
        get
        {
            // Hands out a copy, so a caller can enumerate it while further requests arrive.
            lock (requests)
            {
                return requests.ToArray();
            }
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try
        {
            // Cancelling during a read or write makes ServeAsync throw out of the loop, and Wait
            // reports that as an AggregateException. The wait is limited to two seconds.
            accepting.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }
    }

    private async Task AcceptAsync()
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

            using (client)
            {
                await ServeAsync(client.GetStream());
            }
        }
    }

    private async Task ServeAsync(NetworkStream stream)
    {
        var received = new List<byte>();
        var buffer = new byte[8192];
        int headEnd;
        // TCP may split the head anywhere, so the search is repeated after each read until the
        // blank line has arrived.
        while ((headEnd = IndexOfHeadEnd(received)) < 0)
        {
            var read = await stream.ReadAsync(buffer, stop.Token);
            if (read == 0)
            {
                return;
            }

            received.AddRange(buffer.AsSpan(0, read).ToArray());
        }

        var head = Encoding.ASCII.GetString(received.GetRange(0, headEnd).ToArray());
        var lines = head.Split("\r\n");
        var headers = lines.Skip(1).Select(l => l.Split(':', 2)).Select(p => (Name: p[0], Value: p[1].Trim())).ToList();
        // Single requires exactly one Content-Length header; a request without one throws here and
        // ends the accept loop.
        var length = int.Parse(headers.Single(h => h.Name.Equals("Content-Length", StringComparison.OrdinalIgnoreCase)).Value);
        // Skips the four bytes of \r\n\r\n. Part of the body may already have arrived with the
        // head, so the loop below reads only what is missing.
        var bodyStart = headEnd + 4;
        while (received.Count < bodyStart + length)
        {
            var read = await stream.ReadAsync(buffer, stop.Token);
            if (read == 0)
            {
                return;
            }

            received.AddRange(buffer.AsSpan(0, read).ToArray());
        }

        int index;
        lock (requests)
        {
            index = requests.Count;
            requests.Add(new CapturedRequest(lines[0], headers, received.GetRange(bodyStart, length).ToArray()));
        }

        // The request is recorded before the script runs, and the script runs outside the lock.
        var (status, body) = answer(index);
        var reply = Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {status} X\r\nContent-Type: application/json\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n");
        await stream.WriteAsync(reply.Concat(body).ToArray(), stop.Token);
    }

    private static int IndexOfHeadEnd(List<byte> bytes)
    {
        // Returns the position of the first \r of the blank line, so "GET\r\n\r\n" gives 3. Fewer
        // than four bytes give -1.
        for (var i = 0; i + 3 < bytes.Count; i++)
        {
            if (bytes[i] == '\r' && bytes[i + 1] == '\n' && bytes[i + 2] == '\r' && bytes[i + 3] == '\n')
            {
                return i;
            }
        }

        return -1;
    }
}
