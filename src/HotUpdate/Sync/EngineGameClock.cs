using Engine;
using MergeGame.Rules;

namespace MergeGame.Sync;

/// <summary>
/// The game's clock: the server's time from the launch's version check, moved on by the engine's unscaled
/// time since, so the power countdown is the server's and not the device's (which players move).
/// </summary>
public sealed class EngineGameClock : IGameClock
{
    private readonly long serverSeconds;
    private readonly double engineSeconds;

    public EngineGameClock(long serverSeconds)
    {
        this.serverSeconds = serverSeconds;
        engineSeconds = Clock.UnscaledTimeAsDouble;
    }

    public long NowSeconds => serverSeconds + (long)Math.Floor(Clock.UnscaledTimeAsDouble - engineSeconds);
}
