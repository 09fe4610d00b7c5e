namespace Engine;

/// <summary>
/// Runs frames in the engine's one documented order. Headless tests call <see cref="Step"/> with an
/// exact step; the desktop driver calls it with the real one. Creating a loop starts a fresh world.
/// </summary>
public sealed class EngineLoop
{
    private static readonly Action<Component> fixedUpdateHook = static c => c.FixedUpdate();
    private static readonly Action<Component> updateHook = static c => c.Update();
    private static readonly Action<Component> lateUpdateHook = static c => c.LateUpdate();
    private static readonly Action[][] phaseHandlers = { Array.Empty<Action>(), Array.Empty<Action>(), Array.Empty<Action>(), Array.Empty<Action>() };
    private static readonly object phaseGate = new();

    private float fixedClock;

    /// <summary>Starts a fresh world: no objects, time zero, nothing queued.</summary>
    public EngineLoop()
    {
        InFrame = false;
        SceneManager.Reset();
        World.Reset();
        MainThreadQueue.Clear();
        Clock.Reset();
        Current = this;
        Resetting?.Invoke();
    }

    /// <summary>The loop that drives the world now.</summary>
    public static EngineLoop? Current { get; private set; }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public static bool InFrame { get; private set; }

    /// <summary>Raised when a new loop resets the world, so engine systems can drop their state.</summary>
    public static event Action? Resetting;

    /// <summary>Most physics steps one frame may run; the rest of a long frame's backlog is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = int.MaxValue;

    /// <summary>True once something asked the application to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Adds a handler that runs in every frame's <paramref name="phase"/>, for every loop of the process.</summary>
    public static void AddPhaseHandler(FramePhase phase, Action handler)
    {
        lock (phaseGate)
        {
            var current = phaseHandlers[(int)phase];
            if (Array.IndexOf(current, handler) < 0)
            {
                phaseHandlers[(int)phase] = current.Append(handler).ToArray();
            }
        }
    }

    public static void RemovePhaseHandler(FramePhase phase, Action handler)
    {
        lock (phaseGate)
        {
            phaseHandlers[(int)phase] = phaseHandlers[(int)phase].Where(h => h != handler).ToArray();
        }
    }

    /// <summary>
    /// One frame: main-thread queue, input, event dispatch, physics steps, frame updates, routines,
    /// timed calls, after-frame updates, canvas update, render, end-of-frame routines, deferred destroys.
    /// </summary>
    public void Step(float deltaTime)
    {
        if (InFrame)
        {
            throw new InvalidOperationException("EngineLoop.Step cannot run inside a frame.");
        }

        InFrame = true;
        try
        {
            Clock.BeginFrame(deltaTime);
            MainThreadQueue.Drain();
            RunPhase(FramePhase.Input);
            RunPhase(FramePhase.EventDispatch);
            RunPhysics();
            World.RunPendingStarts();
            World.Updates.Run(updateHook);
            RoutineScheduler.ResumeFramePhase();
            TimedCalls.Run();
            World.RunPendingStarts();
            World.LateUpdates.Run(lateUpdateHook);
            RunPhase(FramePhase.CanvasUpdate);
            RunPhase(FramePhase.Render);
            RoutineScheduler.ResumeEndOfFrame();
            World.RunPendingDestroys();
        }
        finally
        {
            InFrame = false;
        }

        SceneManager.RunPendingLoad();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaTime"/> each.</summary>
    public void Run(int frames, float deltaTime)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(deltaTime);
        }
    }

    private void RunPhysics()
    {
        var fixedStep = Clock.FixedDeltaTime;
        if (fixedStep <= 0f)
        {
            return;
        }

        var steps = 0;
        // A small tolerance keeps 0.1 s of frames from missing a step to float rounding.
        while (fixedClock + fixedStep <= Clock.Time + fixedStep * 1e-4f)
        {
            if (steps == MaxPhysicsStepsPerFrame)
            {
                fixedClock = Clock.Time;
                break;
            }

            fixedClock += fixedStep;
            steps++;
            Clock.BeginFixedStep(fixedClock);
            try
            {
                World.RunPendingStarts();
                World.FixedUpdates.Run(fixedUpdateHook);
            }
            finally
            {
                Clock.EndFixedStep();
            }
        }
    }

    private static void RunPhase(FramePhase phase)
    {
        var handlers = phaseHandlers[(int)phase];
        for (var i = 0; i < handlers.Length; i++)
        {
            try
            {
                handlers[i]();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>Tells every live component that the window gained or lost the focus.</summary>
    public static void BroadcastFocus(bool focused)
    {
        foreach (var c in SceneObject.FindObjectsOfType<Component>())
        {
            if (c.IsAwakened)
            {
                c.CallHook(focused ? static x => x.OnApplicationFocus(true) : static x => x.OnApplicationFocus(false));
            }
        }
    }

    /// <summary>Asks the host to end the application after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>The application's quit path: quit hooks of every live component, then preferences flushed.</summary>
    public void Shutdown()
    {
        foreach (var c in SceneObject.FindObjectsOfType<Component>(includeInactive: true))
        {
            if (c.IsAwakened)
            {
                c.CallHook(static x => x.OnApplicationQuit());
            }
        }

        Preferences.Flush();
    }
}
