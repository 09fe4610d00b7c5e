/*
 * Checks how Transform combines local and world placement, keeps sibling order and scene roots,
 * refuses cycles, converts Euler angles and notifies behaviours of hierarchy changes. Tests build
 * small trees of scene objects and compare against values worked out by hand. Vector results go
 * through Near, which tolerates rounding.
 */
using Engine;

namespace Engine.Tests.Core;

public class TransformTests
{
    private readonly EngineLoop loop = new();

    /// <summary>
    /// Compares the length of the difference, so the tolerance covers the three components
    /// together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        Assert.True((expected - actual).Magnitude < tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void WorldPlacementComposesParentRotationScaleAndPosition()
    {
        var parent = new SceneObject("p").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = Quaternion.Euler(0, 0, 90);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c").Transform;
        child.SetParent(parent, worldPositionStays: false);
        child.LocalPosition = new Vector3(1, 0, 0);

        // Scale applies first, then rotation, then position: (1,0,0) doubles to (2,0,0), turns 90
        // degrees about z to (0,2,0) and moves by 10 to (10,2,0).
        Near(new Vector3(10, 2, 0), child.Position);
        Near(new Vector3(2, 2, 2), child.LossyScale);
        // A direction stays at unit length despite the scale of 2.
        Near(new Vector3(0, 1, 0), child.Right);
        Near(new Vector3(1, 0, 0), parent.InverseTransformPoint(child.Position));
        // The point adds to the child's own offset, 1 + 2 = 3, which the parent doubles to 6 and
        // turns onto the y axis.
        Near(new Vector3(10, 6, 0), child.TransformPoint(new Vector3(2, 0, 0)));

        // Moving the parent moves the cached world placement of the child.
        parent.LocalPosition = Vector3.Zero;
        Near(new Vector3(0, 2, 0), child.Position);
    }

    [Fact]
    public void ReparentingKeepsWorldPlacementOnlyWhenAsked()
    {
        var parent = new SceneObject("p").Transform;
        parent.Position = new Vector3(5, 5, 0);
        parent.LocalScale = new Vector3(2, 1, 1);
        var a = new SceneObject("a").Transform;
        a.Position = new Vector3(1, 1, 0);
        var b = new SceneObject("b").Transform;
        b.Position = new Vector3(1, 1, 0);

        a.SetParent(parent, worldPositionStays: true);
        b.SetParent(parent, worldPositionStays: false);

        Near(new Vector3(1, 1, 0), a.Position);
        // The world position is turned back into parent space: (1 - 5) / 2 = -2 and (1 - 5) / 1 =
        // -4. The scale of 0.5 cancels the parent's 2 in the same way.
        Near(new Vector3(-2, -4, 0), a.LocalPosition);
        Near(new Vector3(0.5f, 1, 1), a.LocalScale);
        Near(new Vector3(1, 1, 0), b.LocalPosition);
        // The local values are kept instead, so the world position moves to 5 + 1 * 2 = 7 and 5 +
        // 1 = 6.
        Near(new Vector3(7, 6, 0), b.Position);
    }

    [Fact]
    public void SiblingOrderCanBeChangedAndRootsAreTracked()
    {
        var parent = new SceneObject("p").Transform;
        var kids = Enumerable.Range(0, 3).Select(i => new SceneObject($"k{i}").Transform).ToArray();
        foreach (var k in kids)
        {
            k.SetParent(parent);
        }

        // The three children stop being scene roots once they have a parent.
        Assert.Single(SceneManager.ActiveScene.RootObjects);
        kids[0].SetAsLastSibling();
        kids[2].SetSiblingIndex(0);
        // From k0, k1, k2 the first move gives k1, k2, k0, and putting k2 at index 0 gives k2, k1,
        // k0.
        Assert.Equal(new[] { "k2", "k1", "k0" }, Enumerable.Range(0, 3).Select(i => parent.GetChild(i).Name));
        Assert.Equal(2, kids[0].GetSiblingIndex());
        Assert.Same(kids[1], parent.Find("k1"));
        Assert.Same(parent, kids[1].Root);

        kids[1].SetParent(null);
        // Detaching k1 makes it a scene root again, next to the parent.
        Assert.Equal(2, SceneManager.ActiveScene.RootObjects.Count);
        Assert.Equal(2, parent.ChildCount);
    }

    [Fact]
    public void AnObjectCannotBecomeItsOwnAncestor()
    {
        var a = new SceneObject("a").Transform;
        var b = new SceneObject("b").Transform;
        b.SetParent(a);
        // This would close a loop, so it is refused without an exception and both parents stay as
        // they were.
        a.SetParent(b);
        Assert.Null(a.Parent);
        Assert.Same(a, b.Parent);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(350f, 10f, 270f)]
    [InlineData(0f, 180f, 0f)]
    public void EulerAnglesRoundTripWithinZeroTo360(float x, float y, float z)
    {
        var t = new SceneObject("e").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        foreach (var v in new[] { back.x, back.y, back.z })
        {
            // Negative angles are not allowed back: 350 must not return as -10.
            Assert.InRange(v, 0f, 360f);
        }

        // Different angle triples can describe the same rotation, so the rotations are compared
        // and not the three numbers.
        Assert.True(Quaternion.Angle(Quaternion.Euler(x, y, z), Quaternion.Euler(back)) < 0.01f);
    }

    private sealed class ParentWatcher : Behaviour
    {
        public int ParentChanges;
        public int ChildChanges;

        protected override void OnTransformParentChanged() => ParentChanges++;

        protected override void OnTransformChildrenChanged() => ChildChanges++;
    }

    [Fact]
    public void ParentAndChildrenHooksRun()
    {
        var parent = new SceneObject("p", typeof(ParentWatcher));
        var child = new SceneObject("c", typeof(ParentWatcher));
        child.Transform.SetParent(parent.Transform);
        // Exactly one call is expected on each side, so a hook that ran twice for one SetParent
        // would fail as well.
        Assert.Equal(1, child.GetComponent<ParentWatcher>()!.ParentChanges);
        Assert.Equal(1, parent.GetComponent<ParentWatcher>()!.ChildChanges);
    }
}
