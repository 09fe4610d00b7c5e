namespace Engine.Services;

/// <summary>A machine of states addressed by class that enters, steps and changes them synchronously.</summary>
/// <remarks>
/// A change asked for while a change is being carried out (from <c>OnExit</c> or <c>OnEnter</c>, or from an event
/// handler they trigger) is queued and carried out, in order, as soon as the running <c>OnEnter</c> has returned and
/// before the outermost call returns. So every state's <c>OnExit</c> runs after its own <c>OnEnter</c> has finished,
/// each entered state is exited exactly once, and the machine ends in the last state asked for.
/// </remarks>
public sealed class StateMachine
{
    private readonly Dictionary<Type, IStateNode> nodes = new();
    private readonly Queue<IStateNode> pending = new();
    private bool changing;

    /// <summary>Creates an empty machine that belongs to <paramref name="owner"/>.</summary>
    public StateMachine(object owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        Owner = owner;
    }

    /// <summary>The object the machine belongs to (the entry component at launch).</summary>
    public object Owner { get; }

    /// <summary>The current state; null before <see cref="Run{T}"/>.</summary>
    public IStateNode? CurrentNode { get; private set; }

    /// <summary>Creates the state of class <typeparamref name="T"/> once and calls its <c>OnCreate</c>.</summary>
    public void AddNode<T>() where T : class, IStateNode, new()
    {
        if (nodes.ContainsKey(typeof(T)))
        {
            Log.Warning("StateMachine: state " + typeof(T).FullName + " already added");
            return;
        }

        var node = new T();
        nodes.Add(typeof(T), node);
        node.OnCreate(this);
    }

    /// <summary>The state of class <typeparamref name="T"/>, or null when it was not added.</summary>
    public T? GetNode<T>() where T : class, IStateNode
        => nodes.TryGetValue(typeof(T), out var node) ? (T)node : null;

    /// <summary>Makes the state of class <typeparamref name="T"/> current and calls its <c>OnEnter</c>.</summary>
    /// <remarks>On a machine that is already running this is a change of state, so the current state is exited first.</remarks>
    public void Run<T>() where T : class, IStateNode => Change(typeof(T), nameof(Run));

    /// <summary>Calls <c>OnExit</c> of the current state, makes the state of class <typeparamref name="T"/> current and calls its <c>OnEnter</c>.</summary>
    public void ChangeState<T>() where T : class, IStateNode => Change(typeof(T), nameof(ChangeState));

    /// <summary>The per-frame step: calls <c>OnUpdate</c> of the current state.</summary>
    public void Update()
    {
        CurrentNode?.OnUpdate();
    }

    private void Change(Type type, string operation)
    {
        if (!nodes.TryGetValue(type, out var next))
        {
            Log.Error("StateMachine: " + operation + " to unknown state " + type.FullName + ", state unchanged");
            return;
        }

        pending.Enqueue(next);
        if (changing)
        {
            return;
        }

        changing = true;
        try
        {
            while (pending.TryDequeue(out var node))
            {
                var previous = CurrentNode;
                previous?.OnExit();
                CurrentNode = node;
                node.OnEnter();
            }
        }
        finally
        {
            // A state that threw has been made current; changes queued behind the throw are abandoned with it.
            if (pending.Count > 0)
            {
                Log.Error("StateMachine: " + pending.Count + " queued change(s) dropped after a state threw");
                pending.Clear();
            }

            changing = false;
        }
    }
}
