using System.Buffers;

namespace Engine.Web;

/// <summary>
/// One answer on the HTTP transport, headers in, body still on the wire. The exchange's deadline keeps running
/// while the body is read; disposing it closes the response.
/// </summary>
public sealed class HttpExchange : IDisposable
{
    private const int ChunkSize = 1024 * 1024;

    private readonly CancellationTokenSource deadline;
    private readonly CancellationToken cancel;
    private readonly TimeSpan timeout;
    private readonly Uri? address;

    internal HttpExchange(HttpResponseMessage response, CancellationTokenSource deadline, TimeSpan timeout, Uri? address, CancellationToken cancel)
    {
        Response = response;
        this.deadline = deadline;
        this.cancel = cancel;
        this.timeout = timeout;
        this.address = address;
    }

    /// <summary>Status and headers of the answer.</summary>
    public HttpResponseMessage Response { get; }

    /// <summary>Cancelled by the caller's cancellation or by the deadline; pass it to any read of the body.</summary>
    public CancellationToken Token => deadline.Token;

    /// <summary>The whole body, at most <paramref name="cap"/> bytes; a longer one fails without being buffered.</summary>
    public async Task<byte[]> ReadBodyAsync(long cap)
    {
        var buffer = new byte[(int)Math.Min(cap + 1, Array.MaxLength)];
        var filled = 0;
        await Guard(async () =>
        {
            var body = await Response.Content.ReadAsStreamAsync(Token).ConfigureAwait(false);
            await using (body.ConfigureAwait(false))
            {
                while (filled < buffer.Length)
                {
                    var read = await ReadAsync(body, buffer.AsMemory(filled), filled).ConfigureAwait(false);
                    if (read == 0)
                    {
                        break;
                    }

                    filled += read;
                }
            }
        }).ConfigureAwait(false);

        if (filled > cap)
        {
            throw new HttpTransportException(HttpFailure.TooLong, "body of " + address + " is longer than the " + cap + " bytes allowed") { BytesReceived = filled };
        }

        return buffer.AsSpan(0, filled).ToArray();
    }

    /// <summary>
    /// Streams the body into <paramref name="target"/> (a file), at most <paramref name="limit"/> bytes. Each chunk goes
    /// to <paramref name="inspect"/> before it is written; <paramref name="written"/> hears the running total after.
    /// A failed write of the target comes out as its own exception, so a full disk is never taken for the network.
    /// </summary>
    public async Task<long> CopyBodyToAsync(Stream target, long limit, Action<ReadOnlySpan<byte>>? inspect = null, Action<long>? written = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        // Two chunks in turn: while one is inspected (hashed) and written on a worker, the next is read from the
        // network, so a large file arrives as fast as the slower of the two and not at the sum of both.
        var buffers = new[] { ArrayPool<byte>.Shared.Rent(ChunkSize), ArrayPool<byte>.Shared.Rent(ChunkSize) };
        Task? passing = null;
        long total = 0;
        try
        {
            await Guard(async () =>
            {
                var body = await Response.Content.ReadAsStreamAsync(Token).ConfigureAwait(false);
                await using (body.ConfigureAwait(false))
                {
                    for (var turn = 0; ; turn ^= 1)
                    {
                        var chunk = buffers[turn];
                        var read = await ReadAsync(body, chunk.AsMemory(0, ChunkSize), total).ConfigureAwait(false);
                        if (passing is not null)
                        {
                            await passing.ConfigureAwait(false);
                            passing = null;
                        }

                        if (read == 0)
                        {
                            return;
                        }

                        if (total + read > limit)
                        {
                            throw new HttpTransportException(HttpFailure.TooLong, "server sent more than the " + limit + " bytes expected from " + address) { BytesReceived = total };
                        }

                        total += read;
                        var after = total;
                        passing = Task.Run(async () =>
                        {
                            inspect?.Invoke(chunk.AsSpan(0, read));
                            await target.WriteAsync(chunk.AsMemory(0, read), Token).ConfigureAwait(false);
                            written?.Invoke(after);
                        });
                    }
                }
            }).ConfigureAwait(false);
        }
        finally
        {
            if (passing is not null)
            {
                // The read failed while a chunk was still being written: let go of the buffers only after it.
                try
                {
                    await passing.ConfigureAwait(false);
                }
                catch (Exception e) when (e is IOException or OperationCanceledException or ObjectDisposedException)
                {
                }
            }

            ArrayPool<byte>.Shared.Return(buffers[0]);
            ArrayPool<byte>.Shared.Return(buffers[1]);
        }

        return total;
    }

    public void Dispose()
    {
        Response.Dispose();
        deadline.Dispose();
    }

    private async Task<int> ReadAsync(Stream body, Memory<byte> into, long receivedSoFar)
    {
        try
        {
            return await body.ReadAsync(into, Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or HttpRequestException)
        {
            throw new HttpTransportException(HttpFailure.BrokenBody, "transfer broke off after " + receivedSoFar + " bytes: " + address + ": " + e.Message, e)
            {
                BytesReceived = receivedSoFar,
            };
        }
    }

    // A deadline that passes while the body is read is a time-out, not the caller's cancellation.
    private async Task Guard(Func<Task> read)
    {
        try
        {
            await read().ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw HttpTransportException.TimedOut(timeout, address);
        }
    }
}
