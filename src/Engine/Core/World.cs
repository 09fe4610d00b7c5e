namespace Engine;

/// <summary>
/// The engine's process-wide registry: which components get frame hooks, which wait to start, and
/// which objects wait to be destroyed. <see cref="EngineLoop"/> resets it; tests get a fresh world each.
/// </summary>
internal static class World
{
    internal static readonly HookList Updates = new(HookKind.Update);
    internal static readonly HookList LateUpdates = new(HookKind.LateUpdate);
    internal static readonly HookList FixedUpdates = new(HookKind.FixedUpdate);

    private static readonly List<Component> pendingStarts = new();
    private static readonly List<(EngineObject Target, double Due)> pendingDestroys = new();

    internal static void Register(Component c)
    {
        var hooks = c.Hooks;
        if (hooks.HasUpdate)
        {
            Updates.Add(c);
        }

        if (hooks.HasLateUpdate)
        {
            LateUpdates.Add(c);
        }

        if (hooks.HasFixedUpdate)
        {
            FixedUpdates.Add(c);
        }

        if (!c.IsStarted && (c.State & Component.LifeState.StartQueued) == 0)
        {
            c.State |= Component.LifeState.StartQueued;
            pendingStarts.Add(c);
        }
    }

    internal static void Unregister(Component c)
    {
        if (c.UpdateSlot >= 0)
        {
            Updates.Remove(c);
        }

        if (c.LateUpdateSlot >= 0)
        {
            LateUpdates.Remove(c);
        }

        if (c.FixedUpdateSlot >= 0)
        {
            FixedUpdates.Remove(c);
        }
    }

    /// <summary>Runs the start hook of every component enabled since the last call, including ones enabled by a start.</summary>
    internal static void RunPendingStarts()
    {
        for (var i = 0; i < pendingStarts.Count; i++)
        {
            pendingStarts[i].RunStart();
        }

        pendingStarts.Clear();
    }

    internal static void ScheduleDestroy(EngineObject target, float delay)
    {
        // Repeated destroys for the end of the frame collapse into one; a delayed one never hides an earlier one.
        if (delay <= 0f)
        {
            if (target.DestroyPending)
            {
                return;
            }

            target.DestroyPending = true;
        }

        pendingDestroys.Add((target, Clock.TimeAsDouble + Math.Max(0f, delay)));
    }

    /// <summary>Destroys what is due; destroys asked for by a destroy hook wait for the next frame's end.</summary>
    internal static void RunPendingDestroys()
    {
        var count = pendingDestroys.Count;
        if (count == 0)
        {
            return;
        }

        var now = Clock.TimeAsDouble;
        for (var i = 0; i < count; i++)
        {
            var (target, due) = pendingDestroys[i];
            if (due <= now)
            {
                EngineObject.DestroyImmediate(target);
            }
        }

        pendingDestroys.RemoveAll(static e => e.Target.IsDestroyed);
    }

    /// <summary>Runs a hook and keeps the frame going if it throws.</summary>
    internal static void Guard(Component c, Action<Component> hook)
    {
        try
        {
            hook(c);
        }
        catch (Exception e)
        {
            Log.Exception(e);
        }
    }

    /// <summary>Counts the worlds of the process; <see cref="WorldLocal{T}"/> compares against it.</summary>
    internal static long Generation { get; private set; }

    internal static void BeginGeneration() => Generation++;

    internal static void Reset()
    {
        Updates.Clear();
        LateUpdates.Clear();
        FixedUpdates.Clear();
        pendingStarts.Clear();
        pendingDestroys.Clear();
    }
}
