using Engine;

namespace DuzeRuv;

/// <summary>
/// A saved event of one argument: listeners bound in the editor (kept with the scene) and listeners added
/// at run time. Persistent listeners run first, then run-time ones in the order they were added.
/// </summary>
[Serializable]
public abstract class KitEvent<T>
{
    [SerializeField]
    private List<KitPersistentCall> persistentCalls = new();

    [NonSerialized]
    private readonly KitEventListeners<Action<T>> listeners = new();

    /// <summary>Number of listeners saved with the scene.</summary>
    public int PersistentCallCount => persistentCalls.Count;

    /// <summary>Number of listeners added at run time.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>Saves a listener: the public method <paramref name="methodName"/> of <paramref name="target"/>.</summary>
    public void AddPersistentCall(EngineObject target, string methodName) =>
        persistentCalls.Add(new KitPersistentCall(target, methodName));

    /// <summary>Drops every saved listener.</summary>
    public void RemoveAllPersistentCalls() => persistentCalls.Clear();

    /// <summary>Adds a run-time listener; the same delegate may be added more than once.</summary>
    public void AddListener(Action<T> listener) => listeners.Add(listener);

    /// <summary>Removes the last added copy of a run-time listener.</summary>
    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    /// <summary>Drops every run-time listener; saved listeners stay.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener; a listener that throws is logged and the others still run.</summary>
    public void Invoke(T arg)
    {
        for (var i = 0; i < persistentCalls.Count; i++)
        {
            var action = listeners.Resolve(persistentCalls, i, static bare => _ => bare());
            if (action is not null)
            {
                Call(action, arg);
            }
        }

        var current = listeners.Current;
        for (var i = 0; i < current.Length; i++)
        {
            Call(current[i], arg);
        }
    }

    private static void Call(Action<T> action, T arg)
    {
        try
        {
            action(arg);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
