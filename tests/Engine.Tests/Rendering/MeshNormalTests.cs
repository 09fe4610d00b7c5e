/*
 * Checks the normals a mesh is shaded with and the in-place update of its geometry. ShadingNormals
 * returns the given normals when there are some and otherwise computes them from the triangles,
 * whose winding decides which side is the front. WithoutNormals strips a primitive down to
 * vertices and triangles to force that computation, and Near compares the results within a small
 * distance.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class MeshNormalTests
{
    private readonly EngineLoop loop = new();

    private static Mesh WithoutNormals(Mesh source)
    {
        var m = new Mesh { Vertices = source.Vertices };
        m.Triangles = source.Triangles;
        return m;
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void AMeshWithoutNormalsIsShadedWithNormalsPointingOutOfItsFrontFaces()
    {
        var quad = WithoutNormals(Primitive.QuadMesh);
        Assert.Empty(quad.Normals);
        Assert.All(quad.ShadingNormals.ToArray(), n => Near(new Vector3(0f, 0f, -1f), n));

        var cube = WithoutNormals(Primitive.CubeMesh);
        var computed = cube.ShadingNormals.ToArray();
        // The computed normals can match one by one only because the cube's faces do not share
        // vertices; shared corners would be averaged.
        var given = Primitive.CubeMesh.Normals;
        for (var i = 0; i < given.Length; i++)
        {
            Near(given[i], computed[i]);
        }
    }

    [Fact]
    public void SharedCornersAverageTheirFacesByAreaAndGivenNormalsAreKept()
    {
        // Two triangles share the edge 0-2: a big one facing -z and a small one facing +y.
        var mesh = new Mesh
        {
            Vertices = [new(0f, 0f, 0f), new(0f, 2f, 0f), new(2f, 0f, 0f), new(0f, 0f, 1f)],
        };
        // The cross products give (0, 0, -4) for the big face and (0, 2, 0) for the small one.
        // Their lengths grow with area, so the plain sum (0, 2, -4) is the weighted average at
        // corners 0 and 2, while corners 1 and 3 belong to one face each.
        mesh.Triangles = [0, 1, 2, 0, 3, 2];
        var n = mesh.ShadingNormals.ToArray();
        Near(new Vector3(0f, 2f, -4f).Normalized, n[0]);
        Near(new Vector3(0f, 0f, -1f), n[1]);
        Near(new Vector3(0f, 1f, 0f), n[3]);

        // Points along x, which no face here does, so computed normals could not pass for the
        // given ones.
        var tilted = Enumerable.Repeat(new Vector3(1f, 0f, 0f), 4).ToArray();
        mesh.Normals = tilted;
        Assert.Equal(tilted, mesh.ShadingNormals.ToArray());

        // Changing the shape without normals of its own works them out again.
        mesh.Normals = [];
        // Corners 1 and 2 have swapped places, so the same index order now winds the other way and
        // the normal flips to +z.
        mesh.Vertices = [new(0f, 0f, 0f), new(2f, 0f, 0f), new(0f, 2f, 0f), new(0f, 0f, 1f)];
        mesh.Triangles = [0, 1, 2];
        Near(new Vector3(0f, 0f, 1f), mesh.ShadingNormals[0]);
        // Stores the result in Normals with one entry per vertex, including corner 3, which is in
        // no triangle any more.
        mesh.RecalculateNormals();
        Assert.Equal(4, mesh.Normals.Length);
    }

    [Fact]
    public void GeometryWrittenInPlaceKeepsItsArraysWhileTheCountsStay()
    {
        var mesh = new Mesh();
        Vector3[] corners = [new(0f, 0f, 0f), new(1f, 0f, 0f), new(1f, 1f, 0f)];
        // The first call may allocate the arrays; the second has the same counts and must reuse
        // them.
        mesh.SetGeometry(corners, [], [], [], [0, 1, 2]);
        var version = mesh.Version;
        // Counts this thread's allocations only, so tests running in parallel do not disturb the
        // zero.
        var before = GC.GetAllocatedBytesForCurrentThread();
        mesh.SetGeometry(corners, [], [], [], [0, 2, 1]);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(mesh.Version > version);
        Assert.Equal(new[] { 0, 2, 1 }, mesh.Triangles);
        Assert.Equal(new Vector3(1f, 1f, 0f), mesh.Bounds.max);
        // Three corners allow indices 0 to 2, so 3 is the first one out of range.
        Assert.Throws<ArgumentException>(() => mesh.SetGeometry(corners, [], [], [], [0, 1, 3]));
    }
}
