/*
 * Checks how the mesh builder stores quads, turns a mesh into a flat triangle stream and back, and
 * gives access to single vertices. The V helper makes vertices that can be told apart, so a wrong
 * order shows up in the comparisons.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public class MeshBuilderTests
{
    private static UIVertex V(float x, float y)
    {
        var v = UIVertex.Simple;
        v.position = new Vector3(x, y, 0f);
        v.uv0 = new Vector4(x / 10f, y / 10f, 0f, 0f);
        return v;
    }

    [Fact]
    public void AddQuadUsesTheFixedWinding()
    {
        var b = new MeshBuilder();
        // A vertex already in the builder shows that quad indices are offset by the count so far:
        // 0, 1, 2, 2, 3, 0 becomes 1, 2, 3, 3, 4, 1.
        b.AddVertex(V(9, 9));
        b.AddQuad(new[] { V(0, 0), V(0, 1), V(1, 1), V(1, 0) });
        Assert.Equal(5, b.VertexCount);
        Assert.Equal(new[] { 1, 2, 3, 3, 4, 1 }, b.Indices.ToArray());
    }

    [Fact]
    public void TriangleStreamRoundTripKeepsEveryTriangleAndVertex()
    {
        var b = new MeshBuilder();
        b.AddQuad(new[] { V(0, 0), V(0, 1), V(1, 1), V(1, 0) });
        b.AddQuad(new[] { V(2, 0), V(2, 1), V(3, 1), V(3, 0) });
        var stream = new List<UIVertex>();
        b.GetTriangleStream(stream);
        Assert.Equal(12, stream.Count);
        // The x values of corners 0, 1, 2 and then 2, 3, 0.
        Assert.Equal(new[] { 0f, 0f, 1f, 1f, 1f, 0f }, stream.Take(6).Select(v => v.position.x));

        b.Clear();
        b.AddTriangleStream(stream);
        // A stream shares no corners, so two quads come back as 12 vertices with running indices
        // instead of 8.
        Assert.Equal(12, b.VertexCount);
        Assert.Equal(Enumerable.Range(0, 12), b.Indices.ToArray());
        var again = new List<UIVertex>();
        b.GetTriangleStream(again);
        Assert.Equal(stream, again);
    }

    [Fact]
    public void VerticesCanBeReadAndWrittenByIndex()
    {
        var b = new MeshBuilder();
        b.AddVertex(new Vector3(1, 2, 0), new Color32(1, 2, 3, 4), new Vector4(0.5f, 0.5f, 0, 0));
        var v = new UIVertex();
        b.PopulateVertex(ref v, 0);
        Assert.Equal(new Color32(1, 2, 3, 4), v.color);
        // The overload without a normal fills in (0, 0, -1).
        Assert.Equal(new Vector3(0, 0, -1), v.normal);
        v.position.x = 7;
        b.SetVertex(v, 0);
        Assert.Equal(7f, b.GetVertex(0).position.x);
        Assert.Throws<ArgumentOutOfRangeException>(() => b.GetVertex(1));
    }
}
