namespace Engine.Services;

/// <summary>What the analytics SDK needs to start: whose events, where to send them, and how.</summary>
public sealed class AnalyticsConfig
{
    public AnalyticsConfig(string appId, string serverUrl, AnalyticsMode mode = AnalyticsMode.Normal)
    {
        AppId = appId;
        ServerUrl = serverUrl;
        Mode = mode;
    }

    /// <summary>The application id the receiver files events under.</summary>
    public string AppId { get; }

    /// <summary>Base address of the receiver; batches go to "{ServerUrl}/analytics/batch".</summary>
    public string ServerUrl { get; }

    public AnalyticsMode Mode { get; }

    /// <summary>Folder of the persisted queue; defaults to "analytics" in the user's data folder.</summary>
    public string? QueueFolder { get; init; }

    /// <summary>Most events in one batch.</summary>
    public int BatchSize { get; init; } = 50;

    /// <summary>First wait after a failed send; it doubles up to <see cref="MaxBackoff"/>.</summary>
    public TimeSpan InitialBackoff { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan MaxBackoff { get; init; } = TimeSpan.FromSeconds(60);

    /// <summary>The clock the back-off runs on: the frame clock, so a test's stepped frames decide when it ends.</summary>
    public TimeProvider Time { get; init; } = FrameClock.Instance;
}
