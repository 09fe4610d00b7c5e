using System.Buffers;
using System.Net;
using System.Security.Cryptography;
using Engine.Web;

namespace Engine.Packages;

/// <summary>
/// The download of one bundle file into the cache: resumable through Range and If-Range, capped at the manifest's
/// length, hashed as it arrives, and moved into the cache only when length and SHA-256 match. A partial stays in
/// the temporary folder with its validator, so a transfer cut off (or a process killed) resumes where it stopped.
/// </summary>
internal sealed class FileTransfer
{
    public const string PartSuffix = ".part";
    public const string ValidatorSuffix = ".validator";

    private const int BufferSize = 64 * 1024;

    private readonly ManifestBundle bundle;
    private readonly IRemoteServices remote;
    private readonly string finalPath;
    private readonly string partPath;
    private readonly string validatorPath;
    private readonly int retries;
    private readonly TimeSpan timeout;
    private readonly TimeSpan retryDelay;
    private readonly TimeSpan maxRetryAfter;
    private readonly TimeProvider time;
    private readonly CancellationTokenSource cancel;
    private long received;
    private volatile bool discardOnCancel;

    /// <summary>Opens the partial file; tests replace it to stand for a disk that fills up.</summary>
    internal static Func<string, FileMode, FileStream> OpenPart { get; set; } = DefaultOpenPart;

    /// <param name="previous">A stopped transfer of the same file that may still hold the partial file; this one waits for it.</param>
    public FileTransfer(ManifestBundle bundle, IRemoteServices remote, PackageCache cache, string finalPath, int retries, TimeSpan timeout, TimeSpan retryDelay, TimeSpan maxRetryAfter, TimeProvider time, CancellationToken lifetime, Task? previous = null)
    {
        this.bundle = bundle;
        this.remote = remote;
        this.finalPath = finalPath;
        partPath = Path.Combine(cache.Temp, bundle.File + PartSuffix);
        validatorPath = Path.Combine(cache.Temp, bundle.File + ValidatorSuffix);
        this.retries = Math.Max(0, retries);
        this.timeout = timeout;
        this.retryDelay = retryDelay;
        this.maxRetryAfter = maxRetryAfter;
        this.time = time;
        cancel = CancellationTokenSource.CreateLinkedTokenSource(lifetime);
        Directory.CreateDirectory(cache.Temp);
        Task = System.Threading.Tasks.Task.Run(() => RunGuardedAsync(previous));
    }

    public string FileName => bundle.File;

    public long Size => bundle.Size;

    /// <summary>The digest the received file was checked against.</summary>
    public string Sha256 => bundle.Sha256;

    /// <summary>Bytes of the file on disk so far, resumed bytes included.</summary>
    public long Received => Interlocked.Read(ref received);

    public Task<TransferResult> Task { get; }

    /// <summary>Number of downloaders waiting on this transfer (main thread only).</summary>
    public int Users { get; set; }

    /// <summary>Stops the transfer; the partial is kept for a later resume unless told otherwise.</summary>
    public void Cancel(bool discardPartial)
    {
        discardOnCancel |= discardPartial;
        cancel.Cancel();
    }

    /// <summary>The downloader reads the result on the main thread; a faulted task would throw there instead.</summary>
    private async Task<TransferResult> RunGuardedAsync(Task? previous)
    {
        try
        {
            if (previous is not null)
            {
                // Only its end matters: it was stopped, and its result went to nobody.
                await previous.ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            }

            return await RunAsync().ConfigureAwait(false);
        }
        catch (Exception e)
        {
            return TransferResult.Failed("transfer stopped by an unexpected " + e.GetType().Name + ": " + e.Message);
        }
    }

    private async Task<TransferResult> RunAsync()
    {
        var token = cancel.Token;
        var lastError = "";
        for (var attempt = 0; attempt <= retries; attempt++)
        {
            // Alternate servers so a broken main server does not use up every attempt.
            var url = attempt % 2 == 0 ? remote.GetRemoteMainURL(bundle.File) : remote.GetRemoteFallbackURL(bundle.File);
            try
            {
                await AttemptAsync(url, token).ConfigureAwait(false);
                return TransferResult.Success;
            }
            catch (OperationCanceledException) when (token.IsCancellationRequested)
            {
                if (discardOnCancel)
                {
                    Discard();
                }

                return TransferResult.Canceled;
            }
            catch (LocalStorageException e)
            {
                Discard();
                return TransferResult.Fatal(e.Message);
            }
            catch (IOException e)
            {
                // The partial file itself could not be read back or resized.
                Discard();
                return TransferResult.Fatal(new LocalStorageException(e, StorageFolder, bundle.Size).Message);
            }
            catch (RetryableException e)
            {
                lastError = e.Message;
                if (attempt == retries)
                {
                    break;
                }

                var wait = e.RetryAfter ?? TimeSpan.FromTicks(retryDelay.Ticks << Math.Min(attempt, 5));
                try
                {
                    await System.Threading.Tasks.Task.Delay(wait, time, token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    if (discardOnCancel)
                    {
                        Discard();
                    }

                    return TransferResult.Canceled;
                }
            }
        }

        return TransferResult.Failed(lastError + " (after " + (retries + 1) + " attempts)");
    }

    private async Task AttemptAsync(string url, CancellationToken token)
    {
        var have = ResumablePartLength(out var validator);
        if (have == bundle.Size && have > 0)
        {
            // A previous run received everything but stopped before the move.
            if (FileStamp.Verify(partPath, bundle.Size, bundle.Sha256) is not null)
            {
                Commit();
                return;
            }

            Discard();
            have = 0;
        }

        Volatile.Write(ref received, have);
        try
        {
            using var exchange = await HttpTransport.GetRangeAsync(url, have, have > 0 ? validator : null, timeout, token).ConfigureAwait(false);
            var response = exchange.Response;
            var start = StartOf(response, have);
            var expected = bundle.Size - start;
            if (response.Content.Headers.ContentLength is long length && length != expected)
            {
                if (start == 0)
                {
                    Discard();
                }

                throw new RetryableException("server sent " + length + " bytes where " + expected + " were expected");
            }

            var newValidator = ValidatorOf(response);
            await ReceiveAsync(exchange, start, newValidator).ConfigureAwait(false);
        }
        catch (HttpTransportException e) when (e.Failure is HttpFailure.TimedOut or HttpFailure.Connection)
        {
            throw new RetryableException(e.Message);
        }
        catch (OperationCanceledException) when (!token.IsCancellationRequested)
        {
            // The deadline passed while the partial file was read back for its hash.
            throw new RetryableException("request timed out after " + timeout.TotalSeconds + " s");
        }
    }

    private long StartOf(HttpResponseMessage response, long have)
    {
        var code = (int)response.StatusCode;
        if (code == (int)HttpStatusCode.PartialContent && have > 0)
        {
            var range = response.Content.Headers.ContentRange;
            if (range?.From != have || range.Length != bundle.Size)
            {
                Discard();
                throw new RetryableException("server answered an unexpected range");
            }

            return have;
        }

        if (code == (int)HttpStatusCode.OK)
        {
            // The server ignored the range (or the file changed under If-Range): start the file over.
            return 0;
        }

        if (code == (int)HttpStatusCode.RequestedRangeNotSatisfiable)
        {
            Discard();
            throw new RetryableException("HTTP 416");
        }

        if (code is 429 or 503)
        {
            throw new RetryableException("HTTP " + code, RetryAfterOf(response));
        }

        throw new RetryableException("HTTP " + code);
    }

    private async Task ReceiveAsync(HttpExchange exchange, long start, string? newValidator)
    {
        var token = exchange.Token;
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = ArrayPool<byte>.Shared.Rent(BufferSize);
        try
        {
            var written = start;
            FileStream file;
            try
            {
                WriteValidator(newValidator);
                file = OpenPart(partPath, start == 0 ? FileMode.Create : FileMode.Open);
            }
            catch (IOException e)
            {
                throw new LocalStorageException(e, StorageFolder, bundle.Size);
            }

            try
            {
                if (start > 0)
                {
                    file.SetLength(start);
                    file.Position = 0;
                    for (var left = start; left > 0;)
                    {
                        var read = await file.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, left)), token).ConfigureAwait(false);
                        if (read == 0)
                        {
                            throw new RetryableException("partial file shrank");
                        }

                        hash.AppendData(buffer, 0, read);
                        left -= read;
                    }
                }

                try
                {
                    written += await exchange.CopyBodyToAsync(
                        file,
                        bundle.Size - start,
                        chunk => hash.AppendData(chunk),
                        copied => Volatile.Write(ref received, start + copied)).ConfigureAwait(false);
                }
                catch (HttpTransportException e) when (e.Failure == HttpFailure.TooLong)
                {
                    await CloseAsync(file).ConfigureAwait(false);
                    Discard();
                    throw new RetryableException("server sent more than the manifest's " + bundle.Size + " bytes");
                }
                catch (HttpTransportException e) when (e.Failure == HttpFailure.BrokenBody)
                {
                    throw new RetryableException("transfer broke off at " + (start + e.BytesReceived) + " of " + bundle.Size + " bytes: " + (e.InnerException ?? e).Message);
                }
                catch (IOException e)
                {
                    // The transport reports the network's failures as its own; an I/O error here is the disk's.
                    throw new LocalStorageException(e, StorageFolder, bundle.Size);
                }

                try
                {
                    await file.FlushAsync(token).ConfigureAwait(false);
                }
                catch (IOException e)
                {
                    throw new LocalStorageException(e, StorageFolder, bundle.Size);
                }
            }
            catch (Exception e)
            {
                // Closing flushes what the stream still buffers; on a full disk that throws again, and the error
                // it throws must not replace the one that says why the transfer stopped.
                if (await CloseAsync(file).ConfigureAwait(false) is { } closing)
                {
                    if (e is LocalStorageException storage)
                    {
                        storage.AddCleanupError(closing);
                    }
                    else
                    {
                        e.Data["cleanup"] = closing;
                    }
                }

                throw;
            }

            if (await CloseAsync(file).ConfigureAwait(false) is { } closeError)
            {
                throw new LocalStorageException(closeError, StorageFolder, bundle.Size);
            }

            if (written < bundle.Size)
            {
                throw new RetryableException("transfer ended at " + written + " of " + bundle.Size + " bytes");
            }

            if (Convert.ToHexStringLower(hash.GetHashAndReset()) != bundle.Sha256)
            {
                Discard();
                throw new RetryableException("SHA-256 of the received file differs from the manifest");
            }

            Commit();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    private long ResumablePartLength(out string? validator)
    {
        validator = null;
        if (!File.Exists(partPath))
        {
            return 0;
        }

        var length = new FileInfo(partPath).Length;
        validator = File.Exists(validatorPath) ? File.ReadAllText(validatorPath).Trim() : null;
        // Without a validator a resumed range could splice two different versions of the file together.
        if (length > bundle.Size || (length < bundle.Size && string.IsNullOrEmpty(validator)))
        {
            Discard();
            return 0;
        }

        return length;
    }

    private void WriteValidator(string? value)
    {
        if (value is null)
        {
            PackageCache.TryDelete(validatorPath);
        }
        else
        {
            File.WriteAllText(validatorPath, value);
        }
    }

    private static string? ValidatorOf(HttpResponseMessage response)
    {
        // Only a strong entity tag or a last-modified date may guard a resumed range.
        if (response.Headers.ETag is { IsWeak: false } etag)
        {
            return etag.Tag;
        }

        return response.Content.Headers.LastModified is { } modified ? modified.ToString("R") : null;
    }

    private TimeSpan? RetryAfterOf(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        TimeSpan? wait = header?.Delta ?? (header?.Date is { } date ? date - WallClock.UtcNow : null);
        if (wait is not { } value)
        {
            return null;
        }

        return value < TimeSpan.Zero ? TimeSpan.Zero : value > maxRetryAfter ? maxRetryAfter : value;
    }

    private string StorageFolder => Path.GetDirectoryName(partPath)!;

    /// <summary>Disposes the partial file's stream; returns what that threw instead of throwing it.</summary>
    private static async ValueTask<IOException?> CloseAsync(FileStream file)
    {
        try
        {
            await file.DisposeAsync().ConfigureAwait(false);
            return null;
        }
        catch (IOException e)
        {
            return e;
        }
    }

    private void Commit()
    {
        try
        {
            File.Move(partPath, finalPath, overwrite: true);
            PackageCache.TryDelete(validatorPath);
        }
        catch (IOException e)
        {
            throw new LocalStorageException(e, Path.GetDirectoryName(finalPath)!, bundle.Size);
        }
    }

    private void Discard()
    {
        PackageCache.TryDelete(partPath);
        PackageCache.TryDelete(validatorPath);
        Volatile.Write(ref received, 0);
    }

    private static FileStream DefaultOpenPart(string path, FileMode mode) =>
        new(path, mode, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None);

    private sealed class RetryableException : Exception
    {
        public RetryableException(string message, TimeSpan? retryAfter = null)
            : base(message)
        {
            RetryAfter = retryAfter;
        }

        public TimeSpan? RetryAfter { get; }
    }

    /// <summary>
    /// The cache cannot take the file. The storage error is the cause; errors of the clean-up that followed are
    /// listed with it, never in its place.
    /// </summary>
    private sealed class LocalStorageException : Exception
    {
        private readonly List<Exception> cleanup = new();

        public LocalStorageException(IOException inner, string folder, long fileBytes)
            : base(Describe(inner, folder, fileBytes), inner)
        {
        }

        public IReadOnlyList<Exception> CleanupErrors => cleanup;

        public override string Message =>
            cleanup.Count == 0 ? base.Message : base.Message + " (closing the partial file failed too: " + string.Join("; ", cleanup.Select(c => c.Message)) + ")";

        public void AddCleanupError(Exception error) => cleanup.Add(error);

        private static string Describe(IOException inner, string folder, long fileBytes)
        {
            if (!IsDiskFull(inner))
            {
                return "cannot write the download cache in " + folder + ": " + inner.Message;
            }

            // The partial is discarded, so the whole file has to fit next time.
            return "not enough free disk space to store the download: " + folder + " needs " + fileBytes + " bytes for this file, "
                + FreeBytes(folder) + " are free";
        }

        private static string FreeBytes(string folder)
        {
            try
            {
                return new DriveInfo(folder).AvailableFreeSpace.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }
            catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
            {
                return "unknown";
            }
        }

        private static bool IsDiskFull(IOException e) =>
            e.HResult is unchecked((int)0x80070070) or unchecked((int)0x80070027) or 28;
    }
}
