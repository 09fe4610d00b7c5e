namespace Engine.Rendering;

/// <summary>
/// Line segments that code draws for inspection (bounding boxes, probe rays). A line lives for the frame it is
/// drawn in: the list is emptied when the next frame starts, so after a step it holds exactly that frame's lines
/// for a view (or a test) to read.
/// </summary>
public static class DebugLines
{
    private static readonly List<DebugLine> lines = new();

    /// <summary>The lines drawn so far in the current frame, in drawing order.</summary>
    public static IReadOnlyList<DebugLine> Current => lines;

    /// <summary>Draws a segment from <paramref name="start"/> to <paramref name="end"/> for this frame.</summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color color)
    {
        lines.Add(new DebugLine(start, end, color));
        FrameChanges.Mark();
    }

    internal static void BeginFrame() => lines.Clear();

    internal static void Reset() => lines.Clear();
}
