using BenchmarkDotNet.Attributes;
using static DuzeRuv.TweenerEase;

namespace Kit.Bench.Tween;

/// <summary>One curve at a time, to show which ones cost most; a short run keeps forty cases affordable.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class EasingPerTypeBenchmarks
{
    private const int Steps = 16;

    private readonly float[] progress = new float[Steps];

    [GlobalSetup]
    public void Setup()
    {
        for (int i = 0; i < Steps; i++)
        {
            progress[i] = -0.1f + 1.2f * i / (Steps - 1);
        }
    }

    [Benchmark(OperationsPerInvoke = Steps)]
    [ArgumentsSource(nameof(EachType))]
    public float OneType(EaseType type)
    {
        float sum = 0f;
        foreach (float t in progress)
        {
            sum += EaseManager.EasingFromType(0f, 1f, t, type);
        }
        return sum;
    }

    public static IEnumerable<EaseType> EachType() => Enum.GetValues<EaseType>();
}
