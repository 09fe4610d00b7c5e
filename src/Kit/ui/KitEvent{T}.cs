using System.Reflection;
using Engine;

namespace DuzeRuv;

/// <summary>
/// A saved event of one argument: listeners bound in the editor (kept with the scene) and listeners added
/// at run time. Persistent listeners run first, then run-time ones in the order they were added.
/// </summary>
[Serializable]
public abstract class KitEvent<T>
{
    private const BindingFlags PublicInstance = BindingFlags.Public | BindingFlags.Instance;

    [SerializeField]
    private List<KitPersistentCall> persistentCalls = new();

    // Copied on every change so that a raise walks a stable array, and a listener added or removed by a
    // listener takes effect from the next raise.
    [NonSerialized]
    private Action<T>[] listeners = Array.Empty<Action<T>>();

    [NonSerialized]
    private Bound?[] bound = Array.Empty<Bound?>();

    /// <summary>Number of listeners saved with the scene.</summary>
    public int PersistentCallCount => persistentCalls.Count;

    /// <summary>Number of listeners added at run time.</summary>
    public int ListenerCount => listeners.Length;

    /// <summary>Saves a listener: the public method <paramref name="methodName"/> of <paramref name="target"/>.</summary>
    public void AddPersistentCall(EngineObject target, string methodName) =>
        persistentCalls.Add(new KitPersistentCall(target, methodName));

    /// <summary>Drops every saved listener.</summary>
    public void RemoveAllPersistentCalls() => persistentCalls.Clear();

    /// <summary>Adds a run-time listener; the same delegate may be added more than once.</summary>
    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<T>[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    /// <summary>Removes the last added copy of a run-time listener.</summary>
    public void RemoveListener(Action<T> listener)
    {
        var index = Array.LastIndexOf(listeners, listener);
        if (index < 0)
        {
            return;
        }

        var next = new Action<T>[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, index);
        Array.Copy(listeners, index + 1, next, index, next.Length - index);
        listeners = next;
    }

    /// <summary>Drops every run-time listener; saved listeners stay.</summary>
    public void RemoveAllListeners() => listeners = Array.Empty<Action<T>>();

    /// <summary>Calls every listener; a listener that throws is logged and the others still run.</summary>
    public void Invoke(T arg)
    {
        for (var i = 0; i < persistentCalls.Count; i++)
        {
            var action = Resolve(i);
            if (action is not null)
            {
                Call(action, arg);
            }
        }

        var current = listeners;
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

    // Binding is cached per saved entry and redone when its target or method name changes.
    private Action<T>? Resolve(int index)
    {
        var call = persistentCalls[index];
        if (!EngineObject.IsAlive(call.target))
        {
            return null;
        }

        if (bound.Length != persistentCalls.Count)
        {
            Array.Resize(ref bound, persistentCalls.Count);
        }

        var cached = bound[index];
        if (cached is not null && ReferenceEquals(cached.Target, call.target) && cached.MethodName == call.methodName)
        {
            return cached.Action;
        }

        var action = Bind(call.target!, call.methodName);
        bound[index] = new Bound(call.target!, call.methodName, action);
        if (action is null)
        {
            Log.Error("KitEvent: no public method " + call.methodName + " taking (" + typeof(T).Name + ") or nothing on " + call.target!.GetType().Name);
        }

        return action;
    }

    private static Action<T>? Bind(EngineObject target, string methodName)
    {
        var type = target.GetType();
        var withArg = type.GetMethod(methodName, PublicInstance, null, new[] { typeof(T) }, null);
        if (withArg is not null && withArg.ReturnType == typeof(void))
        {
            return withArg.CreateDelegate<Action<T>>(target);
        }

        var bare = type.GetMethod(methodName, PublicInstance, null, Type.EmptyTypes, null);
        if (bare is not null && bare.ReturnType == typeof(void))
        {
            var action = bare.CreateDelegate<Action>(target);
            return _ => action();
        }

        return null;
    }

    private sealed record Bound(EngineObject Target, string MethodName, Action<T>? Action);
}
