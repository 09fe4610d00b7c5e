namespace Engine.UI;

/// <summary>
/// A finished UI mesh: vertices and triangle indices, the form the draw list hands to the renderer.
/// Its buffers grow and are reused, so refilling it each rebuild allocates nothing once it is big enough.
/// </summary>
public sealed class UIMesh
{
    private UIVertex[] vertices = Array.Empty<UIVertex>();
    private int[] indices = Array.Empty<int>();

    /// <summary>Number of vertices.</summary>
    public int VertexCount { get; private set; }

    /// <summary>Number of triangle indices (three per triangle).</summary>
    public int IndexCount { get; private set; }

    /// <summary>The vertices.</summary>
    public Span<UIVertex> Vertices => vertices.AsSpan(0, VertexCount);

    /// <summary>The triangle indices.</summary>
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, IndexCount);

    /// <summary>Changes whenever the mesh is refilled or edited through this class.</summary>
    public int Version { get; private set; }

    /// <summary>Empties the mesh.</summary>
    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
        Version++;
    }

    /// <summary>Replaces the vertex colours, one per vertex (extra entries are ignored).</summary>
    public void SetColors(IReadOnlyList<Color32> colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        var n = Math.Min(colors.Count, VertexCount);
        for (var i = 0; i < n; i++)
        {
            vertices[i].color = colors[i];
        }

        Version++;
    }

    /// <summary>Fills the mesh from vertex and index data.</summary>
    public void Set(ReadOnlySpan<UIVertex> newVertices, ReadOnlySpan<int> newIndices)
    {
        if (vertices.Length < newVertices.Length)
        {
            vertices = new UIVertex[Grow(vertices.Length, newVertices.Length)];
        }

        if (indices.Length < newIndices.Length)
        {
            indices = new int[Grow(indices.Length, newIndices.Length)];
        }

        newVertices.CopyTo(vertices);
        newIndices.CopyTo(indices);
        VertexCount = newVertices.Length;
        IndexCount = newIndices.Length;
        Version++;
    }

    private static int Grow(int current, int needed) => Math.Max(needed, Math.Max(4, current * 2));
}
