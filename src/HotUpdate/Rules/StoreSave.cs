namespace MergeGame.Rules;

/// <summary>How often each offer was bought (stored under STORE_DATA).</summary>
public sealed class StoreSave
{
    public List<string> bought = new();
    public List<string> pending = new();
}
