namespace Servers;

/// <summary>Starts the game server, content server and analytics receiver on loopback in this process, and stops them together.</summary>
public sealed class LocalServers : IAsyncDisposable
{
    LocalServers(GameServer? game, ContentServer? content, AnalyticsReceiver? analytics)
    {
        Game = game;
        Content = content;
        Analytics = analytics;
    }

    public GameServer? Game { get; }

    public ContentServer? Content { get; }

    public AnalyticsReceiver? Analytics { get; }

    readonly object gate = new();
    // A stop ends a start still under way, such as one waiting for the game's policy.
    readonly CancellationTokenSource stopping = new();
    Task? starting;

    /// <summary>
    /// Starts every server whose section is set. Sections without a data folder (or content root) get one under
    /// <see cref="ServerSettings.DataFolder"/>; an empty cdnUrl in the version policy becomes the content server's address.
    /// </summary>
    public static async Task<LocalServers> StartAsync(ServerSettings settings, Action<string>? log = null, CancellationToken cancellationToken = default)
    {
        var servers = Bind(settings, log);
        await servers.StartAsync(gamePolicy: null, cancellationToken);
        return servers;
    }

    /// <summary>
    /// Makes the servers of <see cref="StartAsync(ServerSettings, Action{string}?, CancellationToken)"/> and binds
    /// every port at once, serving nothing yet: their addresses are known and clients may connect, and what they
    /// send waits until <see cref="StartAsync(Task{VersionPolicy}?, CancellationToken)"/> has the servers running.
    /// </summary>
    /// <exception cref="IOException">A port is taken; no port stays bound.</exception>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2000", Justification = "The servers go to the returned set, and a failed bind releases every port.")]
    public static LocalServers Bind(ServerSettings settings, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var content = settings.Content is { } contentOptions
            ? new ContentServer(WithRoot(contentOptions, settings.DataFolder, log))
            : null;
        var analytics = settings.Analytics is { } analyticsOptions
            ? new AnalyticsReceiver(WithData(analyticsOptions, settings.DataFolder, log))
            : null;
        var game = settings.Game is { } gameOptions ? new GameServer(WithData(gameOptions, settings.DataFolder, log)) : null;
        var servers = new LocalServers(game, content, analytics);
        try
        {
            content?.Bind();
            analytics?.Bind();
            game?.Bind();
            if (game is not null)
                game.UsePolicy(servers.WithCdn(game.Policy));
        }
        catch
        {
            game?.ReleaseBinding();
            content?.ReleaseBinding();
            analytics?.ReleaseBinding();
            throw;
        }
        return servers;
    }

    /// <summary>
    /// Opens the stores and serves, every server at once. With <paramref name="gamePolicy"/> the game server answers
    /// by that policy and waits for it (its store opens meanwhile), for a version that is known only later. A
    /// failed start stops every server, which refuses the connections that waited.
    /// </summary>
    public Task StartAsync(Task<VersionPolicy>? gamePolicy, CancellationToken cancellationToken = default)
    {
        lock (gate)
        {
            if (starting is not null)
                throw new InvalidOperationException("The local servers are already started.");
            starting = StartAllAsync(gamePolicy, cancellationToken);
            return starting;
        }
    }

    async Task StartAllAsync(Task<VersionPolicy>? gamePolicy, CancellationToken callerToken)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(callerToken, stopping.Token);
        var cancellationToken = linked.Token;
        try
        {
            // Each on a worker of its own: building a server takes a while before its first wait, and the
            // caller goes on at once.
            await Task.WhenAll(
                Content is { } content ? Task.Run(() => content.StartAsync(cancellationToken), cancellationToken) : Task.CompletedTask,
                Analytics is { } analytics ? Task.Run(() => analytics.StartAsync(cancellationToken), cancellationToken) : Task.CompletedTask,
                Game is { } game ? Task.Run(() => game.StartAsync(gamePolicy is null ? null : async () => WithCdn(await gamePolicy), cancellationToken), cancellationToken) : Task.CompletedTask);
        }
        catch
        {
            await StopServersAsync();
            throw;
        }
    }

    VersionPolicy WithCdn(VersionPolicy policy) =>
        string.IsNullOrEmpty(policy.CdnUrl) && Content?.BaseUrl is { } cdn ? policy with { CdnUrl = cdn } : policy;

    /// <summary>Stops every server; a start still under way is called off first.</summary>
    public async Task StopAsync()
    {
        Task? started;
        lock (gate)
            started = starting;
        await stopping.CancelAsync();
        if (started is not null)
        {
            try
            {
                await started;
            }
            catch (Exception)
            {
                // The start stopped what it had started; what stays to do is the same either way.
            }
        }
        await StopServersAsync();
    }

    async Task StopServersAsync()
    {
        if (Game is not null)
            await Game.StopAsync();
        if (Content is not null)
            await Content.StopAsync();
        if (Analytics is not null)
            await Analytics.StopAsync();
    }

    public async ValueTask DisposeAsync() => await StopAsync();

    static ContentServerOptions WithRoot(ContentServerOptions options, string dataFolder, Action<string>? log) => new()
    {
        Port = options.Port,
        Root = string.IsNullOrEmpty(options.Root) ? Path.Combine(dataFolder, "content") : options.Root,
        Log = options.Log ?? log,
    };

    static GameServerOptions WithData(GameServerOptions options, string dataFolder, Action<string>? log) => new()
    {
        Port = options.Port,
        DataFolder = string.IsNullOrEmpty(options.DataFolder) ? Path.Combine(dataFolder, "game") : options.DataFolder,
        Database = options.Database,
        Policy = options.Policy,
        Log = options.Log ?? log,
    };

    static AnalyticsReceiverOptions WithData(AnalyticsReceiverOptions options, string dataFolder, Action<string>? log) => new()
    {
        Port = options.Port,
        DataFolder = string.IsNullOrEmpty(options.DataFolder) ? Path.Combine(dataFolder, "analytics") : options.DataFolder,
        Database = options.Database,
        MaxBatchBytes = options.MaxBatchBytes,
        Log = options.Log ?? log,
    };
}
