/*
 * Serves files below one folder over HTTP and can spoil the answers on request. HandleAsync times
 * each request, lets ServeAsync answer it and logs the note it returns. ServeAsync takes an armed
 * fault first, then resolves the path, sets the validators, judges preconditions and range, and
 * hands the open file to SendBodyAsync. Faults that replace the answer end in ServeAsync; those
 * that change the body act in SendBodyAsync.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.StaticFiles;
using Microsoft.Net.Http.Headers;

namespace Servers;

/// <summary>
/// Serves the files under a root folder by their relative path, so a package built into {root}/android/qv_N/ is
/// fetched from {BaseUrl}/android/qv_N/ (the client's cdnUrl is <see cref="LoopbackServer.BaseUrl"/>). GET and HEAD
/// only, single byte ranges, ETag and Last-Modified validators; no directory listings.
/// </summary>
public sealed class ContentServer : LoopbackServer
{
    /// <summary>
    /// Body of the Html fault, sent with status 200 whether or not the requested path exists.
    /// </summary>
    public const string CaptivePortalPage =
        "<!DOCTYPE html><html><head><title>Sign in to the network</title></head>"
        + "<body><h1>Sign in</h1><p>You must sign in to this network before you can reach the internet.</p></body></html>";

    const int ChunkSize = 64 * 1024;

    static readonly FileExtensionContentTypeProvider contentTypes = new();

    /// <summary>
    /// Full path without a trailing separator, fixed at construction, so a later change of the
    /// working directory does not move it.
    /// </summary>
    readonly string root;

    public ContentServer(ContentServerOptions options)
        : base(options.Port, options.Log)
    {
        if (string.IsNullOrWhiteSpace(options.Root))
            throw new ArgumentException("A content root is required.", nameof(options));
        root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(options.Root));
    }

    /// <summary>The folder served, as a full path.</summary>
    public string Root => root;

    /// <summary>
    /// Faults tests arm: <see cref="FaultKind.Delay"/>, <see cref="FaultKind.Status"/>, <see cref="FaultKind.Drop"/>,
    /// <see cref="FaultKind.Truncate"/>, <see cref="FaultKind.Corrupt"/>, <see cref="FaultKind.Slow"/>, <see cref="FaultKind.Html"/>.
    /// </summary>
    public FaultSet Faults { get; } = new(FaultKind.Delay, FaultKind.Status, FaultKind.Drop, FaultKind.Truncate,
        FaultKind.Corrupt, FaultKind.Slow, FaultKind.Html);

    protected override string Name => "content";

    protected override long MaxRequestBodyBytes => 0;

    protected override Task OnStartingAsync(CancellationToken cancellationToken)
    {
        // A missing folder does not stop the start: paths are looked up per request, so files that
        // appear later are served.
        if (!Directory.Exists(root))
            Log($"warning: content root {root} does not exist; every file is 404 until it does");
        return Task.CompletedTask;
    }

    /// <summary>
    /// The catch-all route takes paths of any depth, the bare root included; routing answers other
    /// methods with 405.
    /// </summary>
    protected override void MapEndpoints(WebApplication app) =>
        app.MapMethods("/{**path}", [HttpMethods.Get, HttpMethods.Head], HandleAsync);

    /// <summary>
    /// The log line is written after the body is sent, so its time covers the whole transfer,
    /// delays and pacing included.
    /// </summary>
    async Task HandleAsync(HttpContext context)
    {
        var watch = Stopwatch.StartNew();
        var request = context.Request;
        var path = request.Path.Value ?? "/";
        var note = await ServeAsync(context, path);
        var range = request.Headers.Range.Count > 0 ? $" range={LogText.Escape(request.Headers.Range.ToString())}" : "";
        var status = context.Response.StatusCode;
        // A dropped request got no status line, yet StatusCode still holds its default 200, so 0
        // is logged instead.
        var shown = note.StartsWith("fault drop", StringComparison.Ordinal) ? 0 : status;
        Log($"{LogText.Escape(request.Method)} {LogText.Escape(path)}{range} status={shown}{(note.Length > 0 ? " " + note : "")} {watch.ElapsedMilliseconds}ms");
    }

    async Task<string> ServeAsync(HttpContext context, string path)
    {
        var response = context.Response;
        // Taken before the path is resolved, so a fault can catch a missing file too. A fault on
        // the body is used up even when the request then ends without one, as HEAD does.
        var fault = Faults.Take(path);
        if (fault is not null)
        {
            if (fault.Delay > TimeSpan.Zero)
                await Task.Delay(fault.Delay, context.RequestAborted);
            // Delay, Truncate, Corrupt and Slow have no case here: they go on to the normal
            // answer, and the last three act in SendBodyAsync.
            switch (fault.Kind)
            {
                case FaultKind.Status:
                    response.StatusCode = fault.StatusCode;
                    if (fault.RetryAfterSeconds is { } retry)
                        response.Headers.RetryAfter = retry.ToString(CultureInfo.InvariantCulture);
                    return "fault " + fault;
                case FaultKind.Drop:
                    context.Abort();
                    return "fault drop";
                case FaultKind.Html:
                    response.StatusCode = StatusCodes.Status200OK;
                    response.ContentType = "text/html; charset=utf-8";
                    response.ContentLength = System.Text.Encoding.UTF8.GetByteCount(CaptivePortalPage);
                    if (!HttpMethods.IsHead(context.Request.Method))
                        await response.WriteAsync(CaptivePortalPage, context.RequestAborted);
                    return "fault html";
            }
        }

        var resolved = SafePath.Resolve(root, path, out var fullPath);
        if (resolved != 200)
        {
            response.StatusCode = resolved;
            return resolved == 400 ? "refused: path leaves the root" : "";
        }

        var file = new FileInfo(fullPath);
        var length = file.Length;
        // HTTP dates carry whole seconds. With the fraction kept, the file would look newer than
        // the date a client sends back.
        var lastModified = TruncateToSeconds(file.LastWriteTimeUtc);
        // Size and write time in hex, so 255 bytes start the tag with ff. The full ticks tell
        // apart two writes within one second, which Last-Modified cannot.
        var etag = new EntityTagHeaderValue($"\"{length:x}-{file.LastWriteTimeUtc.Ticks:x}\"");
        var headers = response.GetTypedHeaders();
        // Set before preconditions and range are judged, so answers that end early carry the
        // validators as well.
        headers.ETag = etag;
        headers.LastModified = lastModified;
        response.Headers.AcceptRanges = "bytes";

        var conditional = Preconditions.Evaluate(context.Request.GetTypedHeaders(), etag, lastModified);
        if (conditional != 200)
        {
            response.StatusCode = conditional;
            return "";
        }

        var plan = RangePlan.For(context.Request, etag, lastModified, length);
        if (plan.Unsatisfiable)
        {
            response.StatusCode = StatusCodes.Status416RangeNotSatisfiable;
            response.Headers.ContentRange = $"bytes */{length}";
            return "";
        }

        response.ContentType = contentTypes.TryGetContentType(fullPath, out var type) ? type : "application/octet-stream";
        response.ContentLength = plan.Length;
        if (plan.Partial)
        {
            response.StatusCode = StatusCodes.Status206PartialContent;
            // The last position is inclusive: start 100 and length 50 of 1000 bytes give bytes
            // 100-149/1000.
            response.Headers.ContentRange = $"bytes {plan.Start}-{plan.Start + plan.Length - 1}/{length}";
        }
        // HEAD has the headers of the GET by now, Content-Length included, and leaves before the
        // file is opened.
        if (HttpMethods.IsHead(context.Request.Method))
            return "";

        // The sharing flags let another process write, rename or delete the file while it is being
        // sent.
        await using var stream = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete,
            ChunkSize, FileOptions.Asynchronous | FileOptions.SequentialScan);
        stream.Seek(plan.Start, SeekOrigin.Begin);
        return await SendBodyAsync(context, stream, plan.Length, fault);
    }

    /// <summary>
    /// Sends length bytes from the stream's current position. Fault offsets count from the start of
    /// this body, so within a range they are not file offsets.
    /// </summary>
    static async Task<string> SendBodyAsync(HttpContext context, Stream source, long length, Fault? fault)
    {
        var body = context.Response.Body;
        var cancel = context.RequestAborted;
        var limit = length;
        // Stays at least one byte short of the announced length, whatever TruncateAfter says: 1001
        // bytes stop at 500 by default, and at 1000 when 5000 is asked for.
        if (fault?.Kind == FaultKind.Truncate)
            limit = Math.Clamp(fault.TruncateAfter ?? length / 2, 0, Math.Max(0, length - 1));
        var flips = fault?.Kind == FaultKind.Corrupt ? FlipPositions(length, fault.CorruptCount) : [];
        var slow = fault?.Kind == FaultKind.Slow ? Math.Max(1, fault.BytesPerSecond) : 0;
        // Slow transfers go in small pieces so the pacing shows within a single file.
        var chunk = slow > 0 ? Math.Clamp(slow / 20, 1, ChunkSize) : ChunkSize;
        var buffer = new byte[chunk];
        var clock = Stopwatch.StartNew();
        long sent = 0;
        while (sent < limit)
        {
            var read = await source.ReadAsync(buffer.AsMemory(0, (int)Math.Min(buffer.Length, limit - sent)), cancel);
            // The file ended before the length measured earlier.
            if (read == 0)
                break;
            // Positions refer to the whole body, so each is shifted by the bytes already sent to
            // find its place in this piece.
            foreach (var position in flips)
                if (position >= sent && position < sent + read)
                    buffer[position - sent] ^= 0xFF;
            await body.WriteAsync(buffer.AsMemory(0, read), cancel);
            sent += read;
            if (slow > 0)
            {
                await body.FlushAsync(cancel);
                // Pacing compares with the clock since the start, so time spent writing counts and
                // errors do not add up. At 1024 B/s a piece is 51 bytes, due about 50 ms after the
                // one before.
                var due = TimeSpan.FromSeconds((double)sent / slow) - clock.Elapsed;
                if (due > TimeSpan.Zero)
                    await Task.Delay(due, cancel);
            }
        }
        if (fault?.Kind == FaultKind.Truncate)
        {
            // Ending the response short of its Content-Length makes the host close the connection after the bytes
            // already sent; an abort would reset it and the client might lose even the headers.
            await body.FlushAsync(cancel);
            return $"fault truncate sent={sent}/{length}";
        }
        return fault is null ? "" : "fault " + fault;
    }

    static long[] FlipPositions(long length, int count)
    {
        if (length == 0 || count <= 0)
            return [];
        count = (int)Math.Min(count, length);
        // Spreads the positions evenly inside the body: 100 bytes and 3 flips give 25, 50 and 75.
        // They must be distinct, because a second XOR would restore the byte.
        return Enumerable.Range(1, count).Select(i => Math.Min(length - 1, i * length / (count + 1))).Distinct().ToArray();
    }

    static DateTimeOffset TruncateToSeconds(DateTime utc) =>
        new(utc.Ticks - utc.Ticks % TimeSpan.TicksPerSecond, TimeSpan.Zero);
}
