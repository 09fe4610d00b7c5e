using BenchmarkDotNet.Attributes;

namespace Engine.Bench.Growth;

/// <summary>
/// Many behaviours with timed calls: every one scheduled and cancelled again (what switching a screen of
/// delayed items off and on does), and a frame in which all of them come due.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TimedCallBenchmarks
{
    private EngineLoop loop = null!;
    private readonly List<Caller> callers = new();

    [Params(100, 1_000, 10_000)]
    public int Calls;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        loop = new EngineLoop();
        Clock.FixedDeltaTime = 0f;
        callers.Clear();
        for (var i = 0; i < Calls; i++)
        {
            callers.Add(new SceneObject("caller", typeof(Caller)).GetComponent<Caller>()!);
        }

        loop.Run(2, 0.016f);
    }

    [Benchmark]
    public int ScheduleAndCancelEach()
    {
        foreach (var c in callers)
        {
            c.Invoke(nameof(Caller.Fire), 1f);
        }

        foreach (var c in callers)
        {
            c.CancelInvoke(nameof(Caller.Fire));
        }

        return callers.Count;
    }

    [Benchmark]
    public int FrameWhereAllComeDue()
    {
        foreach (var c in callers)
        {
            c.Invoke(nameof(Caller.Fire), 0.01f);
        }

        loop.Step(0.016f);
        loop.Step(0.016f);
        return callers[0].Fired;
    }

    public sealed class Caller : Behaviour
    {
        public int Fired;

        public void Fire() => Fired++;
    }
}
