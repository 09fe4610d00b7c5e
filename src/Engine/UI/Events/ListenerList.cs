namespace Engine.UI;

/// <summary>Listeners of a UI event with a cached copy to run over, so a change during a call cannot disturb it.</summary>
internal sealed class ListenerList<TDelegate>
    where TDelegate : Delegate
{
    private readonly List<TDelegate> items = new();
    private TDelegate[]? snapshot;

    public int Count => items.Count;

    public void Add(TDelegate call)
    {
        ArgumentNullException.ThrowIfNull(call);
        items.Add(call);
        snapshot = null;
    }

    public void Remove(TDelegate call)
    {
        if (items.Remove(call))
        {
            snapshot = null;
        }
    }

    public void Clear()
    {
        items.Clear();
        snapshot = null;
    }

    public TDelegate[] Snapshot() => snapshot ??= items.ToArray();
}
