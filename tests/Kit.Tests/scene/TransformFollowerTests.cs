/*
 * Checks that a follower keeps its transform tied to a target through two routes: an immediate
 * copy when it is enabled or a setting really changes, and a correction during each stepped frame.
 * Asserts placed before a Step test the first route, those after it the second, so moving a Step
 * changes what a test proves. The last test covers a line renderer whose second point tracks an
 * object and which logs when no object is bound.
 */
using DuzeRuv;
using DuzeRuv.Demos;
using Engine;
using Engine.Rendering;

namespace Kit.Tests.Scene;

/// <summary>Following position, rotation and scale in world and local values, and the line end follower.</summary>
public class TransformFollowerTests
{
    private const float Dt = 0.02f;

    private readonly EngineLoop loop = new();

    /// <summary>
    /// Builds the follower on an inactive object so that all settings are in place before it first
    /// runs. Assigning a target to an active follower moves it at once, before later settings are
    /// made. Activation does the first copy, so the returned follower already stands at its target
    /// plus offset.
    /// </summary>
    private static TransformFollower NewFollower(Transform target, Vector3 offset, bool useLocal = false)
    {
        var go = new SceneObject("follower");
        go.SetActive(false);
        var f = go.AddComponent<TransformFollower>()!;
        f.useLocal = useLocal;
        f.offset = offset;
        f.target = target;
        go.SetActive(true);
        return f;
    }

    /// <summary>
    /// Compares each component rounded to four decimals, which absorbs the float error of going
    /// through parent transforms.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.Equal(expected.x, actual.x, 4);
        Assert.Equal(expected.y, actual.y, 4);
        Assert.Equal(expected.z, actual.z, 4);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFollowerMovedByHandSnapsBackAfterTheFrameAndFollowsTheTarget(bool useLocal)
    {
        var target = new SceneObject("target").Transform;
        target.Position = new Vector3(1f, 2f, 3f);
        var f = NewFollower(target, new Vector3(0f, 1f, 0f), useLocal);
        AssertNear(new Vector3(1f, 3f, 3f), f.Transform.Position);

        f.Transform.Position = new Vector3(50f, 50f, 50f);
        // The flag reads true straight after the move, with no frame in between, and goes back to
        // false once the step has put the follower at (1, 3, 3) again.
        Assert.True(f.isSelfPositionChanged);
        loop.Step(Dt);
        AssertNear(new Vector3(1f, 3f, 3f), f.Transform.Position);
        Assert.False(f.isSelfPositionChanged);

        // The target has no parent, so its world and local values are equal and both modes expect
        // (-4, 0, 0) + (0, 1, 0) = (-4, 1, 0).
        target.Position = new Vector3(-4f, 0f, 0f);
        Assert.True(f.isTargetPositionChanged);
        loop.Step(Dt);
        AssertNear(new Vector3(-4f, 1f, 0f), f.Transform.Position);
    }

    /// <summary>
    /// The world scale to reach is 4 under a parent scaled by 2, so the follower's local scale
    /// settles at 2. Comparing the target's 4 with that local 2 would see a difference in every
    /// frame and write again.
    /// </summary>
    [Fact]
    public void AStillSceneWritesNothingEvenUnderAScaledParentWithEverythingFollowed()
    {
        var parent = new SceneObject("parent").Transform;
        parent.LocalScale = new Vector3(2f, 2f, 2f);
        var target = new SceneObject("target").Transform;
        target.LocalScale = new Vector3(4f, 4f, 4f);
        target.Rotation = Quaternion.Euler(0f, 30f, 0f);
        var go = new SceneObject("follower");
        go.Transform.SetParent(parent);
        go.SetActive(false);
        var f = go.AddComponent<TransformFollower>()!;
        f.followRotation = true;
        f.followScale = true;
        f.target = target;
        go.SetActive(true);
        loop.Step(Dt);

        // The first step lets the follower settle. Clearing the flag after it means that a later
        // write to the transform would show up as HasChanged.
        go.Transform.HasChanged = false;
        loop.Run(3, Dt);
        Assert.False(go.Transform.HasChanged);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(-7f, 3f, 1f)]
    [InlineData(25f, -2f, 0.5f)]
    public void TheRelativeOffsetIsAPointOfTheTargetsParentWhereverTheTargetIs(float x, float y, float z)
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(10f, 0f, 0f);
        var target = new SceneObject("target").Transform;
        target.SetParent(parent);
        target.LocalPosition = new Vector3(x, y, z);
        var go = new SceneObject("follower");
        go.SetActive(false);
        var f = go.AddComponent<TransformFollower>()!;
        f.useRelativeOffset = true;
        f.offset = new Vector3(2f, 0f, 0f);
        f.target = target;
        go.SetActive(true);
        // The offset is read in the space of the target's parent: 10 + 2 = 12 on x for each row,
        // with the target's own local position left out.
        AssertNear(new Vector3(12f, 0f, 0f), go.Transform.Position);

        // Local mode ignores the relative reading: plain local offset.
        f.useLocal = true;
        // Setting useLocal copies at once, so no step is needed. For the second row the result is
        // (-7 + 2, 3, 1) = (-5, 3, 1).
        AssertNear(new Vector3(x + 2f, y, z), go.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 4f)]
    public void ScaleIsCopiedAsWorldScaleOrLocalScale(bool useLocal, float expectedLocal)
    {
        var targetParent = new SceneObject("targetParent").Transform;
        targetParent.LocalScale = new Vector3(2f, 2f, 2f);
        var target = new SceneObject("target").Transform;
        target.SetParent(targetParent, worldPositionStays: false);
        // In world mode the target's local 2 under a parent of 2 gives world scale 4, which the
        // follower reaches with local 2 under its own parent of 2. In local mode the 4 is copied
        // as it is and both parents are ignored.
        target.LocalScale = new Vector3(useLocal ? 4f : 2f, useLocal ? 4f : 2f, useLocal ? 4f : 2f);
        var ownParent = new SceneObject("ownParent").Transform;
        ownParent.LocalScale = new Vector3(2f, 2f, 2f);
        var go = new SceneObject("follower");
        go.Transform.SetParent(ownParent);
        go.SetActive(false);
        var f = go.AddComponent<TransformFollower>()!;
        f.useLocal = useLocal;
        f.followScale = true;
        f.target = target;
        go.SetActive(true);
        Assert.Equal(new Vector3(expectedLocal, expectedLocal, expectedLocal), go.Transform.LocalScale);
    }

    [Fact]
    public void RotationIsCopiedOnlyWhenFollowedAndOutsideTurnsAreUndone()
    {
        var target = new SceneObject("target").Transform;
        target.Rotation = Quaternion.Euler(0f, 90f, 0f);
        var f = NewFollower(target, Vector3.Zero);
        // Following rotation is off unless asked for, so the first copy moves the follower but
        // leaves it unturned.
        Assert.Equal(Quaternion.Identity, f.Transform.Rotation);

        f.followRotation = true;
        loop.Step(Dt);
        // A dot product near 1 means the two unit quaternions describe the same rotation, which
        // avoids comparing their components exactly.
        Assert.True(Quaternion.Dot(target.Rotation, f.Transform.Rotation) > 0.99999f);

        f.Transform.Rotation = Quaternion.Euler(45f, 0f, 0f);
        loop.Step(Dt);
        Assert.True(Quaternion.Dot(target.Rotation, f.Transform.Rotation) > 0.99999f);
    }

    [Fact]
    public void SwitchingUseLocalCopiesOnlyOnARealChange()
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = new Vector3(100f, 0f, 0f);
        var target = new SceneObject("target").Transform;
        target.SetParent(parent, worldPositionStays: false);
        target.LocalPosition = new Vector3(1f, 0f, 0f);
        var f = NewFollower(target, Vector3.Zero);
        AssertNear(new Vector3(101f, 0f, 0f), f.Transform.Position);

        // The hand-made move acts as a marker. Writing false over false must not trigger a copy,
        // so the marker survives; no frame is stepped here, because a step would undo the move
        // anyway.
        f.Transform.Position = new Vector3(-3f, 0f, 0f);
        f.useLocal = false;
        AssertNear(new Vector3(-3f, 0f, 0f), f.Transform.Position);

        // A real change copies immediately. The follower has no parent, so the target's local (1,
        // 0, 0) also becomes its world position, not the 101 of world mode.
        f.useLocal = true;
        AssertNear(new Vector3(1f, 0f, 0f), f.Transform.LocalPosition);
    }

    [Fact]
    public void WithoutATargetOrWhileDisabledNothingMoves()
    {
        var go = new SceneObject("follower");
        var f = go.AddComponent<TransformFollower>()!;
        go.Transform.Position = new Vector3(5f, 5f, 5f);
        // Without a target both the direct Sync call and the frame update must do nothing, and the
        // change flag must read false and not fail on the null target.
        f.Sync();
        loop.Step(Dt);
        Assert.False(f.isTargetPositionChanged);
        Assert.Equal(new Vector3(5f, 5f, 5f), go.Transform.Position);

        var target = new SceneObject("target").Transform;
        // Assigning the target to an active follower moves it without waiting for a frame.
        f.target = target;
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        f.Enabled = false;
        target.Position = new Vector3(9f, 0f, 0f);
        loop.Step(Dt);
        Assert.Equal(Vector3.Zero, go.Transform.Position);
        // Changes made while disabled are not lost: enabling again copies the target's current
        // position at once.
        f.Enabled = true;
        Assert.Equal(new Vector3(9f, 0f, 0f), go.Transform.Position);
    }

    [Fact]
    public void TheDemoBadgeStaysBelowTheCirclingTargetDespiteTheNudges()
    {
        new TransformFollowerDemo().Build();
        var target = SceneObject.Find("Canvas/Target")!.Transform;
        var badge = SceneObject.Find("Canvas/Badge")!.Transform;
        // Runs four seconds in steps of 0.1 and checks after each one, so a nudge has to be
        // corrected within the frame it happens in. Both objects sit under the same canvas, which
        // makes their local values directly comparable.
        for (var i = 0; i < 40; i++)
        {
            loop.Step(0.1f);
            AssertNear(target.LocalPosition + TransformFollowerDemo.BadgeOffset, badge.LocalPosition);
            Assert.True(Quaternion.Dot(target.LocalRotation, badge.LocalRotation) > 0.99999f);
        }
    }

    [Fact]
    public void TheLineEndFollowsItsObjectAndAMissingBindingIsLogged()
    {
        var logged = new List<LogEntry>();
        // Subscribed before either line object exists, so a message logged during setup is caught
        // as well.
        Log.Subscribe(logged.Add);
        try
        {
            var followed = new SceneObject("followed");
            followed.Transform.Position = new Vector3(3f, 4f, 5f);
            var line = new SceneObject("line", typeof(LineRenderer));
            var follow = line.AddComponent<LineRendererFollow>()!;
            follow.render = line.GetComponent<LineRenderer>();
            follow.followObj = followed;
            follow.firstPos = new Vector3(1f, 0f, 0f);
            loop.Step(Dt);
            var r = follow.render!;
            Assert.Equal(2, r.PositionCount);
            Assert.Equal(new Vector3(1f, 0f, 0f), r.GetPosition(0));
            // Point 0 is the fixed firstPos and point 1 is the followed object's world position,
            // refreshed by each step.
            Assert.Equal(new Vector3(3f, 4f, 5f), r.GetPosition(1));
            followed.Transform.Position = new Vector3(-1f, 0f, 0f);
            loop.Step(Dt);
            Assert.Equal(new Vector3(-1f, 0f, 0f), r.GetPosition(1));
            // This has to come before the unbound object is created, since that one logs the very
            // message ruled out here.
            Assert.DoesNotContain(logged, e => e.Message.Contains("未绑定对象！"));

            var unbound = new SceneObject("unbound", typeof(LineRenderer));
            var lonely = unbound.AddComponent<LineRendererFollow>()!;
            lonely.render = unbound.GetComponent<LineRenderer>();
            loop.Run(2, Dt);
            Assert.Contains(logged, e => e.Level == LogLevel.Info && e.Message.Contains("未绑定对象！"));
            // The missing binding is reported at Info level and does not stop the component from
            // giving the line its two points.
            Assert.Equal(2, lonely.render!.PositionCount);
        }
        finally
        {
            // The method group makes a new delegate here, but delegates with the same target and
            // method are equal, so it matches the one subscribed. Doing it in finally keeps a
            // failed assert from leaving the list attached to the shared log.
            Log.Unsubscribe(logged.Add);
        }
    }
}
