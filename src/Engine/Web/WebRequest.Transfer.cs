/*
 * Carries one sent request from its address to a WebOutcome, away from the main thread. RunAsync
 * drives it: TransferAsync chooses between a file read and an HTTP exchange, and Finish stores
 * what comes back and queues its publication. Expected failures return as outcomes instead of
 * exceptions, so the status code can travel with them. The byte counters are changed through
 * Interlocked because Progress reads them while the transfer runs. The token stands for both the
 * time-out and an abort; code here does not tell them apart.
 */
using System.Buffers;

namespace Engine.Web;

public sealed partial class WebRequest
{
    /// <summary>
    /// Upper bound of a single read, so receivedBytes, and with it Progress, moves in steps of at
    /// most 65,536 bytes.
    /// </summary>
    private const int ChunkSize = 64 * 1024;

    /// <summary>
    /// This is the task WaitForCompletion blocks on. Finish is called inside it, so once the task
    /// has ended an outcome is stored and Publish has something to show.
    /// </summary>
    private async Task RunAsync(CancellationToken token)
    {
        WebOutcome result;
        try
        {
            result = await TransferAsync(token).ConfigureAwait(false);
        }
        catch (Exception e)
        {
            // The transfer maps every failure it knows; anything else still has to end the operation.
            result = WebOutcome.Failed(WebRequestResult.ConnectionError, 0, "Request failed: " + e.Message);
        }
        finally
        {
            // Abort cancels under the same lock, so it meets either a live source or null, not one
            // already disposed.
            lock (gate)
            {
                cancel?.Dispose();
                cancel = null;
            }
        }

        Finish(result);
    }

    private Task<WebOutcome> TransferAsync(CancellationToken token)
    {
        var target = WebAddress.Parse(Url);
        if (target.LocalPath != null)
        {
            if (Method != HttpMethod.Get)
            {
                return Task.FromResult(WebOutcome.Failed(
                    WebRequestResult.ConnectionError, 0, "Only GET can read a local file: " + Url));
            }

            return ReadFileAsync(target.LocalPath, token);
        }

        if (target.HttpUri != null)
        {
            return SendHttpAsync(target.HttpUri, token);
        }

        return Task.FromResult(WebOutcome.Failed(WebRequestResult.ConnectionError, 0, "Malformed URL: " + Url));
    }

    private async Task<WebOutcome> SendHttpAsync(Uri uri, CancellationToken token)
    {
        using var request = BuildRequest(uri);
        try
        {
            // The request's own token carries its time-out and its abort, so the transport adds no deadline.
            using var exchange = await HttpTransport.SendAsync(request, Timeout.InfiniteTimeSpan, token).ConfigureAwait(false);
            // Awaited rather than returned as a task: leaving this method disposes the exchange
            // and the request, which must outlive the body read.
            return await ReadAnswerAsync(exchange.Response, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            // Cancelled before the headers came, so there is no status to report; a cancellation
            // during the body is caught in ReadAnswerAsync, which still has one.
            return TimedOut(0);
        }
        catch (HttpTransportException e)
        {
            // The inner exception is preferred because the transport's own message wraps the same
            // text in a prefix and the address.
            return WebOutcome.Failed(
                WebRequestResult.ConnectionError, 0, "Cannot connect to destination host: " + (e.InnerException ?? e).Message);
        }
    }

    /// <summary>
    /// Reads the body before judging the status, so the page sent with a 404 or 500 is kept in the
    /// outcome.
    /// </summary>
    private async Task<WebOutcome> ReadAnswerAsync(HttpResponseMessage response, CancellationToken token)
    {
        var code = (long)response.StatusCode;
        byte[] bytes;
        try
        {
            bytes = await ReadBodyAsync(response.Content, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return TimedOut(code);
        }
        catch (Exception e) when (e is IOException or HttpRequestException or InvalidDataException)
        {
            // The status line arrived, so the server did answer: keep its code beside the failure.
            return WebOutcome.Failed(
                WebRequestResult.DataProcessingError, code, "Received data could not be read: " + e.Message);
        }

        if (code >= 400)
        {
            // TrimEnd removes the space left by an empty reason phrase: "HTTP/1.1 599 " becomes
            // "HTTP/1.1 599".
            var status = $"HTTP/{response.Version} {code} {response.ReasonPhrase}".TrimEnd();
            return new WebOutcome(WebRequestResult.ProtocolError, code, status, bytes);
        }

        return new WebOutcome(WebRequestResult.Success, code, null, bytes);
    }

    private HttpRequestMessage BuildRequest(Uri uri)
    {
        var request = new HttpRequestMessage(Method, uri);
        if (body != null)
        {
            // Must precede the header loop, which puts content headers on this object. Post turns
            // a null body into an empty array, so a POST has content here even with nothing to
            // send.
            request.Content = new ByteArrayContent(body);
        }

        foreach (var (name, value) in headers)
        {
            // Content headers such as Content-Type belong to the body; neither set validates the value.
            if (request.Headers.TryAddWithoutValidation(name, value))
            {
                continue;
            }

            if (request.Content == null || !request.Content.Headers.TryAddWithoutValidation(name, value))
            {
                Log.Warning("Web request header dropped, the request has no body for it: " + name);
            }
        }

        return request;
    }

    private async Task<byte[]> ReadBodyAsync(HttpContent content, CancellationToken token)
    {
        var announced = content.Headers.ContentLength;
        // A null length compares as false and passes on to the read of unknown length.
        if (announced > Array.MaxLength)
        {
            throw new InvalidDataException($"An answer of {announced} bytes does not fit in memory.");
        }

        // With -1 for an unknown length, Progress stays at 0 until the request is done.
        Interlocked.Exchange(ref expectedBytes, announced ?? -1);
        var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            if (announced is { } length)
            {
                var bytes = new byte[length];
                var read = await FillAsync(stream, bytes, token).ConfigureAwait(false);
                if (read < length)
                {
                    throw new InvalidDataException($"The body ended after {read} of {length} bytes.");
                }

                return bytes;
            }

            return await ReadToEndAsync(stream, token).ConfigureAwait(false);
        }
    }

    private async Task<WebOutcome> ReadFileAsync(string path, CancellationToken token)
    {
        try
        {
            // Buffer size 1 turns off the stream's own buffering; FillAsync already reads large
            // blocks straight into the result.
            var stream = new FileStream(
                path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.Asynchronous);
            await using (stream.ConfigureAwait(false))
            {
                if (stream.Length > Array.MaxLength)
                {
                    return WebOutcome.Failed(
                        WebRequestResult.DataProcessingError, 0, "File too large to read: " + path);
                }

                Interlocked.Exchange(ref expectedBytes, stream.Length);
                // Sized from the length at this moment: bytes appended later are not read, and a
                // file that became shorter fails below.
                var bytes = new byte[stream.Length];
                var read = await FillAsync(stream, bytes, token).ConfigureAwait(false);
                if (read < bytes.Length)
                {
                    return WebOutcome.Failed(
                        WebRequestResult.DataProcessingError, 0, "File shrank while it was read: " + path);
                }

                return new WebOutcome(WebRequestResult.Success, 0, null, bytes);
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return TimedOut(0);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            // Both types derive from IOException, so this clause has to stand before the general
            // one.
            return WebOutcome.Failed(WebRequestResult.ConnectionError, 0, "File not found: " + path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException
                                      or NotSupportedException)
        {
            return WebOutcome.Failed(
                WebRequestResult.ConnectionError, 0, $"Cannot read file: {path} ({e.Message})");
        }
    }

    /// <summary>
    /// Returns the number of bytes stored, which is below bytes.Length only if the stream ended
    /// early; callers compare the two. For 100,000 bytes the first read asks for 65,536 and, if
    /// that is filled, the next for 34,464.
    /// </summary>
    private async Task<int> FillAsync(Stream stream, byte[] bytes, CancellationToken token)
    {
        var offset = 0;
        while (offset < bytes.Length)
        {
            var count = Math.Min(ChunkSize, bytes.Length - offset);
            var read = await stream.ReadAsync(bytes.AsMemory(offset, count), token).ConfigureAwait(false);
            if (read == 0)
            {
                break;
            }

            offset += read;
            Interlocked.Add(ref receivedBytes, read);
        }

        return offset;
    }

    private async Task<byte[]> ReadToEndAsync(Stream stream, CancellationToken token)
    {
        using var collected = new MemoryStream();
        var chunk = ArrayPool<byte>.Shared.Rent(ChunkSize);
        try
        {
            int read;
            // The pool may hand out an array longer than asked for, so the slice keeps each read
            // within ChunkSize.
            while ((read = await stream.ReadAsync(chunk.AsMemory(0, ChunkSize), token).ConfigureAwait(false)) > 0)
            {
                collected.Write(chunk, 0, read);
                if (collected.Length > Array.MaxLength)
                {
                    throw new InvalidDataException("The answer does not fit in memory.");
                }

                Interlocked.Add(ref receivedBytes, read);
            }
        }
        finally
        {
            // In a finally block so that a cancelled or broken read also gives the buffer back.
            ArrayPool<byte>.Shared.Return(chunk);
        }

        // Copies to an array of exactly the received length, since DownloadedBytes exposes the
        // array itself.
        return collected.ToArray();
    }

    private static WebOutcome TimedOut(long responseCode) =>
        WebOutcome.Failed(WebRequestResult.ConnectionError, responseCode, "Request timeout");
}
