using Engine;
using Engine.Desktop;

namespace Desktop.Bench.CanvasCases;

/// <summary>
/// Runs a case in a real window at the app's frame pace and prints one line: draw calls, the engine's
/// CPU time per frame (updates, canvas rebuild, draw submission; presenting excluded) as median and
/// 95th percentile, and the bytes allocated per frame on the main thread, whole frames included.
/// </summary>
internal static class CanvasCaseRunner
{
    public static string Run(CanvasCase c, int warmup, int measured, int frameRate)
    {
        Log.ConsoleEnabled = false;
        var loop = new EngineLoop();
        AppFacts.TargetFrameRate = frameRate;
        AppFacts.VSyncCount = 0;
        AppFacts.ScreenWidth = 450;
        AppFacts.ScreenHeight = 975;
        c.Build();
        var renderer = new FrameRenderer();
        var engineMs = new double[measured];
        var bytes = 0L;
        var frame = 0;
        var lastAllocated = 0L;
        var drawCalls = 0;
        using (var host = new DesktopHost(new DesktopOptions { Width = 450, Height = 975, Frames = warmup + measured + 1, Resizable = false, FeedWindowInput = false }) { Renderer = renderer })
        {
            loop.AddPhaseHandler(FramePhase.Input, () =>
            {
                // Everything since the last frame's start: the whole frame, the window's part included.
                var allocated = GC.GetAllocatedBytesForCurrentThread();
                var at = frame - warmup - 1;
                if (at >= 0 && at < measured)
                {
                    engineMs[at] = host.LastEngineMilliseconds;
                    bytes += allocated - lastAllocated;
                }

                lastAllocated = allocated;
                c.Animate(frame);
                frame++;
            });
            host.Run(loop);
            drawCalls = renderer.Canvases.DrawCalls;
        }

        Array.Sort(engineMs);
        var median = engineMs[measured / 2];
        var p95 = engineMs[(int)Math.Min(measured - 1, Math.Round(0.95 * (measured - 1)))];
        var perFrame = (double)bytes / measured;
        return FormattableString.Invariant($"{c.Name}: draw calls {drawCalls}, engine median {median:0.000} ms, p95 {p95:0.000} ms, allocated {perFrame:0.#} bytes per frame");
    }
}
