namespace Engine.Web;

/// <summary>The size cap, the reconnection waits and the clock they run on.</summary>
public sealed class WebSocketClientOptions
{
    /// <summary>Largest message sent or taken, in bytes (UTF-8).</summary>
    public int MaxMessageBytes { get; init; } = 16 * 1024;

    /// <summary>Wait before the first reconnection; it doubles after each failed attempt up to <see cref="MaxRetryDelay"/>.</summary>
    public TimeSpan FirstRetryDelay { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Network deadline of one connection attempt (real time).</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Network deadline of the close handshake (real time).</summary>
    public TimeSpan CloseTimeout { get; init; } = TimeSpan.FromSeconds(2);

    /// <summary>The clock of the waits between attempts; the frame loop's by default.</summary>
    public TimeProvider Time { get; init; } = FrameClock.Instance;
}
