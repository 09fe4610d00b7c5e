using System.Text;

namespace Engine.Web;

/// <summary>
/// A GET or POST to an http(s) address, or a read of a local file (file:// URL or absolute path).
/// The transfer runs off the main thread; its results become visible when the completion, handed back
/// through <see cref="MainThreadQueue"/>, runs on the main thread. Failures never throw: they end the
/// operation with a <see cref="Result"/> other than <see cref="WebRequestResult.Success"/>.
/// </summary>
public sealed partial class WebRequest : AsyncOperation, IDisposable
{
    /// <summary>Time-out used when <see cref="TimeoutSeconds"/> is 0: the whole transfer, connection to last byte.</summary>
    public const double DefaultTimeoutSeconds = 100;

    private static readonly HashSet<string> transportHeaders = new(StringComparer.OrdinalIgnoreCase)
    {
        "Host", "Content-Length", "Transfer-Encoding",
    };

    private readonly List<KeyValuePair<string, string>> headers = new();
    private readonly byte[]? body;
    private readonly object gate = new();
    private CancellationTokenSource? cancel;
    private Task? transfer;
    private double timeoutSeconds;
    private bool disposed;

    // Written once from whichever side finishes first (worker, abort); read into `shown` on the main thread.
    private WebOutcome? outcome;
    private WebOutcome? shown;
    private string? text;

    private long receivedBytes;
    private long expectedBytes = -1;

    private WebRequest(HttpMethod method, string url, byte[]? body)
    {
        ArgumentNullException.ThrowIfNull(url);
        Method = method;
        Url = url;
        this.body = body;
    }

    /// <summary>A GET of <paramref name="url"/>: http(s), file:// or an absolute file path.</summary>
    public static WebRequest Get(string url) => new(HttpMethod.Get, url, null);

    /// <summary>A POST of the raw <paramref name="body"/> bytes (null posts an empty body) to an http(s) address.</summary>
    public static WebRequest Post(string url, byte[]? body) => new(HttpMethod.Post, url, body ?? Array.Empty<byte>());

    /// <summary>The address as given.</summary>
    public string Url { get; }

    /// <summary>GET or POST.</summary>
    public HttpMethod Method { get; }

    /// <summary>Seconds the whole transfer may take; 0 means <see cref="DefaultTimeoutSeconds"/>. Set before sending.</summary>
    public double TimeoutSeconds
    {
        get => timeoutSeconds;
        set
        {
            if (double.IsNaN(value) || value < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time-out is 0 or more seconds.");
            }

            ThrowIfSent();
            timeoutSeconds = value;
        }
    }

    /// <summary>How the request ended; <see cref="WebRequestResult.InProgress"/> until it completed.</summary>
    public WebRequestResult Result => shown?.Result ?? WebRequestResult.InProgress;

    /// <summary>The HTTP status of the answer; 0 while running, when no answer came, and for local files.</summary>
    public long ResponseCode => shown?.ResponseCode ?? 0;

    /// <summary>Why the request failed; null while running and on success.</summary>
    public string? Error => shown?.Error;

    /// <summary>
    /// The body received (the array itself, not a copy): the answer on success and on a protocol error, the file's
    /// bytes for a local read, empty otherwise and until the request completed.
    /// </summary>
    public byte[] DownloadedBytes => shown?.Bytes ?? Array.Empty<byte>();

    /// <summary>The body as UTF-8 text, a leading byte-order mark dropped; "" until the request completed.</summary>
    public string DownloadedText
    {
        get
        {
            if (shown == null)
            {
                return "";
            }

            return text ??= DecodeUtf8(shown.Bytes);
        }
    }

    /// <summary>Download progress while the length is known (0 otherwise); 1 once done.</summary>
    public override float Progress
    {
        get
        {
            if (IsDone)
            {
                return 1f;
            }

            var expected = Interlocked.Read(ref expectedBytes);
            if (expected <= 0)
            {
                return 0f;
            }

            return Math.Clamp((float)((double)Interlocked.Read(ref receivedBytes) / expected), 0f, 1f);
        }
    }

    /// <summary>
    /// Sets a request header exactly as given (no validation of its value's format, so "Content-Type" may be
    /// "x-www-form-urlencoded"); a second call with the same name replaces the value. Set before sending.
    /// </summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.Length == 0 || !name.All(IsTokenChar))
        {
            throw new ArgumentException($"Not a valid header name: \"{name}\".", nameof(name));
        }

        // Skipping validation must not let a value start a header of its own or end the request head.
        if (value.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
        {
            throw new ArgumentException($"The value of header {name} holds a line break or NUL.", nameof(value));
        }

        if (transportHeaders.Contains(name))
        {
            throw new ArgumentException($"Header {name} is set by the transport.", nameof(name));
        }

        ThrowIfSent();
        headers.RemoveAll(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase));
        headers.Add(new KeyValuePair<string, string>(name, value));
    }

    /// <summary>Starts the transfer on a worker and returns this operation; a request is sent once.</summary>
    public WebRequest Send()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        lock (gate)
        {
            ThrowIfSent();
            var seconds = timeoutSeconds > 0 ? timeoutSeconds : DefaultTimeoutSeconds;
            cancel = new CancellationTokenSource(ToWaitSpan(seconds));
            var token = cancel.Token;
            transfer = Task.Run(() => RunAsync(token));
        }

        return this;
    }

    /// <summary>
    /// Stops the transfer and completes the operation at once with a connection error "Request aborted";
    /// nothing when it is already done. If the transfer had just finished, its own outcome is kept. Main thread.
    /// </summary>
    public void Abort()
    {
        if (IsDone)
        {
            return;
        }

        lock (gate)
        {
            cancel?.Cancel();
        }

        Interlocked.CompareExchange(
            ref outcome,
            WebOutcome.Failed(WebRequestResult.ConnectionError, 0, "Request aborted"),
            null);
        Publish();
    }

    /// <summary>
    /// Blocks the calling thread until the transfer ends (its own time-out bounds the wait), then completes the
    /// operation in place, without waiting for the next frame. Only for code that must read a small resource
    /// synchronously on the main thread; everything else waits for <see cref="AsyncOperation.IsDone"/>.
    /// </summary>
    public bool WaitForCompletion() => WaitForCompletion(Timeout.InfiniteTimeSpan);

    /// <summary>
    /// Blocks the calling thread for at most <paramref name="timeoutSeconds"/> until the transfer ends; when it
    /// ended, completes the operation in place and returns true, else returns false and leaves it running.
    /// </summary>
    public bool WaitForCompletion(double timeoutSeconds)
    {
        if (double.IsNaN(timeoutSeconds) || timeoutSeconds < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(timeoutSeconds), timeoutSeconds, "Wait 0 or more seconds.");
        }

        return WaitForCompletion(ToWaitSpan(timeoutSeconds));
    }

    /// <summary>Aborts a request that is still running; the results of a finished one stay readable.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        Abort();
        disposed = true;
    }

    private bool WaitForCompletion(TimeSpan timeout)
    {
        if (IsDone)
        {
            return true;
        }

        Task? running;
        lock (gate)
        {
            running = transfer;
        }

        if (running == null)
        {
            throw new InvalidOperationException("The request was not sent.");
        }

        if (!running.Wait(timeout))
        {
            return false;
        }

        Publish();
        return true;
    }

    // Runs on the worker once the transfer ended; the first outcome wins, so an abort is never overwritten.
    private void Finish(WebOutcome result)
    {
        if (Interlocked.CompareExchange(ref outcome, result, null) == null)
        {
            MainThreadQueue.Post(Publish);
        }
    }

    // Main thread only. Runs from the queue, from an abort or from a synchronous wait; only the first one counts.
    private void Publish()
    {
        if (IsDone)
        {
            return;
        }

        shown = Volatile.Read(ref outcome);
        Complete();
    }

    private void ThrowIfSent()
    {
        if (transfer != null || Volatile.Read(ref outcome) != null)
        {
            throw new InvalidOperationException("The request was already sent or aborted.");
        }
    }

    // Timers and waits take at most int.MaxValue milliseconds; anything longer means "no limit" in practice.
    private static TimeSpan ToWaitSpan(double seconds) =>
        seconds >= int.MaxValue / 1000.0 ? Timeout.InfiniteTimeSpan : TimeSpan.FromSeconds(seconds);

    private static bool IsTokenChar(char c) =>
        c is > ' ' and < '\u007f' && "()<>@,;:\\\"/[]?={}".IndexOf(c) < 0;

    private static string DecodeUtf8(byte[] bytes)
    {
        var skip = bytes.AsSpan().StartsWith("\uFEFF"u8) ? 3 : 0;
        return Encoding.UTF8.GetString(bytes, skip, bytes.Length - skip);
    }
}
