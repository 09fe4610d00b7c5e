namespace Engine.Rendering;

/// <summary>What the last drawn frame cost, as the platform's renderer reports it (zero where nothing draws, as in tests).</summary>
public static class RenderStats
{
    private static readonly WorldLocal<(int DrawCalls, int Batches, long Frame)> last = new(() => (0, 0, -1));

    /// <summary>Draw calls of the last drawn frame.</summary>
    public static int DrawCalls => last.Value.DrawCalls;

    /// <summary>Canvas batches of the last drawn frame.</summary>
    public static int Batches => last.Value.Batches;

    /// <summary>The engine frame the numbers belong to; -1 before the first report.</summary>
    public static long Frame => last.Value.Frame;

    /// <summary>The renderer tells what it drew, once per drawn frame.</summary>
    public static void Report(int drawCalls, int batches) => last.Value = (drawCalls, batches, Clock.FrameCount);
}
