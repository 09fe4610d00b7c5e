namespace Engine.Services;

/// <summary>The listeners of one message class, safe against changes made while a delivery is running.</summary>
internal abstract class ListenerSet
{
    public abstract int Count { get; }

    public abstract void Deliver(object message);

    public abstract void Clear();
}

/// <summary>Listeners of <typeparamref name="T"/>, kept in registration order.</summary>
/// <remarks>
/// A delivery walks the list by index up to the count it saw at its start, so a listener added meanwhile waits for
/// the next publish. A removal during a delivery leaves a null hole (the walk skips it at once) and the holes are
/// closed when the outermost delivery ends; this keeps Publish free of allocation, unlike a copy per delivery.
/// </remarks>
internal sealed class ListenerSet<T> : ListenerSet where T : class
{
    private readonly List<Action<T>?> items = new();
    private int depth;
    private bool hasHoles;
    private int count;

    public override int Count => count;

    public void Add(Action<T> listener)
    {
        if (IndexOf(listener) >= 0)
        {
            return;
        }

        items.Add(listener);
        count++;
    }

    public void Remove(Action<T> listener)
    {
        var index = IndexOf(listener);
        if (index < 0)
        {
            return;
        }

        if (depth > 0)
        {
            items[index] = null;
            hasHoles = true;
        }
        else
        {
            items.RemoveAt(index);
        }

        count--;
    }

    public override void Deliver(object message)
    {
        var typed = (T)message;
        var end = items.Count;
        depth++;
        try
        {
            for (var i = 0; i < end; i++)
            {
                var listener = items[i];
                if (listener is null)
                {
                    continue;
                }

                try
                {
                    listener(typed);
                }
                catch (Exception exception)
                {
                    Log.Exception(exception);
                }
            }
        }
        finally
        {
            depth--;
            if (depth == 0 && hasHoles)
            {
                items.RemoveAll(static listener => listener is null);
                hasHoles = false;
            }
        }
    }

    public override void Clear()
    {
        if (depth > 0)
        {
            for (var i = 0; i < items.Count; i++)
            {
                items[i] = null;
            }

            hasHoles = true;
        }
        else
        {
            items.Clear();
        }

        count = 0;
    }

    private int IndexOf(Action<T> listener)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (items[i] is { } existing && existing.Equals(listener))
            {
                return i;
            }
        }

        return -1;
    }
}
