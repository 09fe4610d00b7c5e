using BenchmarkDotNet.Attributes;
using DuzeRuv;
using Engine;

namespace Kit.Bench.Growth;

/// <summary>
/// A delay manager over many waiting delays switched off and on again, then one frame: every delay
/// cancels its timed calls and schedules new ones.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DelayManagerToggleBenchmarks
{
    private EngineLoop loop = null!;
    private SceneObject manager = null!;

    [Params(100, 1_000, 10_000)]
    public int Children;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        loop = new EngineLoop();
        Clock.FixedDeltaTime = 0f;
        // The manager claims the delays below it when it is first enabled, so they come first.
        manager = new SceneObject("manager");
        for (var i = 0; i < Children; i++)
        {
            var child = new SceneObject("delayed");
            child.Transform.SetParent(manager.Transform, false);
            var delay = child.AddComponent<Delay>()!;
            delay.delayTime = 1000f;
        }

        // Claimed while the delays' objects are still shown: a started delay hides its object while it waits.
        var claimed = manager.AddComponent<DelayManager>()!;
        if (claimed.listDelays.Count != Children)
        {
            throw new InvalidOperationException($"the manager claimed {claimed.listDelays.Count} of {Children} delays");
        }

        loop.Run(3, 0.016f);
    }

    [Benchmark]
    public long ToggleManager()
    {
        manager.SetActive(false);
        manager.SetActive(true);
        loop.Step(0.016f);
        return Clock.FrameCount;
    }
}
