using BenchmarkDotNet.Attributes;
using DuzeRuv;
using Engine;
using static DuzeRuv.TweenerEase;

namespace Kit.Bench.Tween;

/// <summary>One whole frame of many running tweens; the figure includes the engine's own frame work.</summary>
[MemoryDiagnoser]
public class TweenerFrameBenchmarks
{
    private EngineLoop loop = null!;

    [Params(10_000)]
    public int Tweens;

    [Params(EaseType.Linear, EaseType.InOutElastic)]
    public EaseType Ease;

    [Params(false, true)]
    public bool FixedStep;

    public sealed class ValueTween : Tweener
    {
        public float Value;

        protected override void OnUpdate(float factor, bool isFinished) => Value = factor;
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        loop = new EngineLoop();
        // A physics step every frame, so the fixed-step case moves its tweens in each measured frame.
        Clock.FixedDeltaTime = 1f / 60f;
        for (var i = 0; i < Tweens; i++)
        {
            var tween = new SceneObject("t").AddComponent<ValueTween>()!;
            // Repeating styles never finish, so every measured frame moves every tween.
            tween.loopStyle = i % 2 == 0 ? LoopStyle.Loop : LoopStyle.PingPong;
            tween.easeType = Ease;
            tween.useFixedUpdate = FixedStep;
            tween.duration = 0.5f + (i % 7) * 0.1f;
        }

        loop.Run(3, 1f / 60f);
    }

    [Benchmark]
    public void Step() => loop.Step(1f / 60f);
}
