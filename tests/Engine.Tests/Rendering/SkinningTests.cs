/*
 * Follows vertices through skinning, from bind pose and bone transform to the weighted blend that
 * DrawnMesh returns in the renderer's own space. Stick builds a rig small enough to compute by
 * hand, and the tests then turn, move or destroy its upper bone and read the mesh again. DrawnMesh
 * reflects the bones as they stand when it is read, so each change needs a new read. The last test
 * runs the loop to let a complete figure animate itself.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class SkinningTests
{
    private readonly EngineLoop loop = new();

    /// <summary>
    /// Rotations leave rounding errors, so posed points are compared by distance.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>A stick of three points: the base on the root bone, the tip on the upper bone, the middle shared.</summary>
    private static (SkinnedMeshRenderer Renderer, Transform Upper) Stick()
    {
        var so = new SceneObject("stick", typeof(SkinnedMeshRenderer));
        // An offset of 10 keeps local and world results apart, so a mix-up of the two spaces
        // cannot go unnoticed.
        so.Transform.Position = new Vector3(10f, 0f, 0f);
        var root = new SceneObject("root").Transform;
        root.SetParent(so.Transform, worldPositionStays: false);
        var upper = new SceneObject("upper").Transform;
        upper.SetParent(root, worldPositionStays: false);
        upper.LocalPosition = new Vector3(0f, 1f, 0f);
        var mesh = new Mesh { Vertices = [new(0f, 0f, 0f), new(0f, 1f, 0f), new(0f, 2f, 0f)] };
        mesh.Triangles = [0, 1, 2];
        mesh.BoneWeights = [BoneWeight.Single(0), new BoneWeight(0, 0.5f, 1, 0.5f), BoneWeight.Single(1)];
        // A bind pose takes a vertex from mesh space into its bone's space. The upper bone rests
        // at y 1, so its matrix shifts down by 1, and the two cancel out while the rig is at rest.
        mesh.BindPoses = [Matrix4x4.Identity, Matrix4x4.Translate(new Vector3(0f, -1f, 0f))];
        var r = so.GetComponent<SkinnedMeshRenderer>()!;
        r.SharedMesh = mesh;
        r.Bones = [root, upper];
        r.RootBone = root;
        return (r, upper);
    }

    [Fact]
    public void BonesCarryTheirVerticesAndSharedVerticesBlendByWeight()
    {
        var (r, upper) = Stick();
        Assert.Equal(new[] { new Vector3(0f, 0f, 0f), new Vector3(0f, 1f, 0f), new Vector3(0f, 2f, 0f) }, r.DrawnMesh!.Vertices);

        // The tip (0, 2, 0) becomes (0, 1, 0) in the upper bone's space, turns to (-1, 0, 0) and
        // lands at (-1, 1, 0). The middle point lies on the pivot, so both its bones leave it at
        // (0, 1, 0).
        upper.LocalRotation = Quaternion.Euler(0f, 0f, 90f);
        var posed = r.DrawnMesh!.Vertices;
        Near(new Vector3(0f, 0f, 0f), posed[0]);
        Near(new Vector3(0f, 1f, 0f), posed[1]);
        Near(new Vector3(-1f, 1f, 0f), posed[2]);
        Assert.Equal(-1f, r.LocalBounds.min.x, 4);
        // World bounds add the object's x of 10 to the local minimum of -1.
        Assert.Equal(9f, r.Bounds.min.x, 4);

        // Moving the renderer's own object moves the bones with it: the pose in its own space stays.
        r.Transform.Position = new Vector3(-3f, 0f, 0f);
        Near(new Vector3(-1f, 1f, 0f), r.DrawnMesh!.Vertices[2]);

        var baked = new Mesh();
        r.BakeMesh(baked);
        Assert.Equal(r.DrawnMesh!.Vertices, baked.Vertices);
        // The stick was given no normals, yet the baked mesh has one for each vertex.
        Assert.Equal(3, baked.Normals.Length);
    }

    [Fact]
    public void AMissingBoneLeavesItsShareWhereTheMeshHasItAndAMeshWithoutBonesIsDrawnAsItStands()
    {
        var (r, upper) = Stick();
        upper.LocalRotation = Quaternion.Euler(0f, 0f, 90f);
        EngineObject.DestroyImmediate(upper.SceneObject);
        // The share of a destroyed bone uses the mesh's own position, so the tip returns to (0, 2,
        // 0) and does not collapse to the origin.
        Near(new Vector3(0f, 2f, 0f), r.DrawnMesh!.Vertices[2]);

        var plain = new SceneObject("plain", typeof(SkinnedMeshRenderer)).GetComponent<SkinnedMeshRenderer>()!;
        plain.SharedMesh = Primitive.CubeMesh;
        // Without bones there is nothing to pose, and the shared mesh itself is returned, not a
        // copy.
        Assert.Same(Primitive.CubeMesh, plain.DrawnMesh);
    }

    [Fact]
    public void TheFigureMadeInCodeWalksOnItsBones()
    {
        var figure = Engine.Demos.SkinnedFigure.Create("figure", new Color(0.8f, 0.5f, 0.3f, 1f));
        var renderer = figure.GetComponentInChildren<SkinnedMeshRenderer>()!;
        // Read before the loop runs, as the resting pose for the comparison below. This relies on
        // later poses being written to another array.
        var still = renderer.DrawnMesh!.Vertices;
        Assert.True(renderer.Bones.Length >= 6);
        Assert.All(renderer.Bones, b => Assert.NotNull(b));

        loop.Run(7, 0.05f);

        var walking = renderer.DrawnMesh!.Vertices;
        // One vertex that moved by more than 0.05 within the 0.35 seconds is enough, since parts
        // of the body may stand still at that moment.
        Assert.Contains(Enumerable.Range(0, still.Length), i => Vector3.Distance(still[i], walking[i]) > 0.05f);
        Assert.Equal(still.Length, walking.Length);
    }
}
