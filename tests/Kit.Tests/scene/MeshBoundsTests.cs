/*
 * Tests a component that measures a target's bounding box, stores its eight corners and draws the
 * box as debug lines each frame. The mesh kinds measure in the mesh's own space, the renderer kind
 * in world space, and the skinned kind can follow the root bone's angles. After drawing, it casts
 * rays from the right face towards +x and marks the nearest hit with a yellow line. Tests add the
 * component, step the loop once, then read its corner fields and the static list of current debug
 * lines, telling edges from the probe by colour.
 */
using DuzeRuv;
using DuzeRuv.Demos;
using Engine;
using Engine.Rendering;

namespace Kit.Tests.Scene;

public class MeshBoundsTests
{
    /// <summary>
    /// Lines are picked out by exact colour equality, so these components must match the probe's
    /// colour to the last bit.
    /// </summary>
    private static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f, 1f);
    private readonly EngineLoop loop = new();

    /// <summary>
    /// Front corners come first, then back, each as top left, top right, bottom left, bottom right.
    /// The expected array in the cube test relies on this order.
    /// </summary>
    private static Vector3[] Corners(MeshBounds b) =>
    [
        b.v3FrontTopLeft, b.v3FrontTopRight, b.v3FrontBottomLeft, b.v3FrontBottomRight,
        b.v3BackTopLeft, b.v3BackTopRight, b.v3BackBottomLeft, b.v3BackBottomRight,
    ];

    /// <summary>
    /// Compares by distance, so the tolerance covers the combined error of the three components,
    /// not each one alone.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected:F5}, got {actual:F5}");

    /// <summary>
    /// The component sits on the object it measures, and its settings are in place before the
    /// caller's first step, which is when measuring happens.
    /// </summary>
    private static MeshBounds Measure(SceneObject target, MeshBounds.MeshType type, bool includeChilds = false)
    {
        var bounds = target.AddComponent<MeshBounds>()!;
        bounds.m_goTarget = target;
        bounds.m_meshType = type;
        bounds.m_bIncludeChilds = includeChilds;
        return bounds;
    }

    /// <summary>
    /// Front is the side with the smaller z, so the corner called front bottom left is the minimum
    /// and back top right the maximum.
    /// </summary>
    [Fact]
    public void AUnitCubeGivesCornersAtHalfAUnitDrawnAsTwelveLinesInOrder()
    {
        var cube = Primitive.Create(PrimitiveType.Cube);
        // The mesh type measures the mesh in its own space: moving the object leaves the corners where they are.
        cube.Transform.Position = new Vector3(7f, 0f, 0f);
        var bounds = Measure(cube, MeshBounds.MeshType.MeshFilter);

        loop.Step(0.02f);

        var h = 0.5f;
        Vector3[] expected =
        [
            new(-h, h, -h), new(h, h, -h), new(-h, -h, -h), new(h, -h, -h),
            new(-h, h, h), new(h, h, h), new(-h, -h, h), new(h, -h, h),
        ];
        Assert.Equal(expected, Corners(bounds));
        var lines = DebugLines.Current;
        Assert.Equal(12, lines.Count);
        Assert.All(lines, l => Assert.Equal(new Color(0f, 1f, 0f, 1f), l.Color));
        var b = bounds;
        // Edges run round the front face, round the back face, then join the two. Comparing start
        // and end points also fixes the direction in which each line is drawn.
        Assert.Equal(
            new[]
            {
                (b.v3FrontTopLeft, b.v3FrontTopRight), (b.v3FrontTopRight, b.v3FrontBottomRight), (b.v3FrontBottomRight, b.v3FrontBottomLeft), (b.v3FrontBottomLeft, b.v3FrontTopLeft),
                (b.v3BackTopLeft, b.v3BackTopRight), (b.v3BackTopRight, b.v3BackBottomRight), (b.v3BackBottomRight, b.v3BackBottomLeft), (b.v3BackBottomLeft, b.v3BackTopLeft),
                (b.v3FrontTopLeft, b.v3BackTopLeft), (b.v3FrontTopRight, b.v3BackTopRight), (b.v3FrontBottomRight, b.v3BackBottomRight), (b.v3FrontBottomLeft, b.v3BackBottomLeft),
            },
            lines.Select(l => (l.Start, l.End)).ToArray());

        // The lines live for one frame: the next frame draws its own twelve, not twenty-four.
        loop.Step(0.02f);
        Assert.Equal(12, DebugLines.Current.Count);
    }

    /// <summary>
    /// The child's centre is at x = 2, so its world box ends at 2.5 and widens the target's box
    /// from 0.5 only for the renderer type with children included.
    /// </summary>
    [Theory]
    [InlineData(MeshBounds.MeshType.MeshRenderer, true, 2.5f)]
    [InlineData(MeshBounds.MeshType.MeshRenderer, false, 0.5f)]
    // Mesh bounds of the child are in the child mesh's own space, so its offset does not widen the box.
    [InlineData(MeshBounds.MeshType.MeshFilter, true, 0.5f)]
    public void ChildrenWidenTheBoxOnlyWhenIncluded(MeshBounds.MeshType type, bool includeChilds, float right)
    {
        var target = Primitive.Create(PrimitiveType.Cube, "target");
        var child = Primitive.Create(PrimitiveType.Cube, "child");
        child.Transform.SetParent(target.Transform, worldPositionStays: false);
        child.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var hidden = Primitive.Create(PrimitiveType.Cube, "inactive child");
        hidden.Transform.SetParent(target.Transform, worldPositionStays: false);
        // An inactive child far to the left would pull the minimum to -9.5 if it were counted; the
        // -0.5 checked below shows that it is not.
        hidden.Transform.LocalPosition = new Vector3(-9f, 0f, 0f);
        hidden.SetActive(false);
        var bounds = Measure(target, type, includeChilds);

        loop.Step(0.02f);

        Assert.Equal(right, bounds.v3BackTopRight.x, 5);
        Assert.Equal(-0.5f, bounds.v3FrontBottomLeft.x, 5);
        Assert.Equal(-0.5f, bounds.v3FrontBottomLeft.z, 5);
    }

    /// <summary>
    /// World bounds already contain the target's position, turn and scale, so transforming them
    /// again would misplace the box. At 30 degrees and scale 2.5 the corners reach 1.25 * cos 30 +
    /// 0.5 * sin 30, about 1.33, from the centre in x.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(45f, 1f)]
    [InlineData(30f, 2.5f)]
    public void TheRendererBoxOfAMovedTurnedScaledTargetIsItsWorldBoundsPlacedOnce(float turn, float scale)
    {
        var target = Primitive.Create(PrimitiveType.Cube, "target");
        target.Transform.Position = new Vector3(5f, -2f, 3f);
        target.Transform.Rotation = Quaternion.Euler(0f, turn, 0f);
        target.Transform.LocalScale = new Vector3(scale, 1f, 1f);
        var bounds = Measure(target, MeshBounds.MeshType.MeshRenderer);

        loop.Step(0.02f);

        var world = target.GetComponent<MeshRenderer>()!.Bounds;
        Near(world.min, bounds.v3FrontBottomLeft);
        Near(world.max, bounds.v3BackTopRight);
        // Every corner of the turned, stretched cube lies inside the box drawn for it.
        var box = new Bounds(world.center, world.size + (Vector3.One * 1e-3f));
        foreach (var corner in Primitive.CubeMesh.Vertices)
        {
            Assert.True(box.Contains(target.Transform.TransformPoint(corner)), $"{target.Transform.TransformPoint(corner)} outside {world}");
        }

        // The box's middle must equal the target's position of 5 and -2; adding the position a
        // second time would give 10 and -4.
        Assert.Equal(5f, (bounds.v3FrontBottomLeft.x + bounds.v3BackTopRight.x) / 2f, 4);
        Assert.Equal(-2f, (bounds.v3FrontBottomLeft.y + bounds.v3BackTopRight.y) / 2f, 4);
    }

    [Fact]
    public void TheProbeDrawsTheShortestHitBesideTheRightFaceInYellow()
    {
        new MeshBoundsDemo().Build();
        loop.Step(0.02f);

        // Box from x = -0.5 to 2.5; the wall's near face is at 4.5 - 0.1 = 4.4.
        var probe = Assert.Single(DebugLines.Current, l => l.Color == Yellow);
        Assert.Equal(2.5f, probe.Start.x, 4);
        // The length is the gap between the face and the wall, 4.4 - 2.5 = 1.9, and the unchanged
        // y and z show that the ray runs straight along x.
        Assert.Equal(1.9f, probe.End.x - probe.Start.x, 4);
        Assert.Equal(probe.Start.y, probe.End.y);
        Assert.Equal(probe.Start.z, probe.End.z);
        // The first sample of equal hits wins: the top front corner of the right face.
        Near(new Vector3(2.5f, 0.5f, -0.5f), probe.Start);
    }

    /// <summary>
    /// First runs with nothing to hit, which must draw no yellow line, and then with a wall whose
    /// distance differs along the face, so that choosing the nearest hit matters.
    /// </summary>
    [Fact]
    public void TheNearestOfUnequalHitsWinsAndNothingBesideTheBoxDrawsNoProbe()
    {
        var cube = Primitive.Create(PrimitiveType.Cube);
        var bounds = Measure(cube, MeshBounds.MeshType.MeshRenderer);
        loop.Step(0.02f);
        // A probe must not hit the measured cube itself: its own collider would otherwise produce
        // a yellow line in an empty scene.
        Assert.DoesNotContain(DebugLines.Current, l => l.Color == Yellow);

        // A slanted wall: nearest to the face's back edge (z = +0.5).
        var wall = new SceneObject("wall", typeof(BoxCollider));
        wall.Transform.Position = new Vector3(3f, 0f, 0f);
        wall.Transform.Rotation = Quaternion.Euler(0f, -30f, 0f);
        wall.GetComponent<BoxCollider>()!.Size = new Vector3(0.1f, 4f, 4f);
        // Beyond the probe's reach of 8 nothing counts.
        var far = new SceneObject("far", typeof(BoxCollider));
        far.Transform.Position = new Vector3(0f, 0f, 20f);
        loop.Step(0.02f);

        var probe = Assert.Single(DebugLines.Current, l => l.Color == Yellow);
        Assert.Equal(0.5f, probe.Start.z, 4);
        // Casts the same ray again from the drawn start point, to check that the line ends on the
        // wall and not at the full reach of 8.
        Assert.True(Physics.Raycast(probe.Start, Vector3.Right, out var hit, 8f));
        Near(hit.Point, probe.End);
        // Takes 21 points along the top edge of the right face, 0.05 apart from z = -0.5 to 0.5,
        // and requires that none of them hits nearer than the chosen ray, apart from a rounding
        // margin of 1e-5.
        var others = Enumerable.Range(0, 21).Select(j => new Vector3(0.5f, 0.5f, -0.5f + (j * 0.05f)));
        Assert.All(others, o => Assert.True(!Physics.Raycast(o, Vector3.Right, out var h, 8f) || h.Distance >= hit.Distance - 1e-5f));
        _ = bounds;
    }

    /// <summary>
    /// A skinned mesh is measured with the root bone's scale and drawn with its angles. The bone's
    /// x scale of 2 turns the cube's half size of 0.5 into an extent of 1.
    /// </summary>
    [Fact]
    public void ASkinnedTargetCopiesTheRootBoneAnglesEveryFrameAndTurnsTheLocalBox()
    {
        var target = new SceneObject("skinned", typeof(SkinnedMeshRenderer));
        var skinned = target.GetComponent<SkinnedMeshRenderer>()!;
        skinned.SharedMesh = Primitive.CubeMesh;
        var bone = new SceneObject("root bone");
        bone.Transform.SetParent(target.Transform, worldPositionStays: false);
        bone.Transform.LocalScale = new Vector3(2f, 1f, 1f);
        bone.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        skinned.RootBone = bone.Transform;
        var bounds = Measure(target, MeshBounds.MeshType.SkinnedMeshRenderer);
        // Auto rotation copies the bone's angles into the component each frame, and local mode
        // uses those angles to turn the box.
        bounds.m_bAutoRotation = true;
        bounds.m_bUseLocal = true;

        loop.Step(0.02f);

        Near(new Vector3(0f, 90f, 0f), bounds.m_v3EulerAngles, 1e-3f);
        Assert.Equal(new Vector3(1f, 0.5f, 0.5f), bounds.m_localBounds.extents);
        // Local extents (1, 0.5, 0.5) turned 90 degrees about y: the box's long side now runs along z.
        var corners = Corners(bounds);
        Near(new Vector3(0.5f, 0.5f, 1f), new Vector3(corners.Max(p => p.x), corners.Max(p => p.y), corners.Max(p => p.z)));
        // Three axis lines join the twelve edges.
        Assert.Equal(15, DebugLines.Current.Count(l => l.Color != Yellow));

        bone.Transform.LocalEulerAngles = new Vector3(0f, 0f, 30f);
        loop.Step(0.02f);
        Near(new Vector3(0f, 0f, 30f), bounds.m_v3EulerAngles, 1e-3f);

        // With copying switched off the last angles stay, so 30 degrees about z remain although
        // the bone has turned to another angle.
        bounds.m_bAutoRotation = false;
        bone.Transform.LocalEulerAngles = new Vector3(10f, 0f, 0f);
        loop.Step(0.02f);
        Near(new Vector3(0f, 0f, 30f), bounds.m_v3EulerAngles, 1e-3f);
    }

    /// <summary>
    /// Measuring also has to work outside play mode, where the box is used while a scene is being
    /// edited.
    /// </summary>
    [Fact]
    public void ItMeasuresWhileTheSceneIsEditedAndPrintsTheBoxOnRequest()
    {
        var cube = Primitive.Create(PrimitiveType.Cube);
        var bounds = Measure(cube, MeshBounds.MeshType.MeshFilter);
        AppFacts.IsPlaying = false;
        try
        {
            loop.Step(0.02f);
        }
        finally
        {
            // The flag is static, so it is restored even when the step throws; otherwise later
            // tests would run in edit mode.
            AppFacts.IsPlaying = true;
        }

        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), bounds.v3BackTopRight);
        var texts = new List<string>();
        Action<LogEntry> sink = e => texts.Add(e.Message);
        // The sink collects the log messages of this one call and is removed afterwards in a
        // finally block, because the log is shared by the whole process.
        Log.Subscribe(sink);
        try
        {
            bounds.PrintBounds();
        }
        finally
        {
            Log.Unsubscribe(sink);
        }

        // The first message lists centre, size, extents, minimum and maximum of the unit cube, one
        // per line. Only the prefix of the second is checked.
        Assert.Equal(2, texts.Count);
        Assert.Equal($"中心点: {Vector3.Zero}\n尺  寸: {Vector3.One}\n范  围: {new Vector3(0.5f, 0.5f, 0.5f)}\n最小值: {new Vector3(-0.5f, -0.5f, -0.5f)}\n最大值: {new Vector3(0.5f, 0.5f, 0.5f)}", texts[0]);
        Assert.StartsWith("A: ", texts[1]);
        // Looks up the menu entry by reflection, since nothing in code refers to its label and a
        // change would otherwise go unnoticed.
        var method = typeof(MeshBounds).GetMethod(nameof(MeshBounds.PrintBounds))!;
        Assert.Equal("Print Bounds", Assert.Single(method.GetCustomAttributes(typeof(ContextMenuAttribute), false).Cast<ContextMenuAttribute>()).ItemName);
    }

    /// <summary>
    /// The target is left null. The update must then return without throwing, leaving the bounds at
    /// their default and drawing nothing.
    /// </summary>
    [Fact]
    public void WithoutATargetNothingIsMeasuredOrDrawn()
    {
        var holder = new SceneObject("holder", typeof(MeshBounds));
        var bounds = holder.GetComponent<MeshBounds>()!;
        loop.Step(0.02f);
        Assert.Empty(DebugLines.Current);
        Assert.Equal(default, bounds.m_bounds);
        Assert.Null(bounds.meshFilter);
    }
}
