using Engine;
using Engine.Desktop;

namespace Desktop.Bench;

/// <summary>
/// Runs a fresh world in a real 450 x 975 window at the app's frame pace and records, for each measured frame, the
/// engine's CPU time (updates, planning, draw submission; presenting excluded) and the bytes allocated on the main
/// thread since the previous frame's start (whole frames, the window's part included).
/// </summary>
internal static class WindowFrames
{
    public sealed record Run(double[] EngineMilliseconds, long[] Bytes, FrameRenderer Renderer);

    public static Run Measure(Action build, int warmup, int measured, int frameRate, Action<int>? everyFrame = null)
    {
        Log.ConsoleEnabled = false;
        var loop = new EngineLoop();
        AppFacts.TargetFrameRate = frameRate;
        AppFacts.VSyncCount = 0;
        AppFacts.ScreenWidth = 450;
        AppFacts.ScreenHeight = 975;
        build();
        var renderer = new FrameRenderer();
        var engineMs = new double[measured];
        var bytes = new long[measured];
        var frame = 0;
        var lastAllocated = 0L;
        using (var host = new DesktopHost(new DesktopOptions { Width = 450, Height = 975, Frames = warmup + measured + 1, Resizable = false, FeedWindowInput = false }) { Renderer = renderer })
        {
            loop.AddPhaseHandler(FramePhase.Input, () =>
            {
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var at = frame - warmup - 1;
                if (at >= 0 && at < measured)
                {
                    engineMs[at] = host.LastEngineMilliseconds;
                    bytes[at] = allocated - lastAllocated;
                }

                lastAllocated = allocated;
                everyFrame?.Invoke(frame);
                frame++;
            });
            host.Run(loop);
        }

        return new Run(engineMs, bytes, renderer);
    }

    /// <summary>The value at share <paramref name="p"/> (0.5: the median) of <paramref name="values"/>, sorted in place.</summary>
    public static double Percentile(double[] values, double p)
    {
        Array.Sort(values);
        return values[(int)Math.Min(values.Length - 1, Math.Round(p * (values.Length - 1)))];
    }
}
