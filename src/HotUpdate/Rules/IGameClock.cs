namespace MergeGame.Rules;

/// <summary>The game's time in whole seconds on the server's calendar (Unix seconds), so power refills across restarts.</summary>
public interface IGameClock
{
    long NowSeconds { get; }
}
