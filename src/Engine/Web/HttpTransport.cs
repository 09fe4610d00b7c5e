using System.Net;
using System.Net.Http.Headers;

namespace Engine.Web;

/// <summary>
/// The process's one HTTP transport: one connection pool that web requests, package transfers and the analytics
/// sender share, so connections to a server are opened once and reused. Every call takes a time-out over the whole
/// exchange (connection to last body byte) and a cancellation; failures come out as <see cref="HttpTransportException"/>,
/// a cancellation by the caller as <see cref="OperationCanceledException"/>.
/// </summary>
public static class HttpTransport
{
    private static readonly HttpClient client = new(
        new SocketsHttpHandler
        {
            // A bounded lifetime lets a long session notice DNS changes of the content or game server.
            PooledConnectionLifetime = TimeSpan.FromMinutes(2),
            PooledConnectionIdleTimeout = TimeSpan.FromSeconds(30),
            // Enough for every download slot of the package system and a game request beside them.
            MaxConnectionsPerServer = 32,
            // Package hashes are over the bytes as stored, and callers expect the body as served.
            AutomaticDecompression = DecompressionMethods.None,
            UseCookies = false,
            AllowAutoRedirect = true,
            MaxAutomaticRedirections = 32,
        },
        disposeHandler: true)
    {
        // Each exchange runs its own deadline so that a time-out can be told from a cancellation.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>Sends <paramref name="request"/> and returns once the answer's headers are in; read the body through the exchange.</summary>
    public static async Task<HttpExchange> SendAsync(HttpRequestMessage request, TimeSpan timeout, CancellationToken cancel)
    {
        ArgumentNullException.ThrowIfNull(request);
        var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        try
        {
            if (timeout != System.Threading.Timeout.InfiniteTimeSpan)
            {
                deadline.CancelAfter(timeout);
            }

            var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            var exchange = new HttpExchange(response, deadline, timeout, request.RequestUri, cancel);
            deadline = null;
            return exchange;
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw HttpTransportException.TimedOut(timeout, request.RequestUri);
        }
        catch (HttpRequestException e)
        {
            throw new HttpTransportException(HttpFailure.Connection, "request failed: " + request.RequestUri + ": " + e.Message, e);
        }
        finally
        {
            deadline?.Dispose();
        }
    }

    /// <summary>A GET of <paramref name="url"/>.</summary>
    public static async Task<HttpExchange> GetAsync(string url, TimeSpan timeout, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        return await SendAsync(request, timeout, cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// A GET of the bytes of <paramref name="url"/> from <paramref name="from"/> on; with an <paramref name="ifRange"/>
    /// validator a server whose file changed answers with the whole new file instead (status 200).
    /// </summary>
    public static async Task<HttpExchange> GetRangeAsync(string url, long from, string? ifRange, TimeSpan timeout, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, url);
        if (from > 0)
        {
            request.Headers.Range = new RangeHeaderValue(from, null);
            if (!string.IsNullOrEmpty(ifRange))
            {
                request.Headers.TryAddWithoutValidation("If-Range", ifRange);
            }
        }

        return await SendAsync(request, timeout, cancel).ConfigureAwait(false);
    }

    /// <summary>A POST of <paramref name="content"/> to <paramref name="url"/>.</summary>
    public static async Task<HttpExchange> PostAsync(string url, HttpContent content, TimeSpan timeout, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = content };
        return await SendAsync(request, timeout, cancel).ConfigureAwait(false);
    }

    /// <summary>
    /// A small whole-body GET (a version file, a manifest): a status other than 2xx, or a body longer than
    /// <paramref name="cap"/> bytes, fails; a server that streams without end is cut off at the cap, not buffered.
    /// </summary>
    public static async Task<byte[]> GetBytesAsync(string url, long cap, TimeSpan timeout, CancellationToken cancel)
    {
        using var exchange = await GetAsync(url, timeout, cancel).ConfigureAwait(false);
        var response = exchange.Response;
        if (!response.IsSuccessStatusCode)
        {
            throw new HttpTransportException(HttpFailure.Status, "HTTP " + (int)response.StatusCode + " from " + url);
        }

        if (response.Content.Headers.ContentLength is long announced && announced > cap)
        {
            throw new HttpTransportException(HttpFailure.TooLong, "body of " + url + " is " + announced + " bytes, more than the " + cap + " allowed");
        }

        return await exchange.ReadBodyAsync(cap).ConfigureAwait(false);
    }
}
