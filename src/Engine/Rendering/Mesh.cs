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
    private BoneWeight[] boneWeights = Array.Empty<BoneWeight>();
    private Matrix4x4[] bindPoses = Array.Empty<Matrix4x4>();
    private Vector3[] computedNormals = Array.Empty<Vector3>();
    private int computedNormalsVersion;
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

    /// <summary>Up to four bones per vertex that move it (empty, or one per vertex).</summary>
    public BoneWeight[] BoneWeights { get => (BoneWeight[])boneWeights.Clone(); set => Set(ref boneWeights, value); }

    /// <summary>Per bone, the inverse of its mesh-space placement in the pose the mesh was modelled in.</summary>
    public Matrix4x4[] BindPoses { get => (Matrix4x4[])bindPoses.Clone(); set => Set(ref bindPoses, value); }

    /// <summary>Bone weights without a copy.</summary>
    public ReadOnlySpan<BoneWeight> BoneWeightSpan => boneWeights;

    /// <summary>Bind poses without a copy.</summary>
    public ReadOnlySpan<Matrix4x4> BindPoseSpan => bindPoses;

    /// <summary>
    /// The normals lighting uses: the mesh's own when it has one per vertex, else normals computed from the
    /// triangles (kept until the mesh changes), so a mesh made without normals is still shaded.
    /// </summary>
    public ReadOnlySpan<Vector3> ShadingNormals
    {
        get
        {
            if (normals.Length == vertices.Length)
            {
                return normals;
            }

            if (computedNormalsVersion != Version || computedNormals.Length != vertices.Length)
            {
                computedNormals = new Vector3[vertices.Length];
                FaceNormals(vertices, triangles, computedNormals);
                computedNormalsVersion = Version;
            }

            return computedNormals;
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

    /// <summary>Replaces the normals with ones computed from the triangles (each face weighted by its area).</summary>
    public void RecalculateNormals()
    {
        var result = new Vector3[vertices.Length];
        FaceNormals(vertices, triangles, result);
        normals = result;
        Version++;
        FrameChanges.Mark();
    }

    /// <summary>
    /// Overwrites the geometry in place, reusing the arrays when the counts stay, so meshes rebuilt every frame
    /// (particles, skinning) allocate nothing once they have grown. Empty spans drop that channel.
    /// </summary>
    public void SetGeometry(ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normalValues, ReadOnlySpan<Vector2> uvValues, ReadOnlySpan<Color32> colorValues, ReadOnlySpan<int> indices)
    {
        foreach (var i in indices)
        {
            if ((uint)i >= (uint)positions.Length)
            {
                throw new ArgumentException($"Triangle index {i} is outside the {positions.Length} vertices.", nameof(indices));
            }
        }

        CopyInto(ref vertices, positions);
        CopyInto(ref normals, normalValues);
        CopyInto(ref uv, uvValues);
        CopyInto(ref colors, colorValues);
        CopyInto(ref triangles, indices);
        RecalculateBounds();
    }

    /// <summary>Drops every vertex and triangle.</summary>
    public void Clear()
    {
        vertices = Array.Empty<Vector3>();
        normals = Array.Empty<Vector3>();
        uv = Array.Empty<Vector2>();
        colors = Array.Empty<Color32>();
        triangles = Array.Empty<int>();
        boneWeights = Array.Empty<BoneWeight>();
        bindPoses = Array.Empty<Matrix4x4>();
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
        boneWeights = (BoneWeight[])boneWeights.Clone(),
        bindPoses = (Matrix4x4[])bindPoses.Clone(),
        bounds = bounds,
    };

    private static void FaceNormals(ReadOnlySpan<Vector3> positions, ReadOnlySpan<int> indices, Vector3[] result)
    {
        Array.Clear(result);
        for (var k = 0; k + 2 < indices.Length; k += 3)
        {
            int a = indices[k], b = indices[k + 1], c = indices[k + 2];
            // Front faces wind clockwise seen from outside in this left-handed space, so this cross points out;
            // its length (twice the area) weights big faces more.
            var n = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            result[a] += n;
            result[b] += n;
            result[c] += n;
        }

        for (var i = 0; i < result.Length; i++)
        {
            result[i] = result[i].Normalized;
        }
    }

    private static void CopyInto<T>(ref T[] field, ReadOnlySpan<T> value)
    {
        if (field.Length != value.Length)
        {
            field = value.Length == 0 ? Array.Empty<T>() : new T[value.Length];
        }

        value.CopyTo(field);
    }

    private void Set<T>(ref T[] field, T[]? value)
    {
        field = (T[])(value ?? Array.Empty<T>()).Clone();
        Version++;
        FrameChanges.Mark();
    }
}
