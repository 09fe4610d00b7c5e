/*
 * Checks where a blob shadow is placed under a unit: below the root bone for a skinned unit, below
 * the centre of the bounds for a plain mesh. The blob moves only in x and z, keeps its own height,
 * and moves only while its unit is drawn. Visibility comes from the render plan, so each frame
 * here is an engine step followed by that plan. A step sees the visibility left by the frame
 * before it, and tests therefore run an extra frame before they expect the blob to have moved.
 */
using DuzeRuv;
using DuzeRuv.VFXKit;
using Engine;
using Engine.Rendering;

namespace Kit.Tests.Effects;

/// <summary>A blob shadow following a unit's root bone or mesh centre on the horizontal plane.</summary>
public class ShadowFollowerTests
{
    private const float Dt = 0.02f;

    private readonly EngineLoop loop = new();

    /// <summary>
    /// Without a camera nothing would be visible and the blob would not follow. This one looks
    /// along z from 30 units back, which keeps the units near the origin in view.
    /// </summary>
    public ShadowFollowerTests()
    {
        var view = new SceneObject("Main Camera", typeof(Camera)) { Tag = Camera.MainCameraTag };
        view.Transform.Position = new Vector3(0f, 2f, -30f);
    }

    /// <summary>
    /// The order matters: the step moves objects first, and the plan then decides visibility from
    /// the new positions for the next step to use.
    /// </summary>
    private void Frame()
    {
        loop.Step(Dt);
        RenderPlan.Build().ApplyVisibility();
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.x, actual.x, 4);
        Assert.Equal(expected.y, actual.y, 4);
        Assert.Equal(expected.z, actual.z, 4);
    }

    /// <summary>
    /// Builds a unit at (1, 0, 2) whose root bone hangs below a parent turned 90 degrees about y.
    /// The turn makes local and world axes differ, so an offset applied in the wrong space gives a
    /// wrong position.
    /// </summary>
    private static (UnitManager Unit, Transform BoneParent, Transform Bone) SkinnedUnit()
    {
        var root = new SceneObject("unit");
        root.Transform.Position = new Vector3(1f, 0f, 2f);
        var unit = root.AddComponent<UnitManager>()!;
        var boneParent = new SceneObject("hips").Transform;
        boneParent.SetParent(root.Transform, worldPositionStays: false);
        boneParent.LocalPosition = new Vector3(0f, 1f, 0f);
        boneParent.LocalRotation = Quaternion.Euler(0f, 90f, 0f);
        var bone = new SceneObject("root bone").Transform;
        bone.SetParent(boneParent, worldPositionStays: false);
        bone.LocalPosition = new Vector3(0.5f, 0f, 0f);

        var skin = new SceneObject("skin", typeof(SkinnedMeshRenderer));
        skin.Transform.SetParent(root.Transform, worldPositionStays: false);
        var smr = skin.GetComponent<SkinnedMeshRenderer>()!;
        smr.SharedMesh = Primitive.CubeMesh;
        smr.SharedMaterial = Primitive.DefaultMaterial;
        smr.RootBone = bone;
        // Added after the mesh, material and root bone are set, so that the unit's renderer
        // component finds a complete skinned renderer.
        skin.AddComponent<UnitRenderer>();
        return (unit, boneParent, bone);
    }

    /// <summary>
    /// The position is set in world space after parenting, so the height is a world height whatever
    /// the parent's own position is.
    /// </summary>
    private static ShadowFollower Blob(Transform under, Vector3 offset, float height)
    {
        var blob = new SceneObject("blob");
        blob.Transform.SetParent(under, worldPositionStays: false);
        blob.Transform.Position = new Vector3(0f, height, 0f);
        var f = blob.AddComponent<ShadowFollower>()!;
        f.offset = offset;
        return f;
    }

    /// <summary>
    /// The offset is added to the bone's local position and the sum is transformed by the bone's
    /// parent. Bone (0.5, 0, 0) plus offset (0, 0, 0.2) turns into world x = 1 + 0.2 and z = 2 -
    /// 0.5; y stays at the blob's 0.05.
    /// </summary>
    [Fact]
    public void UnderASkinnedUnitTheBlobSitsUnderTheOffsetRootBoneAtItsOwnHeight()
    {
        var (unit, boneParent, bone) = SkinnedUnit();
        var blob = Blob(unit.Transform, new Vector3(0f, 0f, 0.2f), 0.05f);
        Frame();
        Frame();
        Assert.True(blob.isVisible);

        var expected = boneParent.TransformPoint(bone.LocalPosition + new Vector3(0f, 0f, 0.2f));
        var at = blob.Transform.Position;
        Assert.Equal(expected.x, at.x, 4);
        Assert.Equal(0.05f, at.y, 4);
        Assert.Equal(expected.z, at.z, 4);

        // The bone parent turned 90 degrees about y: its z axis is the world's x axis.
        Assert.Equal(1f + 0.2f, at.x, 4);
        Assert.Equal(2f - 0.5f, at.z, 4);

        // Moving the bone shows that the target is read again each frame: local x of 2 becomes
        // world z of 2 - 2.
        bone.LocalPosition = new Vector3(2f, 0f, 0f);
        Frame();
        Assert.Equal(2f - 2f, blob.Transform.Position.z, 4);
    }

    /// <summary>
    /// The centre (-2, 3, 4) plus the offset gives x = -1.5 and z = 3. The offset's y of 9 has no
    /// effect, as the height stays 0.1.
    /// </summary>
    [Fact]
    public void UnderAMeshUnitTheBlobFollowsTheBoundsCentreShiftedOnTheGround()
    {
        var unit = Primitive.Create(PrimitiveType.Cube, "unit");
        unit.Transform.Position = new Vector3(-2f, 3f, 4f);
        var manager = unit.AddComponent<UnitManager>()!;
        unit.AddComponent<UnitRenderer>();
        // Beside the unit rather than under it, so that moving the unit does not carry the blob along.
        var blob = Blob(new SceneObject("ground").Transform, new Vector3(0.5f, 9f, -1f), 0.1f);
        Frame();
        // The blob has no unit among its parents, so the unit is given to it directly.
        blob.unitManager = manager;
        Frame();
        AssertNear(new Vector3(-1.5f, 0.1f, 3f), blob.Transform.Position);

        // A unit no camera draws leaves the blob where it is.
        Camera.Main!.CullingMask = 0;
        // This frame lets the unit become invisible before it moves; moving it first would let the
        // blob follow once more.
        Frame();
        unit.Transform.Position = new Vector3(5f, 0f, 5f);
        Frame();
        Assert.False(blob.isVisible);
        AssertNear(new Vector3(-1.5f, 0.1f, 3f), blob.Transform.Position);
        Assert.Same(manager, blob.unitManager);
    }

    /// <summary>
    /// Covers a blob with no unit above it, which must neither move nor throw, and one whose unit
    /// is disabled.
    /// </summary>
    [Fact]
    public void WithoutAUnitOrWithADisabledOneTheBlobStaysPut()
    {
        var lonely = Blob(new SceneObject("no unit").Transform, Vector3.Zero, 0.3f);
        lonely.Transform.Position = new Vector3(4f, 0.3f, 4f);
        Frame();
        Assert.False(lonely.isRenderer);
        Assert.False(lonely.isVisible);
        Assert.Equal(new Vector3(4f, 0.3f, 4f), lonely.Transform.Position);

        var (unit, _, _) = SkinnedUnit();
        var blob = Blob(unit.Transform, Vector3.Zero, 0f);
        Frame();
        Assert.True(blob.isRenderer);
        // isRenderer turns false with no frame in between, so it reflects the unit's present
        // state.
        unit.Enabled = false;
        Assert.False(blob.isRenderer);
    }

    /// <summary>
    /// The blob first follows the skinned unit above it. Assigning another unit must drop the
    /// renderers taken from the first, or the blob would stay near x = 1 instead of reaching 6.
    /// </summary>
    [Fact]
    public void WritingTheUnitTakesItsRenderersAgain()
    {
        var (skinned, _, _) = SkinnedUnit();
        var mesh = Primitive.Create(PrimitiveType.Cube, "mesh unit");
        mesh.Transform.Position = new Vector3(6f, 0f, 0f);
        var meshUnit = mesh.AddComponent<UnitManager>()!;
        mesh.AddComponent<UnitRenderer>();
        var blob = Blob(skinned.Transform, Vector3.Zero, 0f);
        Frame();
        Frame();
        blob.unitManager = meshUnit;
        Frame();
        Assert.Equal(6f, blob.Transform.Position.x, 4);
    }
}
