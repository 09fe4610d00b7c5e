/*
 * Receives analytics events over HTTP, stores them and lists them again. Both endpoints run inside
 * Logged, which first asks Faulted whether the request is to be refused, delayed or dropped, and
 * calls the real handler only if it is not already dealt with. Each handler returns a short note
 * that Logged puts in its log line. The handlers share one event store, opened in OnStartingAsync
 * and released in OnStoppedAsync, so they work only between those two calls.
 */
using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Servers.Storage;

namespace Servers;

/// <summary>
/// Takes event batches at POST {BaseUrl}/analytics/batch and acknowledges their ids; a resent batch is acknowledged
/// again but stored once. GET {BaseUrl}/analytics/events?appId=... lists what is stored.
/// </summary>
public sealed class AnalyticsReceiver : LoopbackServer
{
    readonly AnalyticsReceiverOptions options;
    AnalyticsStore? store;
    readonly long maxBatchBytes;
    /// <summary>
    /// Set through Down by one thread while request threads read it; volatile makes a change
    /// visible to them.
    /// </summary>
    volatile bool down;

    public AnalyticsReceiver(AnalyticsReceiverOptions options)
        : base(options.Port, options.Log)
    {
        if (string.IsNullOrWhiteSpace(options.DataFolder) && string.IsNullOrWhiteSpace(options.Database))
            throw new ArgumentException("A data folder or a database is required.", nameof(options));
        this.options = options;
        maxBatchBytes = options.MaxBatchBytes;
    }

    /// <summary>While true every request is refused with 503, as if the receiver were down.</summary>
    public bool Down
    {
        get => down;
        set => down = value;
    }

    /// <summary>Faults tests arm: <see cref="FaultKind.Delay"/>, <see cref="FaultKind.Status"/>, <see cref="FaultKind.Drop"/>.</summary>
    public FaultSet Faults { get; } = new(FaultKind.Delay, FaultKind.Status, FaultKind.Drop);

    /// <summary>The stored events; only while the receiver runs.</summary>
    public AnalyticsStore Store => store ?? throw new InvalidOperationException("The analytics receiver is not running.");

    protected override string Name => "analytics";

    protected override long MaxRequestBodyBytes => maxBatchBytes;

    /// <summary>
    /// Opens the storage, imports older files when a data folder is set, and only then fills the
    /// store field, so Store throws until the import is complete. If a step fails after opening,
    /// the catch closes the storage, because OnStoppedAsync sees only what the field holds.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2000", Justification = "The store goes to the event store the receiver keeps until it stops; a failed start disposes it.")]
    protected override async Task OnStartingAsync(CancellationToken cancellationToken)
    {
        var opened = await ServerStores.OpenAsync(options.Database, Path.Combine(options.DataFolder, "analytics.db"), cancellationToken);
        try
        {
            var events = new AnalyticsStore(opened);
            Log("store: " + opened.Description);
            if (!string.IsNullOrWhiteSpace(options.DataFolder))
            {
                var imported = await events.ImportFolderAsync(Path.GetFullPath(options.DataFolder), cancellationToken);
                if (imported > 0)
                    Log($"imported {imported} events from the .jsonl files of {options.DataFolder}; the files are kept as backups");
            }
            store = events;
        }
        catch
        {
            await opened.DisposeAsync();
            throw;
        }
    }

    protected override async Task OnStoppedAsync()
    {
        if (store is { } open)
        {
            // The field is cleared before disposal, so Store throws from here on and does not hand
            // out a store that is closing.
            store = null;
            await open.Store.DisposeAsync();
        }
    }

    protected override void MapEndpoints(WebApplication app)
    {
        app.MapPost("/analytics/batch", context => Logged(context, ServeBatchAsync));
        app.MapGet("/analytics/events", context => Logged(context, ServeEventsAsync));
    }

    async Task Logged(HttpContext context, Func<HttpContext, Task<string>> serve)
    {
        var watch = Stopwatch.StartNew();
        // A note from Faulted means the request is already finished; null means it goes on to the
        // endpoint.
        var note = await Faulted(context) ?? await serve(context);
        // An aborted request is logged with status 0, since the status code set on the response
        // may never have reached the client.
        Log($"{LogText.Escape(context.Request.Method)} {LogText.Escape(context.Request.Path.Value)} status={(context.RequestAborted.IsCancellationRequested ? 0 : context.Response.StatusCode)} {note} {watch.ElapsedMilliseconds}ms");
    }

    /// <summary>
    /// Returns a note when it has ended the request itself, or null when the endpoint should run as
    /// usual.
    /// </summary>
    async Task<string?> Faulted(HttpContext context)
    {
        // Checked before Faults.Take, so requests refused while down do not take an armed fault.
        if (down)
        {
            context.Response.StatusCode = StatusCodes.Status503ServiceUnavailable;
            return "down";
        }
        var fault = Faults.Take(context.Request.Path.Value ?? "/");
        if (fault is null)
            return null;
        // The wait applies to whatever kind follows: a Status fault with a delay waits and then
        // answers with its code, while a Delay fault falls to the default case and the request is
        // served normally, only later.
        if (fault.Delay > TimeSpan.Zero)
            await Task.Delay(fault.Delay, context.RequestAborted);
        switch (fault.Kind)
        {
            case FaultKind.Status:
                context.Response.StatusCode = fault.StatusCode;
                if (fault.RetryAfterSeconds is { } retry)
                    context.Response.Headers.RetryAfter = retry.ToString(System.Globalization.CultureInfo.InvariantCulture);
                return "fault " + fault;
            case FaultKind.Drop:
                context.Abort();
                return "fault drop";
            default:
                return null;
        }
    }

    /// <summary>
    /// Sorts the events of a batch into accepted and rejected, stores the good ones and answers
    /// with the ids. One bad event does not fail the batch; only an unreadable body, an unusable
    /// appId or a missing event list does.
    /// </summary>
    async Task<string> ServeBatchAsync(HttpContext context)
    {
        JsonObject? batch;
        try
        {
            // Valid JSON that is not an object, such as a list, becomes null here and leaves appId
            // null as well.
            batch = await JsonNode.ParseAsync(context.Request.Body, cancellationToken: context.RequestAborted) as JsonObject;
        }
        catch (Exception e) when (e is JsonException or BadHttpRequestException)
        {
            // BadHttpRequestException carries its own status, such as 413 for a body over the size
            // limit; broken JSON has none and gets 400.
            return await Refuse(context, e is BadHttpRequestException bad ? bad.StatusCode : 400, "body is not a batch");
        }
        var appId = batch?["appId"] is JsonValue value && value.TryGetValue(out string? text) ? text : null;
        if (!AnalyticsStore.IsValidAppId(appId))
            return await Refuse(context, 400, "missing or unusable appId");
        if (batch!["events"] is not JsonArray events)
            return await Refuse(context, 400, "events is not a list");

        var accepted = new List<string>();
        var rejected = new List<string>();
        var valid = new List<JsonObject>();
        foreach (var node in events)
        {
            // Without a non-empty text id there is nothing to report back, so the event is skipped
            // and appears in neither list, only in the logged event total.
            if (node is not JsonObject item || item["id"] is not JsonValue idValue || !idValue.TryGetValue(out string? id) || id.Length == 0)
                continue;
            // A time of 1700000000000 passes; the same digits in quotes or a time of 1.5 do not,
            // because the value must read as a whole number.
            if (!IsWellFormed(item))
            {
                rejected.Add(id);
                continue;
            }
            // The receive time goes on a copy, which keeps the parsed batch unchanged, and it
            // replaces any "receivedAt" the sender put in.
            var stored = (JsonObject)item.DeepClone();
            stored["receivedAt"] = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            valid.Add(stored);
            accepted.Add(id);
        }
        // The answer is written only after the append returns, so a failed append acknowledges
        // nothing. Accepted counts the well-formed events, added what the store reports: five
        // events, one without an id, one without a name and one already stored, log as events=5
        // accepted=3 new=2 rejected=1.
        var added = await Store.AppendAsync(appId!, valid, context.RequestAborted);
        var answer = new JsonObject
        {
            ["accepted"] = new JsonArray(accepted.Select(id => (JsonNode)id!).ToArray()),
        };
        // The "rejected" field is present only when there is something in it, so readers must cope
        // with its absence.
        if (rejected.Count > 0)
            answer["rejected"] = new JsonArray(rejected.Select(id => (JsonNode)id!).ToArray());
        await WriteJsonAsync(context, 200, answer);
        return $"app={appId} events={events.Count} accepted={accepted.Count} new={added} rejected={rejected.Count}";
    }

    async Task<string> ServeEventsAsync(HttpContext context)
    {
        // A missing query value turns into empty text and goes through the same check as a given
        // one.
        var appId = context.Request.Query["appId"].ToString();
        if (!AnalyticsStore.IsValidAppId(appId))
            return await Refuse(context, 400, "missing or unusable appId");
        var events = await Store.ReadAsync(appId, context.RequestAborted);
        // Putting the events in this array makes it their parent, and a JsonNode can have only
        // one, so the nodes from ReadAsync must not already belong to another.
        await WriteJsonAsync(context, 200, new JsonObject
        {
            ["appId"] = appId,
            ["count"] = events.Count,
            ["events"] = new JsonArray(events.Select(e => (JsonNode)e).ToArray()),
        });
        return $"app={appId} count={events.Count}";
    }

    /// <summary>An event needs a name and a time in Unix milliseconds; properties, when given, are an object.</summary>
    static bool IsWellFormed(JsonObject item) =>
        item["name"] is JsonValue name && name.TryGetValue(out string? text) && text.Length > 0
        && item["time"] is JsonValue time && time.TryGetValue(out long _)
        && (item["properties"] is null or JsonObject);

    /// <summary>
    /// Sends the reason to the client and returns it as the note for the log line, so handlers can
    /// refuse and leave in one statement.
    /// </summary>
    static async Task<string> Refuse(HttpContext context, int status, string reason)
    {
        await WriteJsonAsync(context, status, new JsonObject { ["error"] = reason });
        return "refused: " + reason;
    }

    static Task WriteJsonAsync(HttpContext context, int status, JsonObject body)
    {
        // Status and content type must be set before the body, because the first write sends the
        // headers.
        context.Response.StatusCode = status;
        context.Response.ContentType = "application/json; charset=utf-8";
        return context.Response.WriteAsync(body.ToJsonString(), context.RequestAborted);
    }
}
