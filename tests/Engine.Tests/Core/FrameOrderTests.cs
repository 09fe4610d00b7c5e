using Engine;

namespace Engine.Tests.Core;

public class FrameOrderTests
{
    private readonly EngineLoop loop = new();

    public FrameOrderTests() => Recorder.Clear();

    [Fact]
    public void OneFrameRunsThePhasesInTheDocumentedOrder()
    {
        void Input() => Recorder.Events.Add("input");
        void Render() => Recorder.Events.Add("render");
        EngineLoop.AddPhaseHandler(FramePhase.Input, Input);
        EngineLoop.AddPhaseHandler(FramePhase.Render, Render);
        try
        {
            var obj = new SceneObject("a", typeof(Recorder));
            var rec = obj.GetComponent<Recorder>()!;
            loop.Step(0.02f);
            Recorder.Clear();

            rec.StartRoutine(rec.Steps(2));
            rec.StartRoutine(rec.EndOfFrame());
            rec.Invoke(nameof(Recorder.Ping), 0f);
            Recorder.Clear();
            EngineObject.Destroy(obj);
            Recorder.Events.Add("--");
            MainThreadQueue.Post(() => Recorder.Events.Add("queue"));
            loop.Step(0.02f);
        }
        finally
        {
            EngineLoop.RemovePhaseHandler(FramePhase.Input, Input);
            EngineLoop.RemovePhaseHandler(FramePhase.Render, Render);
        }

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
        Assert.True(late.IndexOf("late.Start") < late.IndexOf("late.Update"));
        Assert.Equal(1, late.Count(e => e == "late.Start"));
    }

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
        loop.MaxPhysicsStepsPerFrame = 5;
        // Far enough in that a float clock could no longer add a 0.02 s step to itself.
        loop.Step(2_000_000f);
        Recorder.Clear();
        loop.Run(50, 0.02f);
        Assert.Equal(50, Recorder.Events.Count(e => e.StartsWith("p.FixedUpdate", StringComparison.Ordinal)));
        Assert.Equal(2_000_001.0, Clock.TimeAsDouble, 3);
    }

    private sealed class StepProbe : Behaviour
    {
        public float UpdateDt;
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
        Assert.Equal(0.05f, probe.UpdateDt, 5);
        Assert.Equal(0.02f, probe.FixedDt, 5);
        Assert.Equal(0.1f, Clock.UnscaledDeltaTime, 5);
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
            new SceneObject("t", typeof(Thrower));
            new SceneObject("r", typeof(Recorder));
            loop.Step(0.02f);
        }
        finally
        {
            Log.Unsubscribe(errors.Add);
        }

        Assert.Contains(errors, e => e.Level == LogLevel.Exception && e.Message.Contains("boom"));
        Assert.Contains("r.Update", Recorder.Events);
    }
}
