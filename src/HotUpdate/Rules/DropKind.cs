namespace MergeGame.Rules;

/// <summary>What a dropped item did.</summary>
public enum DropKind
{
    Move,
    Merge,
    Return,
}
