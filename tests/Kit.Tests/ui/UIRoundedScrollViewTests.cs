using DuzeRuv.Demos;
using DuzeRuv.DERIZed;
using Engine;
using Engine.UI;
using static DuzeRuv.DERIZed.UIRoundedScrollView;

namespace Kit.Tests.UI;

public class UIRoundedScrollViewTests
{
    private const float Deg2Rad = 0.017453292f;
    private static readonly Vector2 ScreenCentre = new(360, 780);
    private readonly EngineLoop loop = new();
    private readonly UIRoundedScrollView view;
    private int made;

    public UIRoundedScrollViewTests()
    {
        AppFacts.ScreenWidth = 720;
        AppFacts.ScreenHeight = 1560;
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        var so = new SceneObject("Ring", typeof(RectTransform));
        so.Transform.SetParent(canvas.Transform, worldPositionStays: false);
        view = so.AddComponent<UIRoundedScrollView>()!;
        ((RectTransform)so.Transform).SizeDelta = new Vector2(200, 100);
    }

    private RectTransform Item()
    {
        var so = new SceneObject("item" + made++, typeof(RectTransform));
        ((RectTransform)so.Transform).SizeDelta = new Vector2(20, 20);
        return (RectTransform)so.Transform;
    }

    private RectTransform[] Fill(int n) => Enumerable.Range(0, n).Select(_ =>
    {
        var item = Item();
        view.AddChild(item);
        return item;
    }).ToArray();

    private static (float, float) Rounded(Vector2 p) => (MathF.Round(p.x, 2) + 0f, MathF.Round(p.y, 2) + 0f);

    [Theory]
    [InlineData(StartDiversion.Anticlockwise, 0f, new[] { 100f, 0f, 0f, 50f, -100f, 0f, 0f, -50f })]
    [InlineData(StartDiversion.Clockwise, 0f, new[] { 100f, 0f, 0f, -50f, -100f, 0f, 0f, 50f })]
    [InlineData(StartDiversion.Anticlockwise, 90f, new[] { 0f, 50f, -100f, 0f, 0f, -50f, 100f, 0f })]
    public void ItemsSpreadEvenlyOnTheEllipseInscribedInTheRectangle(StartDiversion diversion, float startOffset, float[] expected)
    {
        view.diversion = diversion;
        view.startAngleOffset = startOffset;
        var items = Fill(4);

        for (var i = 0; i < 4; i++)
        {
            Assert.Equal((expected[2 * i], expected[(2 * i) + 1]), Rounded(items[i].AnchoredPosition));
        }
    }

    [Fact]
    public void AFifthItemRespacesTheRingToSeventyTwoDegrees()
    {
        var items = Fill(5);

        for (var i = 0; i < 5; i++)
        {
            var a = -72f * i * Deg2Rad;
            Assert.Equal((MathF.Round(100f * MathF.Cos(a), 2) + 0f, MathF.Round(50f * MathF.Sin(a), 2) + 0f), Rounded(items[i].AnchoredPosition));
        }
    }

    [Fact]
    public void TheLargestItemIsDrawnOnTop()
    {
        view.curveScale = new Curve(new Keyframe(0f, 0.5f), new Keyframe(1f, 1f));
        var items = Fill(4);
        view.angle = -100f;

        var bySibling = items.OrderBy(i => i.GetSiblingIndex()).Select(i => i.LocalScale.x).ToArray();
        Assert.Equal(bySibling.OrderBy(s => s).ToArray(), bySibling);
        Assert.Equal(items.Max(i => i.LocalScale.x), items.Single(i => i.GetSiblingIndex() == 3).LocalScale.x);
        Assert.Equal(-100f, view.angle, 3);
    }

    [Fact]
    public void RemovingKeepsOrDestroysTheItemAndAnEmptyRingPlacesNothingUntilAnItemReturns()
    {
        var items = Fill(3);

        view.RemoveChild(items[2], false);
        Assert.True(EngineObject.IsAlive(items[2]));
        Assert.False(items[2].SceneObject.ActiveSelf);
        Assert.Equal(new[] { items[0], items[1] }, view.childs);
        Assert.Equal((-100f, 0f), Rounded(items[1].AnchoredPosition));

        view.RemoveChild(items[1]);
        view.RemoveChild(items[0]);
        loop.Step(0.02f);
        Assert.False(EngineObject.IsAlive(items[0]));
        Assert.Empty(view.childs);
        view.angle = 30f;

        var back = Item();
        view.AddChild(back);
        var again = Item();
        view.AddChild(again);
        Assert.Equal((MathF.Round(100f * MathF.Cos(-150f * Deg2Rad), 2), MathF.Round(50f * MathF.Sin(-150f * Deg2Rad), 2)), Rounded(again.AnchoredPosition));
    }

    [Fact]
    public void AddingAnItemAlreadyOnTheRingOnlyMovesItToTheTop()
    {
        var items = Fill(3);
        view.AddChild(items[0]);

        Assert.Equal(3, view.childs.Count);
        Assert.Equal(2, items[0].GetSiblingIndex());
    }

    [Fact]
    public void AWheelStepStopsCoastingAndNoInertiaIsAppliedInItsFrame()
    {
        Fill(4);
        view.scrollSensitivity = 1f;
        loop.Step(0.02f);
        view.velocity = 5f;

        // At (100, 0) from the origin a wheel step of (0, 100) is 45 degrees anticlockwise.
        Input.FeedMousePosition(ScreenCentre + new Vector2(100, 0));
        Input.FeedScroll(new Vector2(0, 100));
        loop.Step(0.02f);

        Assert.Equal(0f, view.velocity);
        Assert.Equal(45f, view.angle, 2);
    }

    [Fact]
    public void ADragTurnsTheRingAboutItsOriginAndItCoastsAfterwards()
    {
        var items = Fill(4);
        loop.Step(0.02f);

        Input.FeedMousePosition(ScreenCentre + new Vector2(80, 0));
        loop.Step(0.02f);
        Input.FeedMouseButton(0, true);
        loop.Step(0.02f);
        // The drag begins at 10 degrees; the ring follows the pointer from there.
        foreach (var deg in new[] { 10f, 20f, 30f, 40f })
        {
            var r = deg * Deg2Rad;
            Input.FeedMousePosition(ScreenCentre + new Vector2(80f * MathF.Cos(r), 80f * MathF.Sin(r)));
            loop.Step(0.02f);
        }

        Assert.Equal(30f, view.angle, 2);
        Assert.Equal((MathF.Round(100f * MathF.Cos(30f * Deg2Rad), 2), MathF.Round(50f * MathF.Sin(30f * Deg2Rad), 2)), Rounded(items[0].AnchoredPosition));
        Assert.True(view.velocity > 0f);

        Input.FeedMouseButton(0, false);
        loop.Step(0.02f);
        var released = view.angle;
        loop.Step(0.02f);
        Assert.True(view.angle > released);
        for (var i = 0; i < 200 && view.velocity != 0f; i++)
        {
            loop.Step(0.05f);
        }

        Assert.Equal(0f, view.velocity);
    }

    [Theory]
    [InlineData(nameof(UIRoundedScrollView.startAngleOffset), 400f, 360f)]
    [InlineData(nameof(UIRoundedScrollView.eulerAngleOffset), -400f, -360f)]
    [InlineData(nameof(UIRoundedScrollView.clamp), -3f, -1f)]
    [InlineData(nameof(UIRoundedScrollView.decelerationRate), -1f, 0f)]
    [InlineData(nameof(UIRoundedScrollView.dragSensitivity), 4f, 4f)]
    public void SettersKeepToTheInspectorsLimits(string property, float written, float stored)
    {
        var p = typeof(UIRoundedScrollView).GetProperty(property)!;
        p.SetValue(view, written);
        Assert.Equal(stored, (float)p.GetValue(view)!);
    }

    [Fact]
    public void TheDemosButtonsAddAndRemoveDiscsAndTheFrontDiscIsLargest()
    {
        var demo = new UIRoundedScrollViewDemo();
        demo.Build();
        loop.Step(0.02f);
        var ring = demo.View!;

        Assert.Equal(6, ring.childs.Count);
        var front = ring.childs[0];
        Assert.Equal((0f, -190f), Rounded(front.AnchoredPosition));
        Assert.Equal(1f, front.LocalScale.x, 4);
        Assert.Equal(front, ring.Transform.GetChild(ring.Transform.ChildCount - 1));
        Assert.Equal(new Vector2(100, 100), front.SizeDelta);

        // Press the Remove button (at (140, -500) from the centre).
        Input.FeedMousePosition(ScreenCentre + new Vector2(140, -500));
        loop.Step(0.02f);
        Input.FeedMouseButton(0, true);
        loop.Step(0.02f);
        Input.FeedMouseButton(0, false);
        loop.Step(0.02f);

        Assert.Equal(5, ring.childs.Count);
        var second = ring.childs[1];
        var a = (-90f - 72f) * Deg2Rad;
        Assert.Equal((MathF.Round(280f * MathF.Cos(a), 2), MathF.Round(190f * MathF.Sin(a), 2)), Rounded(second.AnchoredPosition));
    }

    [Fact]
    public void ItemsAddedBeforeTheFirstLayoutTakeTheirPlacesWhenTheViewGetsItsSize()
    {
        // A view that takes its size from its parent has none until the canvas lays it out.
        var holder = new SceneObject("Holder", typeof(RectTransform));
        holder.Transform.SetParent(view.Transform.Parent, worldPositionStays: false);
        ((RectTransform)holder.Transform).SizeDelta = Vector2.Zero;
        var rt = view.rectTransform;
        rt.SetParent(holder.Transform, worldPositionStays: false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        loop.Step(0.02f);

        // Built switched off, as a screen template is: the size arrives while the view hears nothing of it.
        view.SceneObject.SetActive(false);
        ((RectTransform)holder.Transform).SizeDelta = new Vector2(200, 100);
        var items = Fill(4);
        view.SceneObject.SetActive(true);
        loop.Step(0.02f);

        Assert.Equal(new[] { (100f, 0f), (0f, -50f), (-100f, 0f), (0f, 50f) }, items.Select(i => Rounded(i.AnchoredPosition)).ToArray());
    }
}
