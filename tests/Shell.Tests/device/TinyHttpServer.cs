/*
 * Listens on a free loopback port chosen at construction and serves requests one after another in
 * a background task until disposal closes the listener.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Shell.Tests.Device;

/// <summary>A loopback HTTP server that answers every request with one fixed status and body.</summary>
internal sealed class TinyHttpServer : IDisposable
{
    private readonly HttpListener listener = new();

    public TinyHttpServer(int status, byte[] body)
    {
        // HttpListener needs a definite port, so a throwaway socket bound to port 0 lets the
        // system pick one, which is read before the socket is stopped.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();

        Url = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(Url);
        listener.Start();
        _ = Serve(status, body);
    }

    public string Url { get; }

    public void Dispose() => listener.Close();

    private async Task Serve(int status, byte[] body)
    {
        while (listener.IsListening)
        {
            try
            {
                var context = await listener.GetContextAsync();
                // The status must be set before the body, because the first write sends the
                // headers.
                context.Response.StatusCode = status;
                await context.Response.OutputStream.WriteAsync(body);
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // Closing the listener makes the pending wait throw, which is the normal way out
                // of this loop.
                return;
            }
        }
    }

    public static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
}
