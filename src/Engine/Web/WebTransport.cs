using System.Net;

namespace Engine.Web;

/// <summary>The one HTTP client every request shares, so connections to a server are pooled and reused.</summary>
internal static class WebTransport
{
    public static readonly HttpClient Client = new(
        new SocketsHttpHandler
        {
            // A bounded lifetime lets a long session notice DNS changes of the content or game server.
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
            MaxConnectionsPerServer = 16,
            // Callers expect the bytes as served and no headers beyond the ones they set.
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 32,
        },
        disposeHandler: true)
    {
        // Each request runs its own time-out so that it can tell a time-out from an abort.
        Timeout = Timeout.InfiniteTimeSpan,
    };
}
