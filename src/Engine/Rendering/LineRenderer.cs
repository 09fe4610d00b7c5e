namespace Engine.Rendering;

/// <summary>
/// A polyline through a list of points, in world space or in the object's own space. Settings and points only:
/// the renderer here does not draw lines, but code places the points and reads them back.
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
}
