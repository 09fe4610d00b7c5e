using System.Diagnostics;

namespace Engine.Bench.Growth;

/// <summary>
/// A quick table of the growth benchmarks without BenchmarkDotNet's harness: for each case and size, the
/// median time of one operation over many runs (and the bytes it allocated), so that growth with size
/// shows at a glance: <c>dotnet run -c Release --project bench/Engine.Bench -- growth</c>.
/// </summary>
internal static class GrowthReport
{
    private static readonly int[] sizes = [100, 1_000, 10_000];

    public static int Run()
    {
        Measure("layout, one child resized", n => { var b = new LayoutResizeBenchmarks { Children = n }; b.Setup(); return () => { b.OneChildResized(); }; });
        Measure("layout pass alone", n => { var b = new LayoutResizeBenchmarks { Children = n }; b.Setup(); return () => b.LayoutOnly(); });
        Measure("timed calls, schedule and cancel each", n => { var b = new TimedCallBenchmarks { Calls = n }; b.Setup(); return () => { b.ScheduleAndCancelEach(); }; });
        Measure("timed calls, frame where all come due", n => { var b = new TimedCallBenchmarks { Calls = n }; b.Setup(); return () => { b.FrameWhereAllComeDue(); }; });
        Measure("idle frame, pointer resting", n => { var b = new IdleCanvasBenchmarks { Graphics = n }; b.Setup(); return () => { b.IdleFrame(); }; });
        Measure("one rectangle moved", n => { var b = new IdleCanvasBenchmarks { Graphics = n }; b.SetupPointerAway(); return () => { b.OneRectangleMoved(); }; });
        Input.MousePresent = true;
        return 0;
    }

    private static void Measure(string name, Func<int, Action> make)
    {
        var line = $"{name}:";
        foreach (var n in sizes)
        {
            var op = make(n);
            // Enough calls for the JIT's optimised code to be in place before measuring.
            for (var i = 0; i < (n >= 10_000 ? 100 : 600); i++)
            {
                op();
            }

            var runs = n >= 10_000 ? 200 : 1000;
            var times = new double[runs];
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < runs; i++)
            {
                var start = Stopwatch.GetTimestamp();
                op();
                times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
            }

            var bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / runs;
            Array.Sort(times);
            line += FormattableString.Invariant($"  {n}: {times[runs / 2]:0.0} us ({bytes} B)");
        }

        Console.WriteLine(line);
    }
}
