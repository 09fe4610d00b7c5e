namespace Engine;

public abstract partial class Component
{
    /// <summary>Where this component stands in its lifecycle.</summary>
    [Flags]
    internal enum LifeState : byte
    {
        None = 0,
        Awakened = 1,
        Enabled = 2,
        Started = 4,
        StartQueued = 8,
    }

    internal LifeState State;

    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;

    internal bool IsAwakened => (State & LifeState.Awakened) != 0;

    internal bool IsEnabledState => (State & LifeState.Enabled) != 0;

    internal bool IsStarted => (State & LifeState.Started) != 0;

    /// <summary>Edit mode runs only the hooks of components marked to run there.</summary>
    internal bool HooksAllowed => AppFacts.IsPlaying || Hooks.RunsInEditMode;

    internal void RunAwake()
    {
        if (IsAwakened || IsDestroyed)
        {
            return;
        }

        State |= LifeState.Awakened;
        if (HooksAllowed)
        {
            World.Guard(this, static c => c.Awake());
        }
    }

    internal void RunEnable()
    {
        if (IsEnabledState || IsDestroyed || !EnabledForHooks)
        {
            return;
        }

        State |= LifeState.Enabled;
        World.Register(this);
        if (HooksAllowed)
        {
            World.Guard(this, static c => c.OnEnable());
        }
    }

    internal void RunDisable()
    {
        if (!IsEnabledState)
        {
            return;
        }

        State &= ~LifeState.Enabled;
        World.Unregister(this);
        if (HooksAllowed)
        {
            World.Guard(this, static c => c.OnDisable());
        }
    }

    internal void RunStart()
    {
        State &= ~LifeState.StartQueued;
        if (IsStarted || !IsEnabledState || IsDestroyed)
        {
            return;
        }

        State |= LifeState.Started;
        if (HooksAllowed)
        {
            World.Guard(this, static c => c.Start());
        }
    }

    /// <summary>
    /// Called after a loader or the cloner filled the saved fields, before any creation hook: engine
    /// components refresh what they derive from those fields, then the after-load hook runs.
    /// </summary>
    public void OnFieldsLoaded()
    {
        AfterFieldsLoaded();
        if (this is ISerializationCallbackReceiver receiver)
        {
            try
            {
                receiver.OnAfterDeserialize();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>Engine components rebuild derived state from their saved fields here.</summary>
    internal virtual void AfterFieldsLoaded()
    {
    }


    /// <summary>Lets engine code run a hook with the engine's error handling.</summary>
    internal void CallHook(Action<Component> hook)
    {
        if (HooksAllowed)
        {
            World.Guard(this, hook);
        }
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (this is Transform && owner is not null && !owner.IsDestroyed)
        {
            Log.Error($"A transform cannot be destroyed on its own; destroy the scene object \"{owner.Name}\" instead.");
            return;
        }

        RunDisable();
        if (IsAwakened && HooksAllowed)
        {
            World.Guard(this, static c => c.OnDestroy());
        }

        OnDestroyedInternal();
        owner?.RemoveComponentEntry(this);
        MarkDestroyed();
    }

    /// <summary>Called when the component dies (its own destroy or its object's).</summary>
    internal virtual void OnDestroyedInternal()
    {
    }

    /// <summary>Used when the whole object dies: hooks already ran, only the bookkeeping remains.</summary>
    internal void MarkDeadWithObject()
    {
        OnDestroyedInternal();
        MarkDestroyed();
    }
}
