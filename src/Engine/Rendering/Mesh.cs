namespace Engine.Rendering;

/// <summary>
/// Triangles over vertices with normals, one uv channel and colours; front faces wind clockwise as seen
/// from outside. <see cref="Version"/> changes on every edit so GPU copies know they are stale.
/// </summary>
public sealed class Mesh : AssetObject
{
    private Vector3[] vertices = Array.Empty<Vector3>();
    private Vector3[] normals = Array.Empty<Vector3>();
    private Vector2[] uv = Array.Empty<Vector2>();
    private Color32[] colors = Array.Empty<Color32>();
    private int[] triangles = Array.Empty<int>();
    private Bounds bounds;

    public Mesh()
    {
        Name = "Mesh";
    }

    /// <summary>Changes on every edit.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>Vertex positions (a copy; assign to change).</summary>
    public Vector3[] Vertices
    {
        get => (Vector3[])vertices.Clone();
        set
        {
            vertices = (Vector3[])(value ?? Array.Empty<Vector3>()).Clone();
            RecalculateBounds();
        }
    }

    /// <summary>Vertex normals (empty, or one per vertex).</summary>
    public Vector3[] Normals { get => (Vector3[])normals.Clone(); set => Set(ref normals, value); }

    /// <summary>Texture coordinates (empty, or one per vertex).</summary>
    public Vector2[] Uv { get => (Vector2[])uv.Clone(); set => Set(ref uv, value); }

    /// <summary>Vertex colours (empty means white).</summary>
    public Color32[] Colors32 { get => (Color32[])colors.Clone(); set => Set(ref colors, value); }

    /// <summary>Vertex indices, three per triangle.</summary>
    public int[] Triangles
    {
        get => (int[])triangles.Clone();
        set
        {
            var t = value ?? Array.Empty<int>();
            foreach (var i in t)
            {
                if (i < 0 || i >= vertices.Length)
                {
                    throw new ArgumentException($"Triangle index {i} is outside the {vertices.Length} vertices.", nameof(value));
                }
            }

            Set(ref triangles, t);
        }
    }

    /// <summary>Number of vertices.</summary>
    public int VertexCount => vertices.Length;

    /// <summary>Meshes here have one submesh.</summary>
    public int SubMeshCount => 1;

    /// <summary>The box around the vertices, in the mesh's own space.</summary>
    public Bounds Bounds { get => bounds; set => bounds = value; }

    /// <summary>Positions without a copy.</summary>
    public ReadOnlySpan<Vector3> VertexSpan => vertices;

    /// <summary>Texture coordinates without a copy.</summary>
    public ReadOnlySpan<Vector2> UvSpan => uv;

    /// <summary>Colours without a copy.</summary>
    public ReadOnlySpan<Color32> ColorSpan => colors;

    /// <summary>Normals without a copy.</summary>
    public ReadOnlySpan<Vector3> NormalSpan => normals;

    /// <summary>Indices without a copy.</summary>
    public ReadOnlySpan<int> TriangleSpan => triangles;

    /// <summary>Drops every vertex and triangle.</summary>
    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        normals = Array.Empty<Vector3>();
        uv = Array.Empty<Vector2>();
        colors = Array.Empty<Color32>();
        triangles = Array.Empty<int>();
        bounds = default;
        Version++;
        FrameChanges.Mark();
    }

    /// <summary>Fits <see cref="Bounds"/> to the vertices.</summary>
    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            bounds = default;
        }
        else
        {
            var min = vertices[0];
            var max = vertices[0];
            foreach (var v in vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }

            bounds = default;
            bounds.SetMinMax(min, max);
        }

        Version++;
        FrameChanges.Mark();
    }

    /// <inheritdoc/>
    protected override AssetObject CloneForInstantiate() => Copy(Name + "(Clone)");

    /// <summary>A copy of this mesh under another name.</summary>
    public Mesh Copy(string name) => new()
    {
        Name = name,
        vertices = (Vector3[])vertices.Clone(),
        normals = (Vector3[])normals.Clone(),
        uv = (Vector2[])uv.Clone(),
        colors = (Color32[])colors.Clone(),
        triangles = (int[])triangles.Clone(),
        bounds = bounds,
    };

    private void Set<T>(ref T[] field, T[]? value)
    {
        field = (T[])(value ?? Array.Empty<T>()).Clone();
        Version++;
        FrameChanges.Mark();
    }
}
