/*
 * Checks the order of work inside a frame and the time each part of it sees. A test creates
 * components, steps the loop by a chosen number of seconds, then reads Recorder.Events or the
 * fields of a small probe component. Clock.TimeScale scales the step, and the scaled time is paid
 * out in physics steps of 0.02 seconds, so one frame may run none or several FixedUpdate calls.
 * The later tests cover what belongs to one loop or world, and hooks that throw.
 */
using Engine;

namespace Engine.Tests.Core;

public class FrameOrderTests
{
    private readonly EngineLoop loop = new();

    public FrameOrderTests() => Recorder.Clear();

    [Fact]
    public void OneFrameRunsThePhasesInTheDocumentedOrder()
    {
        // Named local functions, so that the same handlers can be passed to RemovePhaseHandler
        // afterwards.
        void Input() => Recorder.Events.Add("input");
        void Render() => Recorder.Events.Add("render");
        loop.AddPhaseHandler(FramePhase.Input, Input);
        loop.AddPhaseHandler(FramePhase.Render, Render);
        try
        {
            var obj = new SceneObject("a", typeof(Recorder));
            var rec = obj.GetComponent<Recorder>()!;
            // Gets the creation hooks and the first frame out of the way, leaving the clock at
            // 0.02.
            loop.Step(0.02f);
            Recorder.Clear();

            rec.StartRoutine(rec.Steps(2));
            rec.StartRoutine(rec.EndOfFrame());
            rec.Invoke(nameof(Recorder.Ping), 0f);
            // Drops whatever starting the routines has already recorded, so that the list holds
            // only the next frame.
            Recorder.Clear();
            EngineObject.Destroy(obj);
            // Placed after the Destroy call: a hook run inside that call would stand before this
            // marker.
            Recorder.Events.Add("--");
            MainThreadQueue.Post(() => Recorder.Events.Add("queue"));
            loop.Step(0.02f);
        }
        finally
        {
            loop.RemovePhaseHandler(FramePhase.Input, Input);
            loop.RemovePhaseHandler(FramePhase.Render, Render);
        }

        // Ping reads 0.04, the end of the second 0.02 frame. The object still passes through each
        // phase although its destruction was requested before the frame, and goes only after the
        // end-of-frame routine.
        Assert.Equal(
            new[]
            {
                "--", "queue", "input", "a.FixedUpdate(0.02)", "a.Update", "a.Routine1", "a.Ping@0.04", "a.LateUpdate",
                "render", "a.EndOfFrame", "a.OnDisable", "a.OnDestroy",
            },
            Recorder.Events.ToArray());
    }

    [Fact]
    public void CreationHooksComeBeforeTheFirstUpdateAndOnlyOnce()
    {
        new SceneObject("a", typeof(Recorder));
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, Recorder.Events);
        loop.Step(0.1f);
        loop.Step(0.1f);
        // The filter on "Update" also removes the FixedUpdate and LateUpdate events, leaving the
        // creation hooks.
        Assert.Equal(
            new[] { "a.Awake", "a.OnEnable", "a.Start" },
            Recorder.Events.Where(e => !e.Contains("Update")).ToArray());
        Assert.Equal(2, Recorder.Events.Count(e => e == "a.Update"));
    }

    private sealed class Spawner : Behaviour
    {
        public bool Spawned;

        protected override void Update()
        {
            if (!Spawned)
            {
                // Without this flag each later frame would create another "late" object.
                Spawned = true;
                new SceneObject("late", typeof(Recorder));
            }
        }
    }

    [Fact]
    public void BehaviourAddedDuringAFrameStartsBeforeItsFirstUpdate()
    {
        new SceneObject("spawner", typeof(Spawner));
        loop.Step(0.02f);
        loop.Step(0.02f);
        var late = Recorder.Events.Where(e => e.StartsWith("late.", StringComparison.Ordinal) && !e.Contains("Fixed")).ToList();
        Assert.Equal("late.Awake", late[0]);
        Assert.Equal("late.OnEnable", late[1]);
        // IndexOf would give -1 for a missing Start, so the count below also makes sure that it
        // ran.
        Assert.True(late.IndexOf("late.Start") < late.IndexOf("late.Update"));
        Assert.Equal(1, late.Count(e => e == "late.Start"));
    }

    /// <summary>
    /// The steps are dt times scale, divided by 0.02 and rounded down: 0.1 gives 5, 0.01 gives 0,
    /// 0.05 at half speed is 0.025 and gives 1, and scale 0 gives none.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 5, 0.02f)]
    [InlineData(0.01f, 1f, 0, 0.02f)]
    [InlineData(0.05f, 0.5f, 1, 0.02f)]
    [InlineData(0.1f, 0f, 0, 0.02f)]
    public void PhysicsStepsAccumulateScaledTimeAndSeeTheFixedStep(float dt, float scale, int expectedSteps, float seenStep)
    {
        new SceneObject("p", typeof(Recorder));
        Clock.TimeScale = scale;
        loop.Step(dt);
        var steps = Recorder.Events.Where(e => e.StartsWith("p.FixedUpdate", StringComparison.Ordinal)).ToList();
        Assert.Equal(expectedSteps, steps.Count);
        Assert.All(steps, s => Assert.Equal($"p.FixedUpdate({seenStep:0.00})", s));
    }

    [Fact]
    public void PhysicsStepsOverManyFramesMatchElapsedTime()
    {
        new SceneObject("p", typeof(Recorder));
        loop.Run(30, 1f / 60f);
        // 0.5 s of frames hold 25 steps of 0.02 s.
        Assert.Equal(25, Recorder.Events.Count(e => e.StartsWith("p.FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void PhysicsStepsKeepPaceAfterDaysOfGameTime()
    {
        new SceneObject("p", typeof(Recorder));
        // Without this limit the huge frame below would ask for 100 million physics steps.
        loop.MaxPhysicsStepsPerFrame = 5;
        // Far enough in that a float clock could no longer add a 0.02 s step to itself.
        loop.Step(2_000_000f);
        Recorder.Clear();
        loop.Run(50, 0.02f);
        // One step per frame again, so the time beyond the limit was dropped and is not caught up
        // later.
        Assert.Equal(50, Recorder.Events.Count(e => e.StartsWith("p.FixedUpdate", StringComparison.Ordinal)));
        // Floats near two million are 0.125 apart, so only the double can show the single second
        // added by 50 frames of 0.02.
        Assert.Equal(2_000_001.0, Clock.TimeAsDouble, 3);
    }

    private sealed class StepProbe : Behaviour
    {
        public float UpdateDt;
        /// <summary>
        /// Starts at a value no step can have, so a FixedUpdate that never ran would be noticed.
        /// </summary>
        public float FixedDt = -1f;

        protected override void Update() => UpdateDt = Clock.DeltaTime;

        protected override void FixedUpdate() => FixedDt = Clock.DeltaTime;
    }

    [Fact]
    public void FrameUpdatesSeeTheScaledFrameStep()
    {
        var probe = new SceneObject("p", typeof(StepProbe)).GetComponent<StepProbe>()!;
        Clock.TimeScale = 0.5f;
        loop.Step(0.1f);
        // 0.1 at half speed is 0.05 for Update, while FixedUpdate sees its own step of 0.02 and
        // the unscaled time stays 0.1.
        Assert.Equal(0.05f, probe.UpdateDt, 5);
        Assert.Equal(0.02f, probe.FixedDt, 5);
        Assert.Equal(0.1f, Clock.UnscaledDeltaTime, 5);
    }

    /// <summary>
    /// Notes what the clock shows at the moment of each hook, so a test can tell frame time from
    /// physics step time.
    /// </summary>
    private sealed class StartProbe : Behaviour
    {
        public readonly List<string> Seen = new();

        protected override void Start() => Seen.Add($"Start t={Clock.Time:0.00} dt={Clock.DeltaTime:0.00} fixed={Clock.InFixedStep}");

        protected override void FixedUpdate() => Seen.Add($"FixedUpdate t={Clock.Time:0.00}");
    }

    [Fact]
    public void APendingStartRunsBeforeThePhysicsStepsOnTheFramesClock()
    {
        var probe = new SceneObject("p", typeof(StartProbe)).GetComponent<StartProbe>()!;
        // A long first frame: five physics steps, each with a clock of its own.
        loop.Step(0.1f);
        Assert.Equal(
            new[] { "Start t=0.10 dt=0.10 fixed=False", "FixedUpdate t=0.02", "FixedUpdate t=0.04", "FixedUpdate t=0.06", "FixedUpdate t=0.08", "FixedUpdate t=0.10" },
            probe.Seen);
    }

    private sealed class FixedSpawner : Behaviour
    {
        public StartProbe? Spawned;

        /// <summary>
        /// Creates the object in the first physics step only; later steps find Spawned already set.
        /// </summary>
        protected override void FixedUpdate() => Spawned ??= new SceneObject("late", typeof(StartProbe)).GetComponent<StartProbe>();
    }

    [Fact]
    public void ABehaviourAddedInAPhysicsStepStartsBeforeTheNextStep()
    {
        var spawner = new SceneObject("s", typeof(FixedSpawner)).GetComponent<FixedSpawner>()!;
        loop.Step(0.06f);
        // The frame holds steps at 0.02, 0.04 and 0.06. The probe is created in the first, so its
        // Start runs within the second, on that step's clock, just before its own FixedUpdate.
        Assert.Equal(new[] { "Start t=0.04 dt=0.02 fixed=True", "FixedUpdate t=0.04", "FixedUpdate t=0.06" }, spawner.Spawned!.Seen);
    }

    [Fact]
    public void AHostHandlerBelongsToItsLoopAlone()
    {
        var calls = 0;
        loop.AddPhaseHandler(FramePhase.Input, () => calls++);
        loop.AddPhaseHandler(FramePhase.Input, () => calls++);
        loop.Step(0.02f);
        Assert.Equal(2, calls);

        var next = new EngineLoop();
        next.Step(0.02f);
        // Still 2: the handlers stayed with the first loop, so a step of the new one does not call
        // them.
        Assert.Equal(2, calls);
    }

    [Fact]
    public void WorldLocalStateStartsAgainWithANewWorld()
    {
        var made = 0;
        var state = new WorldLocal<List<int>>(() =>
        {
            made++;
            return new List<int>();
        });
        state.Value.Add(1);
        // The second read returns the list made by the first, so the factory has run once so far.
        state.Value.Add(2);
        Assert.Equal(new[] { 1, 2 }, state.Value);

        // Constructing a loop is enough to begin a new world; the next read of Value then runs the
        // factory again.
        _ = new EngineLoop();
        Assert.Empty(state.Value);
        Assert.Equal(2, made);
    }

    private sealed class Thrower : Behaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void AHookThatThrowsIsLoggedAndTheFrameGoesOn()
    {
        var errors = new List<LogEntry>();
        Log.Subscribe(errors.Add);
        try
        {
            // Created before the recorder, so that the recorder's Update is expected to come after
            // the throw.
            new SceneObject("t", typeof(Thrower));
            new SceneObject("r", typeof(Recorder));
            loop.Step(0.02f);
        }
        finally
        {
            // This makes a new delegate, but it equals the subscribed one because target and
            // method are the same.
            Log.Unsubscribe(errors.Add);
        }

        Assert.Contains(errors, e => e.Level == LogLevel.Exception && e.Message.Contains("boom"));
        Assert.Contains("r.Update", Recorder.Events);
    }
}
