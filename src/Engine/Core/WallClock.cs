namespace Engine;

/// <summary>
/// The calendar time, for stamps that leave the process (event times for a receiver, an HTTP date, a
/// cache-buster). It is the one place the engine reads the system's date; game logic uses <see cref="Clock"/>.
/// </summary>
public static class WallClock
{
#pragma warning disable RS0030 // This is the single sanctioned reading of the system's date.
    private static readonly Func<DateTimeOffset> system = static () => DateTimeOffset.UtcNow;
#pragma warning restore RS0030

    /// <summary>The current time in UTC; tests may replace the source.</summary>
    public static Func<DateTimeOffset> Source { get; set; } = system;

    public static DateTimeOffset UtcNow => Source();

    /// <summary>Back to the system's date.</summary>
    public static void Reset() => Source = system;
}
