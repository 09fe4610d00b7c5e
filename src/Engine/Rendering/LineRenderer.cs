namespace Engine.Rendering;

/// <summary>
/// A polyline through a list of points, in world space or in the object's own space, drawn as depth-tested
/// lines in its colours (blended from the first point to the last) by the cameras that see its layer.
/// Widths are kept as settings; lines are drawn one pixel wide.
/// </summary>
public class LineRenderer : Renderer
{
    [SerializeField]
    private Vector3[] positions = Array.Empty<Vector3>();

    [SerializeField]
    private bool useWorldSpace = true;

    [SerializeField]
    private float startWidth = 1f;

    [SerializeField]
    private float endWidth = 1f;

    [SerializeField]
    private Color startColor = Color.White;

    [SerializeField]
    private Color endColor = Color.White;

    /// <summary>Number of points; growing adds points at the origin, shrinking drops the last ones.</summary>
    public int PositionCount
    {
        get => positions.Length;
        set
        {
            var count = Math.Max(0, value);
            if (count != positions.Length)
            {
                Array.Resize(ref positions, count);
                FrameChanges.Mark();
            }
        }
    }

    /// <summary>The points are world positions (true) or positions in the object's own space (false).</summary>
    public bool UseWorldSpace { get => useWorldSpace; set { useWorldSpace = value; FrameChanges.Mark(); } }

    /// <summary>Width at the first point.</summary>
    public float StartWidth { get => startWidth; set { startWidth = value; FrameChanges.Mark(); } }

    /// <summary>Width at the last point.</summary>
    public float EndWidth { get => endWidth; set { endWidth = value; FrameChanges.Mark(); } }

    /// <summary>Colour at the first point.</summary>
    public Color StartColor { get => startColor; set { startColor = value; FrameChanges.Mark(); } }

    /// <summary>Colour at the last point.</summary>
    public Color EndColor { get => endColor; set { endColor = value; FrameChanges.Mark(); } }

    /// <summary>Moves point <paramref name="index"/>; an index outside the points is refused with an error.</summary>
    public void SetPosition(int index, Vector3 position)
    {
        if (index < 0 || index >= positions.Length)
        {
            Log.Error("LineRenderer.SetPosition: index " + index + " is outside the " + positions.Length + " points.");
            return;
        }

        positions[index] = position;
        FrameChanges.Mark();
    }

    /// <summary>Point <paramref name="index"/>, or zero outside the points.</summary>
    public Vector3 GetPosition(int index) => index >= 0 && index < positions.Length ? positions[index] : Vector3.Zero;

    /// <summary>Replaces every point.</summary>
    public void SetPositions(Vector3[] points)
    {
        positions = (Vector3[])(points ?? Array.Empty<Vector3>()).Clone();
        FrameChanges.Mark();
    }

    /// <summary>Adds the polyline's segments, in world space, to <paramref name="lines"/>.</summary>
    internal void AppendSegments(List<DebugLine> lines)
    {
        var m = Transform.LocalToWorldMatrix;
        for (var i = 0; i + 1 < positions.Length; i++)
        {
            var a = useWorldSpace ? positions[i] : m.MultiplyPoint3x4(positions[i]);
            var b = useWorldSpace ? positions[i + 1] : m.MultiplyPoint3x4(positions[i + 1]);
            var t = positions.Length == 2 ? 0.5f : (i + 0.5f) / (positions.Length - 1);
            lines.Add(new DebugLine(a, b, Color.Lerp(startColor, endColor, t)));
        }
    }
}
