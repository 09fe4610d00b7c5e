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

    /// <summary>
    /// Starts every server whose section is set. Sections without a data folder (or content root) get one under
    /// <see cref="ServerSettings.DataFolder"/>; an empty cdnUrl in the version policy becomes the content server's address.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA2000", Justification = "The servers go to the returned set, and a failed start stops every one of them.")]
    public static async Task<LocalServers> StartAsync(ServerSettings settings, Action<string>? log = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var content = settings.Content is { } contentOptions
            ? new ContentServer(WithRoot(contentOptions, settings.DataFolder, log))
            : null;
        var analytics = settings.Analytics is { } analyticsOptions
            ? new AnalyticsReceiver(WithData(analyticsOptions, settings.DataFolder, log))
            : null;
        GameServer? game = null;
        var servers = new LocalServers(null, content, analytics);
        try
        {
            // The content server and the analytics receiver know nothing of each other: they come up together.
            await Task.WhenAll(
                content?.StartAsync(cancellationToken) ?? Task.CompletedTask,
                analytics?.StartAsync(cancellationToken) ?? Task.CompletedTask);
            if (settings.Game is { } gameOptions)
            {
                var options = WithData(gameOptions, settings.DataFolder, log);
                if (string.IsNullOrEmpty(options.Policy.CdnUrl) && content?.BaseUrl is { } cdn)
                    options.Policy = options.Policy with { CdnUrl = cdn };
                game = new GameServer(options);
                await game.StartAsync(cancellationToken);
            }
        }
        catch
        {
            if (game is not null)
                await game.StopAsync();
            await servers.StopAsync();
            throw;
        }
        return new LocalServers(game, content, analytics);
    }

    public async Task StopAsync()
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
