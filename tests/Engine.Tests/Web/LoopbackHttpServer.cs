/*
 * Wraps HttpListener for tests that need well-formed HTTP answers. The constructor finds a port,
 * starts listening and launches AcceptLoop in the background; each accepted context goes to Serve,
 * which runs the test's handler and closes the response. Dispose closes the listener, which also
 * ends the loop.
 */
using System.Net;
using System.Net.Sockets;

namespace Engine.Tests.Web;

/// <summary>A real HTTP server on 127.0.0.1 with a free port; each request goes to the handler given.</summary>
internal sealed class LoopbackHttpServer : IDisposable
{
    private readonly HttpListener listener = new();
    private readonly Func<HttpListenerContext, Task> handler;

    public LoopbackHttpServer(Func<HttpListenerContext, Task> handler)
    {
        this.handler = handler;
        // Another process can take the port between FreePort and Start, so a failed start is
        // retried with a new port. The filter lets five failures pass; the sixth reaches the
        // caller.
        for (var attempt = 0; ; attempt++)
        {
            Port = FreePort();
            listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
            try
            {
                listener.Start();
                break;
            }
            catch (HttpListenerException) when (attempt < 5)
            {
                // Otherwise the next start would try to claim the old port as well.
                listener.Prefixes.Clear();
            }
        }

        _ = AcceptLoop();
    }

    public int Port { get; private set; }

    public string Url => $"http://127.0.0.1:{Port}/";

    public static int FreePort()
    {
        // Port 0 makes the system choose an unused port.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    public void Dispose() => listener.Close();

    private async Task AcceptLoop()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener makes the pending accept throw, which is the normal way
                // out.
                return;
            }

            // Not awaited, so a slow handler does not hold up other connections.
            _ = Serve(context);
        }
    }

    private async Task Serve(HttpListenerContext context)
    {
        try
        {
            await handler(context);
            // Finishes the answer, so a handler that writes nothing still yields an empty 200.
            context.Response.Close();
        }
        catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
        {
        }
    }
}
