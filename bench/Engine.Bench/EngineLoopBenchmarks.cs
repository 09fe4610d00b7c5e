using BenchmarkDotNet.Attributes;
using Engine;

namespace Engine.Bench;

/// <summary>One whole frame with many live behaviours whose frame hooks do nothing.</summary>
[MemoryDiagnoser]
public class EngineLoopBenchmarks
{
    private EngineLoop loop = null!;

    [Params(10_000)]
    public int Behaviours;

    public sealed class Idle : Behaviour
    {
        protected override void Update()
        {
        }

        protected override void LateUpdate()
        {
        }

        protected override void FixedUpdate()
        {
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        loop = new EngineLoop();
        for (var i = 0; i < Behaviours; i++)
        {
            new SceneObject("b", typeof(Idle));
        }

        // Past the first frames every behaviour has started and the lists are settled.
        loop.Run(3, 1f / 60f);
    }

    [Benchmark]
    public void Step() => loop.Step(1f / 60f);
}
