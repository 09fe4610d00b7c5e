using System.Net.Http.Headers;
using System.Text;
using System.Text.Json.Nodes;
using Engine.Web;

namespace Engine.Services;

/// <summary>
/// The analytics SDK: tracked events with super properties are queued on disk and sent in batches to
/// the receiver from a background sender, with back-off while it is unreachable. An event leaves the
/// queue only when the receiver acknowledged its id, so nothing is lost to a dead receiver or a killed app.
/// </summary>
public static class Analytics
{
    private static readonly TimeSpan sendTimeout = TimeSpan.FromSeconds(15);

    private static readonly object gate = new();
    private static AnalyticsConfig? config;
    private static AnalyticsQueue? queue;
    private static JsonObject superProperties = new();
    private static AnalyticsAutoEvents autoEvents;
    private static CancellationTokenSource? stop;
    private static SemaphoreSlim wake = new(0);
    private static readonly SemaphoreSlim sent = new(0);
    private static Task? sender;
    private static bool logEnabled = true;
    private static int sentBatches;

    /// <summary>Wall-clock stamp of events for the receiver (not a game clock); tests may replace it.</summary>
    public static Func<DateTimeOffset> WallClock { get; set; } = static () => Engine.WallClock.UtcNow;

    public static bool IsInitialized => config is not null;

    /// <summary>Events tracked but not yet acknowledged by the receiver.</summary>
    public static int PendingCount => queue?.Count ?? 0;

    /// <summary>Batches the receiver acknowledged since start (for tests and the debug console).</summary>
    public static int SentBatches => Volatile.Read(ref sentBatches);

    /// <summary>
    /// Raised on the main thread when a batch goes out (no answer yet) and when its answer came back (the accepted
    /// ids, or null when the batch stays queued), for debug screens that show the queue live.
    /// </summary>
    public static event Action<AnalyticsExchange>? Exchanged;

    /// <summary>The events not yet acknowledged, oldest first.</summary>
    public static IReadOnlyList<AnalyticsEvent> PendingEvents => queue?.Peek(int.MaxValue) ?? [];

    /// <summary>The super properties sent with every event, as JSON.</summary>
    public static string SuperPropertiesJson => Volatile.Read(ref superProperties).ToJsonString();

    /// <summary>Starts the SDK: loads events left from earlier runs and starts the sender.</summary>
    public static void Initialize(AnalyticsConfig configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        lock (gate)
        {
            StopSender();
            config = configuration;
            var folder = configuration.QueueFolder ?? Path.Combine(AppFacts.PersistentDataPath, "analytics");
            queue = new AnalyticsQueue(Path.Combine(folder, SafeFileName(configuration.AppId) + ".queue"));
            stop = new CancellationTokenSource();
            wake = new SemaphoreSlim(0);
            var token = stop.Token;
            sender = Task.Run(() => SendLoop(token));
        }

        if (queue.Count > 0)
        {
            Wake();
        }
    }

    /// <summary>Switches the SDK's own log lines on or off.</summary>
    public static void EnableLog(bool enabled) => logEnabled = enabled;

    /// <summary>Switches automatic events on; app start (and install, the first time) are recorded at once.</summary>
    public static void EnableAutoTrack(AnalyticsAutoEvents events)
    {
        if (!RequireInit())
        {
            return;
        }

        var newlyOn = events & ~autoEvents;
        autoEvents |= events;
        if ((newlyOn & AnalyticsAutoEvents.AppInstall) != 0)
        {
            var marker = Path.Combine(config!.QueueFolder ?? Path.Combine(AppFacts.PersistentDataPath, "analytics"), SafeFileName(config.AppId) + ".installed");
            if (!File.Exists(marker))
            {
                Track("ta_app_install");
                Directory.CreateDirectory(Path.GetDirectoryName(marker)!);
                File.WriteAllText(marker, string.Empty);
            }
        }

        if ((newlyOn & AnalyticsAutoEvents.AppStart) != 0)
        {
            Track("ta_app_start");
        }

        if ((newlyOn & AnalyticsAutoEvents.AppCrash) != 0)
        {
            AppDomain.CurrentDomain.UnhandledException += OnUnhandled;
        }

        if ((newlyOn & (AnalyticsAutoEvents.SceneLoad | AnalyticsAutoEvents.SceneUnload)) != 0)
        {
            SceneManager.SceneLoaded += OnSceneLoaded;
            SceneManager.SceneUnloaded += OnSceneUnloaded;
        }
    }

    /// <summary>Replaces the properties sent with every later event.</summary>
    public static void SetSuperProperties(IReadOnlyDictionary<string, object?> properties)
    {
        var next = new JsonObject();
        foreach (var (k, v) in properties)
        {
            next[k] = ToNode(v);
        }

        Interlocked.Exchange(ref superProperties, next);
    }

    public static void ClearSuperProperties() => Interlocked.Exchange(ref superProperties, new JsonObject());

    /// <summary>Records an event with the super properties and its own (its own win on equal keys).</summary>
    public static void Track(string eventName, IReadOnlyDictionary<string, object?>? properties = null)
    {
        if (!RequireInit() || string.IsNullOrEmpty(eventName))
        {
            return;
        }

        var props = (JsonObject)Volatile.Read(ref superProperties).DeepClone();
        if (properties is not null)
        {
            foreach (var (k, v) in properties)
            {
                props[k] = ToNode(v);
            }
        }

        var e = new AnalyticsEvent(Guid.NewGuid().ToString("N"), eventName, WallClock().ToUnixTimeMilliseconds(), props);
        queue!.Add(e);
        if (config!.Mode == AnalyticsMode.Debug && logEnabled)
        {
            Log.Info($"Analytics: {eventName} {props.ToJsonString()}");
        }

        Wake();
    }

    /// <summary>Asks the sender to try now instead of waiting out a back-off.</summary>
    public static void Flush() => Wake();

    /// <summary>Waits (blocking, for tests and shutdown) until the queue is empty or the time is up.</summary>
    public static bool WaitUntilSent(TimeSpan timeout)
    {
        using var deadline = new CancellationTokenSource(timeout);
        Wake();
        while (PendingCount > 0)
        {
            try
            {
                // Woken by every acknowledged batch; a stale wake only costs one more look at the count.
                sent.Wait(deadline.Token);
            }
            catch (OperationCanceledException)
            {
                return PendingCount == 0;
            }
        }

        return true;
    }

    /// <summary>Records the app end (when switched on) and gives the sender a short chance to deliver.</summary>
    public static void Shutdown(TimeSpan? grace = null)
    {
        if (!IsInitialized)
        {
            return;
        }

        if ((autoEvents & AnalyticsAutoEvents.AppEnd) != 0)
        {
            Track("ta_app_end");
        }

        WaitUntilSent(grace ?? TimeSpan.FromSeconds(1));
        Reset();
    }

    /// <summary>Stops the sender and forgets the configuration; queued events stay on disk.</summary>
    public static void Reset()
    {
        lock (gate)
        {
            StopSender();
            config = null;
            queue = null;
            autoEvents = AnalyticsAutoEvents.None;
            superProperties = new JsonObject();
            logEnabled = true;
            sentBatches = 0;
        }

        AppDomain.CurrentDomain.UnhandledException -= OnUnhandled;
        SceneManager.SceneLoaded -= OnSceneLoaded;
        SceneManager.SceneUnloaded -= OnSceneUnloaded;
    }

    private static void StopSender()
    {
        stop?.Cancel();
        try
        {
            sender?.Wait(TimeSpan.FromSeconds(2));
        }
        catch (AggregateException)
        {
        }

        stop?.Dispose();
        stop = null;
        sender = null;
    }

    private static async Task SendLoop(CancellationToken token)
    {
        var cfg = config!;
        var q = queue!;
        var backoff = cfg.InitialBackoff;
        while (!token.IsCancellationRequested)
        {
            if (q.Count == 0)
            {
                try
                {
                    await wake.WaitAsync(token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    return;
                }

                continue;
            }

            var batch = q.Peek(cfg.Mode == AnalyticsMode.Debug ? 1 : Math.Max(1, cfg.BatchSize));
            var ids = batch.Select(e => e.Id).ToList();
            Observe(new AnalyticsExchange(ids, null, ""));
            var (accepted, answer) = await TrySend(cfg, batch, token).ConfigureAwait(false);
            Observe(new AnalyticsExchange(ids, accepted, answer));
            if (accepted is not null)
            {
                q.Remove(accepted);
                Interlocked.Increment(ref sentBatches);
                if (sent.CurrentCount == 0)
                {
                    sent.Release();
                }

                backoff = cfg.InitialBackoff;
                continue;
            }

            try
            {
                // A wake (new event, Flush) cuts the wait short; the doubling still applies to the next failure.
                await WaitForWakeOrAsync(backoff, cfg.Time, token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            backoff = TimeSpan.FromTicks(Math.Min(cfg.MaxBackoff.Ticks, backoff.Ticks * 2));
        }
    }

    private static async Task<(List<string>? Accepted, string Answer)> TrySend(AnalyticsConfig cfg, List<AnalyticsEvent> batch, CancellationToken token)
    {
        var body = new JsonObject
        {
            ["appId"] = cfg.AppId,
            ["events"] = new JsonArray(batch.Select(e => (JsonNode)e.ToJson()).ToArray()),
        };
        try
        {
            using var content = new StringContent(body.ToJsonString(), Encoding.UTF8);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
            using var exchange = await HttpTransport.PostAsync(cfg.ServerUrl.TrimEnd('/') + "/analytics/batch", content, sendTimeout, token).ConfigureAwait(false);
            var response = exchange.Response;
            if (!response.IsSuccessStatusCode)
            {
                Say($"Analytics: receiver answered {(int)response.StatusCode}; {batch.Count} event(s) kept for later.");
                return (null, "HTTP " + ((int)response.StatusCode).ToString(System.Globalization.CultureInfo.InvariantCulture));
            }

            var text = await response.Content.ReadAsStringAsync(exchange.Token).ConfigureAwait(false);
            var answer = JsonNode.Parse(text);
            var ids = (answer?["accepted"] as JsonArray)?.Select(n => n?.GetValue<string>()).OfType<string>().ToList();
            if (ids is null)
            {
                Say("Analytics: the receiver's answer holds no list of accepted ids; the batch is kept.");
                return (null, text);
            }

            return (ids, text);
        }
        catch (Exception e) when (e is HttpTransportException or HttpRequestException or IOException or TaskCanceledException or System.Text.Json.JsonException or InvalidOperationException)
        {
            if (!token.IsCancellationRequested)
            {
                Say($"Analytics: send failed ({e.GetType().Name}: {e.Message}); {batch.Count} event(s) kept for later.");
            }

            return (null, e.Message);
        }
    }

    private static async Task WaitForWakeOrAsync(TimeSpan backoff, TimeProvider time, CancellationToken token)
    {
        using var either = CancellationTokenSource.CreateLinkedTokenSource(token);
        var woken = wake.WaitAsync(either.Token);
        var waited = Task.Delay(backoff, time, either.Token);
        await Task.WhenAny(woken, waited).ConfigureAwait(false);
        token.ThrowIfCancellationRequested();
        // The loser must not keep a wake for itself, nor a timer alive.
        await either.CancelAsync().ConfigureAwait(false);
        try
        {
            await Task.WhenAll(woken, waited).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
        }
    }

    private static void Observe(AnalyticsExchange exchange)
    {
        if (Exchanged is not null)
        {
            MainThreadQueue.Post(() => Exchanged?.Invoke(exchange));
        }
    }

    private static void Say(string message)
    {
        if (logEnabled)
        {
            Log.Info(message);
        }
    }

    private static void Wake()
    {
        var w = wake;
        if (w.CurrentCount == 0)
        {
            w.Release();
        }
    }

    private static bool RequireInit()
    {
        if (IsInitialized)
        {
            return true;
        }

        Log.Warning("Analytics: call Analytics.Initialize first; the call was ignored.");
        return false;
    }

    private static void OnUnhandled(object? sender, UnhandledExceptionEventArgs e) =>
        Track("ta_app_crash", new Dictionary<string, object?> { ["#app_crashed_reason"] = e.ExceptionObject?.ToString() });

    private static void OnSceneLoaded(Scene scene)
    {
        if ((autoEvents & AnalyticsAutoEvents.SceneLoad) != 0)
        {
            Track("ta_app_view", new Dictionary<string, object?> { ["#scene_name"] = scene.Name });
        }
    }

    private static void OnSceneUnloaded(Scene scene)
    {
        if ((autoEvents & AnalyticsAutoEvents.SceneUnload) != 0)
        {
            Track("ta_scene_unloaded", new Dictionary<string, object?> { ["#scene_name"] = scene.Name });
        }
    }

    private static JsonNode? ToNode(object? value) => value switch
    {
        null => null,
        JsonNode n => n.DeepClone(),
        string s => JsonValue.Create(s),
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        float f => JsonValue.Create(f),
        double d => JsonValue.Create(d),
        _ => JsonValue.Create(value.ToString()),
    };

    private static string SafeFileName(string id)
    {
        var chars = id.Select(c => char.IsLetterOrDigit(c) || c is '-' or '_' ? c : '_').ToArray();
        return chars.Length == 0 ? "default" : new string(chars);
    }
}
