using Engine.HotCode;
using Engine.Packages;
using Engine.Rendering;
using Engine.Services;
using Engine.UI;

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

    private readonly EngineSystem[] systems;
    private readonly List<Action>[] hostHandlers = { new(), new() };
    private float frameStep;
    private double fixedClock;

    /// <summary>Starts a fresh world: no objects, time zero, nothing queued.</summary>
    public EngineLoop()
    {
        systems = BuildSystems();
        InFrame = false;
        World.BeginGeneration();
        // Backwards: the scenes go first, so the destroy hooks of the old world's objects still find every
        // system they talk to; the state-only systems at the top of the list come last.
        for (var i = systems.Length - 1; i >= 0; i--)
        {
            systems[i].Reset?.Invoke();
        }

        Current = this;
    }

    /// <summary>The loop that drives the world now.</summary>
    public static EngineLoop? Current { get; private set; }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public static bool InFrame { get; private set; }

    /// <summary>Most physics steps one frame may run; the rest of a long frame's backlog is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = int.MaxValue;

    /// <summary>True once something asked the application to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Every engine system, in the order a frame runs them (state-only systems first).</summary>
    public IReadOnlyList<EngineSystem> Systems => systems;

    /// <summary>
    /// The engine's systems, read top to bottom as one frame. A new system takes its place here and nowhere
    /// else: its frame work, if it has any, and what it forgets when a new world starts.
    /// </summary>
    private EngineSystem[] BuildSystems() => new EngineSystem[]
    {
        // State that no frame slot touches.
        new("resources", null, Resources.Reset),
        new("routine driver", null, RoutineDriver.Reset),
        new("debug console", null, DebugConsole.Stop),
        new("hot code", null, HotCodeRuntime.Reset),

        // The frame.
        new("clock", () => Clock.BeginFrame(frameStep), Clock.Reset),
        new("package and async operations", StepOperations, static () =>
        {
            MainThreadQueue.Clear();
            PackageSystem.Reset();
            FrameClock.Instance.Rebase();
        }),
        new("input", Input.Latch, Input.Reset),
        new("host input", () => RunHost(FramePhase.Input)),
        new("debug lines", DebugLines.BeginFrame, DebugLines.Reset),
        new("event dispatch", EventSystem.DispatchFrame, static () =>
        {
            EventSystem.ResetCurrent();
            Selectable.ResetRegistry();
        }),
        // Before the physics steps, so a behaviour's start sees the frame's clock rather than a fixed step's.
        new("pending starts", World.RunPendingStarts),
        new("physics steps", RunPhysics),
        new("frame updates", static () => World.Updates.Run(updateHook), World.Reset),
        new("routines", RoutineScheduler.ResumeFramePhase, RoutineScheduler.Reset),
        new("timed calls", TimedCalls.Run, TimedCalls.Reset),
        new("starts of behaviours added this frame", World.RunPendingStarts),
        new("after-frame updates", static () => World.LateUpdates.Run(lateUpdateHook)),
        new("canvas update", CanvasUpdates.RunFrame, static () =>
        {
            CanvasUpdates.Reset();
            LayoutRebuilder.Reset();
            Graphic.ResetFades();
            RectMask.ResetActive();
        }),
        new("render", () => RunHost(FramePhase.Render), static () =>
        {
            Camera.ResetRegistry();
            Renderer.ResetRegistry();
            RenderTexture.ResetPool();
            Primitive.Reset();
            Light.ResetRegistry();
            Projector.ResetRegistry();
            RenderSettings.Reset();
        }),
        new("end-of-frame routines", RoutineScheduler.ResumeEndOfFrame),
        new("deferred destroys", World.RunPendingDestroys),
        // Outside the frame proper: a scene loaded during the frame replaces the old one once it has ended.
        new("scene load", SceneManager.RunPendingLoad, SceneManager.Reset),
    };

    /// <summary>Adds a host's handler to every frame of this loop at <paramref name="phase"/>.</summary>
    public void AddPhaseHandler(FramePhase phase, Action handler)
    {
        var handlers = hostHandlers[(int)phase];
        if (!handlers.Contains(handler))
        {
            handlers.Add(handler);
        }
    }

    public void RemovePhaseHandler(FramePhase phase, Action handler) => hostHandlers[(int)phase].Remove(handler);

    /// <summary>
    /// One frame: clock, package and async operations, input, event dispatch, pending starts, physics steps,
    /// frame updates, routines, timed calls, after-frame updates, canvas update, render, end-of-frame routines,
    /// deferred destroys; then a scene load asked for during the frame.
    /// </summary>
    public void Step(float deltaTime)
    {
        if (InFrame)
        {
            throw new InvalidOperationException("EngineLoop.Step cannot run inside a frame.");
        }

        frameStep = deltaTime;
        InFrame = true;
        var last = systems.Length - 1;
        try
        {
            for (var i = 0; i < last; i++)
            {
                systems[i].Frame?.Invoke();
            }
        }
        finally
        {
            InFrame = false;
        }

        systems[last].Frame!.Invoke();
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="deltaTime"/> each.</summary>
    public void Run(int frames, float deltaTime)
    {
        for (var i = 0; i < frames; i++)
        {
            Step(deltaTime);
        }
    }

    private static void StepOperations()
    {
        MainThreadQueue.Drain();
        FrameClock.Instance.FireDue();
        // The slice is measured on the host's real-time clock; headless, that clock stands still inside a frame.
        PackageSystem.StepOperations(static () => Clock.RealtimeSinceStartup * 1000.0);
    }

    private void RunPhysics()
    {
        var fixedStep = Clock.FixedDeltaTime;
        if (fixedStep <= 0f)
        {
            return;
        }

        var steps = 0;
        var now = Clock.TimeAsDouble;
        // A small tolerance keeps frames of 0.1 s from missing a step to rounding of the float steps.
        while (fixedClock + fixedStep <= now + (fixedStep * 1e-4))
        {
            if (steps == MaxPhysicsStepsPerFrame)
            {
                fixedClock = now;
                break;
            }

            fixedClock += fixedStep;
            steps++;
            Clock.BeginFixedStep(fixedClock);
            try
            {
                // Behaviours added by an earlier step of this frame start before their first physics step.
                World.RunPendingStarts();
                World.FixedUpdates.Run(fixedUpdateHook);
            }
            finally
            {
                Clock.EndFixedStep();
            }
        }
    }

    private void RunHost(FramePhase phase)
    {
        var handlers = hostHandlers[(int)phase];
        for (var i = 0; i < handlers.Count; i++)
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
