/*
 * Each test builds a small scene and asks one component, or the shader registry, for a result that
 * can be worked out by hand. The collider and the skinned renderer depend on transforms, so their
 * tests set up positions and parents before reading bounds or culling. The loop field gives each
 * test a new world, while the shader registry is static and is left without the name the test
 * added.
 */
using Engine;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Line points, box colliders in world space, skinned renderers' bounds and forgetting a shader.</summary>
public class SceneShapeTests
{
    private readonly EngineLoop loop = new();

    [Fact]
    public void LinePointsGrowShrinkAndRefuseIndicesOutside()
    {
        var line = new SceneObject("line", typeof(LineRenderer)).GetComponent<LineRenderer>()!;
        line.PositionCount = 3;
        line.SetPosition(2, new Vector3(1f, 2f, 3f));
        Assert.Equal(new Vector3(1f, 2f, 3f), line.GetPosition(2));
        // Shrinking drops the third point, and reading its index afterwards yields zero instead of
        // throwing.
        line.PositionCount = 2;
        Assert.Equal(Vector3.Zero, line.GetPosition(2));

        var errors = new List<LogEntry>();
        // Each mention of `errors.Add` makes a new delegate, but delegates with the same target
        // and method are equal, so the later Unsubscribe matches this one.
        Log.Subscribe(errors.Add);
        try
        {
            // A write outside the range is logged as an error and must not lengthen the line.
            line.SetPosition(5, Vector3.One);
            Assert.Contains(errors, e => e.Level == LogLevel.Error);
            Assert.Equal(2, line.PositionCount);
        }
        finally
        {
            Log.Unsubscribe(errors.Add);
        }
    }

    [Fact]
    public void ABoxColliderReportsItsBoxInWorldSpace()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var go = new SceneObject("box", typeof(BoxCollider));
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalRotation = Quaternion.Euler(0f, 90f, 0f);
        var box = go.GetComponent<BoxCollider>()!;
        box.Center = new Vector3(0f, 1f, 0f);
        box.Size = new Vector3(1f, 2f, 3f);
        // The centre (0, 1, 0) doubles to y 2 and moves to x 10 with the parent. Half the size is
        // (0.5, 1, 1.5), doubled (1, 2, 3), and the quarter turn about y swaps x and z, giving
        // extents (3, 2, 1).
        var b = box.Bounds;
        Assert.Equal(10f, b.center.x, 4);
        Assert.Equal(2f, b.center.y, 4);
        Assert.Equal(3f, b.extents.x, 4);
        Assert.Equal(2f, b.extents.y, 4);
        Assert.Equal(1f, b.extents.z, 4);
    }

    [Fact]
    public void ASkinnedRendererIsCulledByItsMeshBoundsAndKeepsItsRootBone()
    {
        var view = new SceneObject("cam", typeof(Camera));
        view.Transform.Position = new Vector3(0f, 0f, -10f);
        var skin = new SceneObject("skin", typeof(SkinnedMeshRenderer)).GetComponent<SkinnedMeshRenderer>()!;
        var bone = new SceneObject("bone").Transform;
        skin.RootBone = bone;
        skin.SharedMaterial = Primitive.DefaultMaterial;
        // A material alone is not enough: without a mesh there are no bounds to cull by, and the
        // renderer is left out.
        Assert.DoesNotContain(skin, RenderPlan.Cull(view.GetComponent<Camera>()!));

        skin.SharedMesh = Primitive.CubeMesh;
        Assert.Contains(skin, RenderPlan.Cull(view.GetComponent<Camera>()!));
        Assert.Same(bone, skin.RootBone);
        // Destroying the bone's object makes the property return a true null, not a reference to a
        // dead transform.
        EngineObject.DestroyImmediate(bone.SceneObject);
        Assert.Null(skin.RootBone);
    }

    [Fact]
    public void AForgottenShaderIsNoLongerFound()
    {
        ShaderRegistry.Register("Test/Forgettable");
        Assert.True(ShaderRegistry.Unregister("Test/Forgettable"));
        Assert.False(ShaderRegistry.Contains("Test/Forgettable"));
        // Removing a name twice is harmless, and the result tells whether anything was removed.
        Assert.False(ShaderRegistry.Unregister("Test/Forgettable"));
    }
}
