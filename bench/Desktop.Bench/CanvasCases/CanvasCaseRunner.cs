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
        Engine.UI.CanvasDrawList.ReorderForBatching = c.Reorder;
        WindowFrames.Run run;
        try
        {
            run = WindowFrames.Measure(c.Build, warmup, measured, frameRate, c.Animate);
        }
        finally
        {
            Engine.UI.CanvasDrawList.ReorderForBatching = true;
        }

        var median = WindowFrames.Percentile(run.EngineMilliseconds, 0.5);
        var p95 = WindowFrames.Percentile(run.EngineMilliseconds, 0.95);
        var perFrame = (double)run.Bytes.Sum() / measured;
        return FormattableString.Invariant($"{c.Name}: draw calls {run.Renderer.Canvases.DrawCalls}, engine median {median:0.000} ms, p95 {p95:0.000} ms, allocated {perFrame:0.#} bytes per frame");
    }
}
