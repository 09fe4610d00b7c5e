namespace Engine.Services;

/// <summary>Process-wide publish/subscribe by message class, delivered synchronously inside <see cref="Publish{T}"/>.</summary>
/// <remarks>
/// A message reaches the listeners registered for its exact run-time class only: listeners of a base class or of an
/// interface do not hear it. Callers pick messages by their class (an envelope, an error record, a native callback),
/// and an exact match keeps a listener from hearing a sibling class that merely shares a base.
/// Main thread only; there are no locks.
/// </remarks>
public static class EventBus
{
    private static Dictionary<Type, ListenerSet>? sets;

    /// <summary>Whether <see cref="Initialize"/> ran since start or the last <see cref="Reset"/>.</summary>
    public static bool IsInitialized => sets is not null;

    /// <summary>Starts the bus; a second call keeps the listeners already registered.</summary>
    public static void Initialize()
    {
        sets ??= new Dictionary<Type, ListenerSet>();
    }

    /// <summary>Registers a listener for messages of class <typeparamref name="T"/>; the same delegate is registered once.</summary>
    public static void AddListener<T>(Action<T> listener) where T : class
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (sets is null)
        {
            Log.Error("EventBus: not initialised, listener for " + typeof(T).FullName + " ignored (call EventBus.Initialize first)");
            return;
        }

        if (!sets.TryGetValue(typeof(T), out var set))
        {
            set = new ListenerSet<T>();
            sets.Add(typeof(T), set);
        }

        ((ListenerSet<T>)set).Add(listener);
    }

    /// <summary>Removes a listener (compared by target and method, so a fresh method-group delegate matches).</summary>
    public static void RemoveListener<T>(Action<T> listener) where T : class
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (sets is not null && sets.TryGetValue(typeof(T), out var set))
        {
            ((ListenerSet<T>)set).Remove(listener);
        }
    }

    /// <summary>Delivers the message now to every listener of its run-time class.</summary>
    /// <remarks>The static type does not matter: a message held as <c>object</c> reaches the listeners of its class.</remarks>
    public static void Publish<T>(T message) where T : class
    {
        if (message is null)
        {
            Log.Warning("EventBus: null message of " + typeof(T).FullName + " not published");
            return;
        }

        if (sets is null)
        {
            Log.Error("EventBus: not initialised, message " + message.GetType().FullName + " dropped (call EventBus.Initialize first)");
            return;
        }

        if (sets.TryGetValue(message.GetType(), out var set))
        {
            set.Deliver(message);
        }
    }

    /// <summary>Number of listeners registered for class <typeparamref name="T"/>.</summary>
    public static int ListenerCount<T>() where T : class
        => sets is not null && sets.TryGetValue(typeof(T), out var set) ? set.Count : 0;

    /// <summary>Drops every listener and returns the bus to its uninitialised state (tests).</summary>
    public static void Reset()
    {
        if (sets is not null)
        {
            // A delivery may be running (Reset from inside a listener): its remaining listeners must not be called.
            foreach (var set in sets.Values)
            {
                set.Clear();
            }
        }

        sets = null;
    }
}
