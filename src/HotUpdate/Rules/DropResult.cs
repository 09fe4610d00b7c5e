namespace MergeGame.Rules;

/// <summary>The outcome of dropping the item of one cell onto another.</summary>
public readonly record struct DropResult(DropKind Kind, string Reason, int From, int To, IReadOnlyList<int> Unsealed)
{
    public static DropResult Returned(int from, int to, string reason) => new(DropKind.Return, reason, from, to, Array.Empty<int>());
}
