using Engine;

namespace DuzeRuv;

/// <summary>
/// A saved event of two arguments: listeners bound in the editor (kept with the scene) and listeners added
/// at run time. Persistent listeners run first, then run-time ones in the order they were added.
/// </summary>
[Serializable]
public abstract class KitEvent<T0, T1>
{
    [SerializeField]
    private List<KitPersistentCall> persistentCalls = new();

    [NonSerialized]
    private readonly KitEventListeners<Action<T0, T1>> listeners = new();

    /// <summary>Number of listeners saved with the scene.</summary>
    public int PersistentCallCount => persistentCalls.Count;

    /// <summary>Number of listeners added at run time.</summary>
    public int ListenerCount => listeners.Count;

    /// <summary>The saved listener at <paramref name="index"/>.</summary>
    public KitPersistentCall GetPersistentCall(int index) => persistentCalls[index];

    /// <summary>Saves a listener: the public method <paramref name="methodName"/> of <paramref name="target"/>.</summary>
    public void AddPersistentCall(EngineObject target, string methodName) =>
        persistentCalls.Add(new KitPersistentCall(target, methodName));

    /// <summary>Drops every saved listener.</summary>
    public void RemoveAllPersistentCalls() => persistentCalls.Clear();

    /// <summary>Adds a run-time listener; the same delegate may be added more than once.</summary>
    public void AddListener(Action<T0, T1> listener) => listeners.Add(listener);

    /// <summary>Removes the last added copy of a run-time listener.</summary>
    public void RemoveListener(Action<T0, T1> listener) => listeners.Remove(listener);

    /// <summary>Drops every run-time listener; saved listeners stay.</summary>
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener; a listener that throws is logged and the others still run.</summary>
    public void Invoke(T0 arg0, T1 arg1)
    {
        var calls = persistentCalls.Count;
        for (var i = 0; i < calls && i < persistentCalls.Count; i++)
        {
            var action = listeners.Resolve(persistentCalls, i, static bare => (_, _) => bare());
            if (action is not null)
            {
                Call(action, arg0, arg1);
            }
        }

        var current = listeners.Current;
        for (var i = 0; i < current.Length; i++)
        {
            Call(current[i], arg0, arg1);
        }
    }

    private static void Call(Action<T0, T1> action, T0 arg0, T1 arg1)
    {
        try
        {
            action(arg0, arg1);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }
}
