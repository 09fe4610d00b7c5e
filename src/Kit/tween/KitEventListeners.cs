using System.Reflection;
using Engine;

namespace DuzeRuv;

/// <summary>
/// The part of a saved event that does not depend on how many arguments it passes: the run-time listener
/// list and the binding of saved listeners to delegates of <typeparamref name="TAction"/>.
/// </summary>
internal sealed class KitEventListeners<TAction>
    where TAction : Delegate
{
    private const BindingFlags PublicInstance = BindingFlags.Public | BindingFlags.Instance;

    private static readonly Type[] ArgumentTypes = typeof(TAction).GetGenericArguments();

    // Copied on every change so that a raise walks a stable array without allocating, and a listener
    // added or removed by a listener takes effect from the next raise.
    private TAction[] listeners = Array.Empty<TAction>();

    private Bound?[] bound = Array.Empty<Bound?>();

    public int Count => listeners.Length;

    /// <summary>The run-time listeners as they stand; the array is never changed in place.</summary>
    public TAction[] Current => listeners;

    public void Add(TAction listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new TAction[listeners.Length + 1];
        listeners.CopyTo(next, 0);
        next[^1] = listener;
        listeners = next;
    }

    public void Remove(TAction listener)
    {
        var index = Array.LastIndexOf(listeners, listener);
        if (index < 0)
        {
            return;
        }

        var next = new TAction[listeners.Length - 1];
        Array.Copy(listeners, 0, next, 0, index);
        Array.Copy(listeners, index + 1, next, index, next.Length - index);
        listeners = next;
    }

    public void Clear() => listeners = Array.Empty<TAction>();

    // Binding is cached per saved entry and redone when the entry's target or method name changes, so a
    // raise after the first allocates nothing. A method taking nothing is wrapped by ignoreArguments.
    public TAction? Resolve(List<KitPersistentCall> calls, int index, Func<Action, TAction> ignoreArguments)
    {
        var call = calls[index];
        if (!EngineObject.IsAlive(call.target))
        {
            return null;
        }

        if (bound.Length != calls.Count)
        {
            Array.Resize(ref bound, calls.Count);
        }

        var cached = bound[index];
        if (cached is not null && ReferenceEquals(cached.Target, call.target) && cached.MethodName == call.methodName)
        {
            return cached.Action;
        }

        var action = Bind(call.target!, call.methodName, ignoreArguments);
        bound[index] = new Bound(call.target!, call.methodName, action);
        if (action is null)
        {
            var taking = string.Join(", ", ArgumentTypes.Select(t => t.Name));
            Log.Error("KitEvent: no public method " + call.methodName + " taking (" + taking + ") or nothing on " + call.target!.GetType().Name);
        }

        return action;
    }

    private static TAction? Bind(EngineObject target, string methodName, Func<Action, TAction> ignoreArguments)
    {
        var type = target.GetType();
        var withArgs = type.GetMethod(methodName, PublicInstance, null, ArgumentTypes, null);
        if (withArgs is not null && withArgs.ReturnType == typeof(void))
        {
            return withArgs.CreateDelegate<TAction>(target);
        }

        var bare = type.GetMethod(methodName, PublicInstance, null, Type.EmptyTypes, null);
        if (bare is not null && bare.ReturnType == typeof(void))
        {
            return ignoreArguments(bare.CreateDelegate<Action>(target));
        }

        return null;
    }

    private sealed record Bound(EngineObject Target, string MethodName, TAction? Action);
}
