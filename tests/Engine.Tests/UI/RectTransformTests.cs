/*
 * Checks the rectangle arithmetic of RectTransform: anchors, pivot, offsets, size and world
 * corners, and the scale a CanvasScaler derives from the screen. Pair makes a parent of 200 by 100
 * with a child that counts its size changes. Those tests read results right after setting a
 * property, with no frame between; only the scaler test steps the loop.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public class RectTransformTests
{
    private readonly EngineLoop loop = new();

    private sealed class SizeWatcher : Behaviour
    {
        public int Calls;

        /// <summary>
        /// The engine calls this hook when the rect's size changes, which makes Calls a count of
        /// size changes.
        /// </summary>
        protected override void OnRectTransformDimensionsChange() => Calls++;
    }

    private static (RectTransform Parent, RectTransform Child, SizeWatcher Watcher) Pair()
    {
        var parent = (RectTransform)new SceneObject("p", typeof(RectTransform)).Transform;
        parent.SizeDelta = new Vector2(200, 100);
        var childObject = new SceneObject("c", typeof(RectTransform), typeof(SizeWatcher));
        var child = (RectTransform)childObject.Transform;
        child.SetParent(parent, worldPositionStays: false);
        return (parent, child, childObject.GetComponent<SizeWatcher>()!);
    }

    [Fact]
    public void StretchedAnchorsFollowTheParentAndRunTheSizeHookOnChildren()
    {
        var (parent, child, watcher) = Pair();
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.One;
        child.SizeDelta = new Vector2(-20, -10);
        child.AnchoredPosition = Vector2.Zero;
        // With stretched anchors SizeDelta is added to the parent's size: 200 - 20 = 180 and 100 -
        // 10 = 90, centred on the pivot.
        Assert.Equal(new Rect(-90, -45, 180, 90), child.Rect);
        Assert.Equal(new Vector2(10, 5), child.OffsetMin);
        Assert.Equal(new Vector2(-10, -5), child.OffsetMax);

        var calls = watcher.Calls;
        parent.SizeDelta = new Vector2(400, 100);
        Assert.Equal(380f, child.Rect.width);
        // The child itself was not touched; its width went from 180 to 380 through its anchors,
        // and the hook ran once for it.
        Assert.Equal(calls + 1, watcher.Calls);

        // Moving the parent changes no size, so the child's hook must stay silent.
        parent.AnchoredPosition = new Vector2(5, 5);
        Assert.Equal(calls + 1, watcher.Calls);
    }

    [Fact]
    public void AnchoredPositionIsMeasuredFromTheAnchorPoint()
    {
        var (_, child, _) = Pair();
        child.AnchorMin = child.AnchorMax = new Vector2(1, 1);
        child.Pivot = new Vector2(1, 1);
        child.SizeDelta = new Vector2(20, 20);
        child.AnchoredPosition = new Vector2(-5, -5);
        // The parent's upper right corner is (100, 50) from its centre, and the offset of -5 on
        // each axis gives (95, 45).
        Assert.Equal(new Vector3(95, 45, 0), child.LocalPosition);

        var corners = new Vector3[4];
        child.GetWorldCorners(corners);
        // The pivot is the upper right corner, so the lower left one is 20 less on both axes.
        Assert.Equal(new Vector3(75, 25, 0), corners[0]);
        Assert.Equal(new Vector3(95, 45, 0), corners[2]);

        child.LocalPosition = new Vector3(90, 40, 0);
        // Setting the local position works back to the anchored one: 90 - 100 and 40 - 50.
        Assert.Equal(new Vector2(-10, -10), child.AnchoredPosition);
    }

    [Fact]
    public void SetSizeWithCurrentAnchorsAndOffsets()
    {
        var (_, child, _) = Pair();
        child.AnchorMin = new Vector2(0, 0);
        child.AnchorMax = new Vector2(0.5f, 1);
        child.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, 150);
        Assert.Equal(150f, child.Rect.width);
        // The anchors already span half of 200, so 50 more makes 150.
        Assert.Equal(50f, child.SizeDelta.x);

        child.OffsetMin = new Vector2(10, 10);
        Assert.Equal(new Vector2(10, 10), child.OffsetMin);
        // Moving one edge leaves the other in place: the right offset stays 25, so the width is
        // 100 + 25 - 10 = 115.
        Assert.Equal(115f, child.Rect.width);
    }

    [Fact]
    public void ScalerMatchesTheDesignSizeToTheScreen()
    {
        // These screen facts are static, so the finally block resets them for other tests.
        AppFacts.ScreenWidth = 1440;
        AppFacts.ScreenHeight = 3120;
        try
        {
            var root = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
            loop.Step(0.016f);
            var canvas = root.GetComponent<Canvas>()!;
            Assert.Equal(2f, canvas.ScaleFactor);
            Assert.Equal(new Vector2(720, 1560), canvas.RectTransform.Rect.size);

            AppFacts.ScreenWidth = 1440;
            AppFacts.ScreenHeight = 1560;
            root.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 0.5f;
            loop.Step(0.016f);
            // The screen is now 2 times the design width and 1 times its height. An even match
            // gives the geometric mean, about 1.414, not the plain average of 1.5.
            Assert.Equal(MathF.Sqrt(2f), canvas.ScaleFactor, 5);
        }
        finally
        {
            AppFacts.Reset();
        }
    }
}
