using MergeGame.Rules;

namespace HotUpdate.Tests.Rules;

/// <summary>A clock the test moves by hand.</summary>
public sealed class ManualClock : IGameClock
{
    public ManualClock(long now) => NowSeconds = now;

    public long NowSeconds { get; set; }
}
