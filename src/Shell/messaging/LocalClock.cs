namespace MyGame.Http;

/// <summary>
/// The envelope's time stamp is the one value the shell takes from the system clock rather than the frame clock;
/// it goes through here alone, so tests can fix it.
/// </summary>
internal static class LocalClock
{
#pragma warning disable RS0030 // This is the single sanctioned reading of the local time of day.
    private static readonly Func<long> system = static () => DateTime.Now.Ticks;
#pragma warning restore RS0030

    /// <summary>Local time in ticks since 0001-01-01, in the local calendar.</summary>
    public static Func<long> Ticks { get; set; } = system;

    public static void Reset() => Ticks = system;
}
