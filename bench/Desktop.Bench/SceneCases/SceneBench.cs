namespace Desktop.Bench.SceneCases;

/// <summary>
/// 3D frames in a real window at the app's pace: one turning cube on a floor (the anchor, measured in the same
/// run), then 200 lit, turning cubes with a projector laying a texture on them and a planar mirror whose camera
/// draws the scene again into the mirror's texture. One line per case: draw calls, the engine's CPU time per
/// frame (presenting excluded) as median and 95th percentile, and the bytes allocated per frame on the main
/// thread (median frame, and the mean over all measured frames).
/// <c>xvfb-run -a dotnet run -c Release --project bench/Desktop.Bench -- scene [frames]</c>
/// </summary>
internal static class SceneBench
{
    private const int Warmup = 180;
    private const int FrameRate = 60;

    public static int Run(string[] args)
    {
        var measured = args.Length > 0 && int.TryParse(args[0], out var n) ? Math.Max(300, n) : 600;
        // The anchor turns one cube: a still picture would not be drawn at all (the host skips unchanged frames).
        Console.WriteLine(Measure("anchor: one turning cube on a floor", cubes: 1, extras: false, measured));
        Console.WriteLine(Measure("200 lit cubes, a projector and a mirror", cubes: 200, extras: true, measured));
        return 0;
    }

    private static string Measure(string name, int cubes, bool extras, int measured)
    {
        var run = WindowFrames.Measure(() => CubeScene.Build(cubes, extras), Warmup, measured, FrameRate);
        var median = WindowFrames.Percentile(run.EngineMilliseconds, 0.5);
        var p95 = WindowFrames.Percentile(run.EngineMilliseconds, 0.95);
        var mean = run.Bytes.Average();
        Array.Sort(run.Bytes);
        return FormattableString.Invariant(
            $"{name}: draw calls {run.Renderer.Cameras.DrawCalls}, engine median {median:0.000} ms, p95 {p95:0.000} ms, allocated {run.Bytes[measured / 2]} bytes in the median frame, {mean:0.#} per frame on average");
    }
}
