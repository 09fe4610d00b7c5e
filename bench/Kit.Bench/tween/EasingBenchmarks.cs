using BenchmarkDotNet.Attributes;
using static DuzeRuv.TweenerEase;

namespace Kit.Bench.Tween;

[MemoryDiagnoser]
public class EasingBenchmarks
{
    private const int Steps = 16;
    private const int Types = 40;

    private readonly EaseType[] types = Enum.GetValues<EaseType>();
    private readonly float[] progress = new float[Steps];

    [GlobalSetup]
    public void Setup()
    {
        // A little past both ends too, so the extrapolating and clamping branches are timed as well.
        for (int i = 0; i < Steps; i++)
        {
            progress[i] = -0.1f + 1.2f * i / (Steps - 1);
        }
    }

    /// <summary>Every curve at sixteen progress values; the figure is per evaluation.</summary>
    [Benchmark(OperationsPerInvoke = Types * Steps)]
    public float AllTypes()
    {
        float sum = 0f;
        foreach (EaseType type in types)
        {
            foreach (float t in progress)
            {
                sum += EaseManager.EasingFromType(0f, 1f, t, type);
            }
        }
        return sum;
    }
}
