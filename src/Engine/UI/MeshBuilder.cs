namespace Engine.UI;

/// <summary>
/// The vertex and triangle list a graphic fills when its mesh is rebuilt, and that mesh effects then
/// edit. Triangles are by index; the triangle-stream form (three full vertices per triangle, nothing
/// shared) is offered for effects that copy or reorder triangles. Buffers are kept between uses.
/// </summary>
public sealed class MeshBuilder
{
    private UIVertex[] vertices = new UIVertex[64];
    private int[] indices = new int[96];
    private int vertexCount;
    private int indexCount;

    /// <summary>Number of vertices.</summary>
    public int VertexCount => vertexCount;

    /// <summary>Number of triangle indices (three per triangle).</summary>
    public int IndexCount => indexCount;

    /// <summary>The vertices as they stand.</summary>
    public ReadOnlySpan<UIVertex> Vertices => vertices.AsSpan(0, vertexCount);

    /// <summary>The triangle indices as they stand.</summary>
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);

    /// <summary>Removes every vertex and triangle.</summary>
    public void Clear()
    {
        vertexCount = 0;
        indexCount = 0;
    }

    /// <summary>Appends a vertex with the default normal and tangent.</summary>
    public void AddVertex(Vector3 position, Color32 color, Vector4 uv0)
    {
        var v = UIVertex.Simple;
        v.position = position;
        v.color = color;
        v.uv0 = uv0;
        AddVertex(v);
    }

    /// <summary>Appends a vertex with every channel given.</summary>
    public void AddVertex(Vector3 position, Color32 color, Vector4 uv0, Vector4 uv1, Vector3 normal, Vector4 tangent)
    {
        AddVertex(new UIVertex { position = position, color = color, uv0 = uv0, uv1 = uv1, normal = normal, tangent = tangent });
    }

    /// <summary>Appends a vertex.</summary>
    public void AddVertex(in UIVertex vertex)
    {
        if (vertexCount == vertices.Length)
        {
            Array.Resize(ref vertices, vertices.Length * 2);
        }

        vertices[vertexCount++] = vertex;
    }

    /// <summary>Appends the triangle (a, b, c) by vertex index.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        if (indexCount + 3 > indices.Length)
        {
            Array.Resize(ref indices, indices.Length * 2);
        }

        indices[indexCount++] = a;
        indices[indexCount++] = b;
        indices[indexCount++] = c;
    }

    /// <summary>Appends four vertices s..s+3 and the triangles (s, s+1, s+2) and (s+2, s+3, s).</summary>
    public void AddQuad(ReadOnlySpan<UIVertex> quad)
    {
        if (quad.Length < 4)
        {
            throw new ArgumentException("A quad needs four vertices.", nameof(quad));
        }

        var s = vertexCount;
        for (var i = 0; i < 4; i++)
        {
            AddVertex(quad[i]);
        }

        AddTriangle(s, s + 1, s + 2);
        AddTriangle(s + 2, s + 3, s);
    }

    /// <summary>Reads vertex <paramref name="index"/> into <paramref name="vertex"/>.</summary>
    public void PopulateVertex(ref UIVertex vertex, int index)
    {
        CheckIndex(index);
        vertex = vertices[index];
    }

    /// <summary>Vertex <paramref name="index"/>.</summary>
    public UIVertex GetVertex(int index)
    {
        CheckIndex(index);
        return vertices[index];
    }

    /// <summary>Overwrites vertex <paramref name="index"/>.</summary>
    public void SetVertex(in UIVertex vertex, int index)
    {
        CheckIndex(index);
        vertices[index] = vertex;
    }

    /// <summary>Fills <paramref name="stream"/> with three vertices per triangle, in triangle order.</summary>
    public void GetTriangleStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        stream.Clear();
        if (stream.Capacity < indexCount)
        {
            stream.Capacity = indexCount;
        }

        for (var i = 0; i < indexCount; i++)
        {
            stream.Add(vertices[indices[i]]);
        }
    }

    /// <summary>Appends a triangle stream: every three entries become a triangle of their own.</summary>
    public void AddTriangleStream(List<UIVertex> stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var whole = stream.Count - stream.Count % 3;
        for (var i = 0; i < whole; i += 3)
        {
            var s = vertexCount;
            AddVertex(stream[i]);
            AddVertex(stream[i + 1]);
            AddVertex(stream[i + 2]);
            AddTriangle(s, s + 1, s + 2);
        }
    }

    /// <summary>Appends vertices and triangles given by indices into them.</summary>
    public void AddStream(List<UIVertex> streamVertices, List<int> streamIndices)
    {
        ArgumentNullException.ThrowIfNull(streamVertices);
        ArgumentNullException.ThrowIfNull(streamIndices);
        var s = vertexCount;
        foreach (var v in streamVertices)
        {
            AddVertex(v);
        }

        for (var i = 0; i + 2 < streamIndices.Count; i += 3)
        {
            AddTriangle(s + streamIndices[i], s + streamIndices[i + 1], s + streamIndices[i + 2]);
        }
    }

    /// <summary>Copies the vertices and triangles into <paramref name="mesh"/>.</summary>
    public void FillMesh(UIMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        mesh.Set(Vertices, Indices);
    }

    /// <summary>Loads a finished mesh back for editing.</summary>
    public void Load(UIMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        Clear();
        foreach (var v in mesh.Vertices)
        {
            AddVertex(v);
        }

        var idx = mesh.Indices;
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            AddTriangle(idx[i], idx[i + 1], idx[i + 2]);
        }
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)vertexCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "No vertex with that index.");
        }
    }
}
