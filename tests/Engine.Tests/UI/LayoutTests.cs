/*
 * Tests the canvas update queue and the layout system built on it: rebuild counts per phase,
 * marking during a rebuild, which children a group places, and size fitting. Group and Child build
 * a vertical group with four equal children, whose positions can be worked out by hand. Most tests
 * let a loop step run the layout, while two force it without a frame. CountingElement joins the
 * same queue to count phases and to run code in the middle of a layout pass.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    private readonly EngineLoop loop = new();
    private readonly UIScene scene = new();

    /// <summary>Counts its rebuilds per phase; can mark other layout while it is being rebuilt.</summary>
    private sealed class CountingElement : ICanvasElement
    {
        public CountingElement(Transform t) => Transform = t;

        public Transform Transform { get; }

        public bool IsDestroyed => false;

        public Dictionary<CanvasUpdate, int> Rebuilds { get; } = new();

        public int Completed { get; private set; }

        /// <summary>
        /// Runs inside the Layout phase of this element's rebuild, so a test can change layout
        /// while the queue is being worked through.
        /// </summary>
        public Action? DuringLayout { get; set; }

        public void Rebuild(CanvasUpdate phase)
        {
            Rebuilds[phase] = Rebuilds.GetValueOrDefault(phase) + 1;
            if (phase == CanvasUpdate.Layout)
            {
                DuringLayout?.Invoke();
            }
        }

        public void LayoutComplete() => Completed++;

        public void GraphicUpdateComplete()
        {
        }
    }

    /// <summary>
    /// Gives four children of 200 by 50 with a spacing of 10. Height expansion is off, so the
    /// children are not spread over the group's 300 units. Nothing is placed until a layout pass
    /// runs.
    /// </summary>
    private VerticalLayoutGroup Group(out RectTransform a, out RectTransform b, out RectTransform c, out RectTransform d)
    {
        var group = scene.Add<VerticalLayoutGroup>("group", new Vector2(200, 300));
        group.Spacing = 10;
        group.ChildForceExpandHeight = false;
        a = Child("a", group.Transform);
        b = Child("b", group.Transform);
        c = Child("c", group.Transform);
        d = Child("d", group.Transform);
        return group;
    }

    private static RectTransform Child(string name, Transform parent)
    {
        var so = new SceneObject(name, typeof(RectTransform));
        so.Transform.SetParent(parent, worldPositionStays: false);
        var rt = (RectTransform)so.Transform;
        rt.SizeDelta = new Vector2(200, 50);
        return rt;
    }

    [Fact]
    public void AnElementRegisteredTwiceIsRebuiltOncePerPhase()
    {
        var e = new CountingElement(scene.Root.Transform);
        CanvasUpdates.RegisterCanvasElementForLayoutRebuild(e);
        // The Try variant reports false for an element that is already queued.
        Assert.False(CanvasUpdates.TryRegisterCanvasElementForLayoutRebuild(e));
        loop.Step(0.016f);

        Assert.Equal(new Dictionary<CanvasUpdate, int> { [CanvasUpdate.Prelayout] = 1, [CanvasUpdate.Layout] = 1, [CanvasUpdate.PostLayout] = 1 }, e.Rebuilds);
        Assert.Equal(1, e.Completed);

        var group = scene.Add<VerticalLayoutGroup>("group", new Vector2(100, 100));
        // This step uses up the rebuild that adding the group asked for, so the count below covers
        // the two marks alone.
        loop.Step(0.016f);
        var passes = LayoutRebuilder.PassesRun;
        LayoutRebuilder.MarkLayoutForRebuild(group.RectTransform);
        LayoutRebuilder.MarkLayoutForRebuild(group.RectTransform);
        loop.Step(0.016f);
        Assert.Equal(passes + 1, LayoutRebuilder.PassesRun);
    }

    [Fact]
    public void MarkingForRebuildDuringARebuildIsSafeAndTakesEffectInTheNextUpdate()
    {
        var group = Group(out var a, out _, out _, out _);
        // Settles the first layout, so the later position can come only from the change made
        // during the rebuild.
        loop.Step(0.016f);
        var errors = new List<LogEntry>();
        Log.Subscribe(errors.Add);
        try
        {
            var e = new CountingElement(scene.Root.Transform)
            {
                DuringLayout = () =>
                {
                    group.Spacing = 30;
                    LayoutRebuilder.MarkLayoutForRebuild(group.RectTransform);
                },
            };
            CanvasUpdates.RegisterCanvasElementForLayoutRebuild(e);
            loop.Step(0.016f);
            // The first step runs the callback in mid-rebuild; the second carries out the layout
            // it asked for.
            loop.Step(0.016f);
        }
        finally
        {
            // The log outlives the test, so the listener has to go even when a step throws. A
            // second errors.Add delegate compares equal to the first, having the same target and
            // method.
            Log.Unsubscribe(errors.Add);
        }

        Assert.DoesNotContain(errors, x => x.Level >= LogLevel.Warning);
        var b = (RectTransform)group.Transform.GetChild(1);
        // The first child takes 50, the changed spacing 30, and half of the second child 25, so
        // its centre is at -105.
        Assert.Equal(-50 - 30 - 25, b.AnchoredPosition.y, 3);
    }

    [Fact]
    public void ALayoutGroupPlacesOnlyActiveChildrenThatDoNotIgnoreLayout()
    {
        var group = Group(out var a, out var b, out var c, out var d);
        b.SceneObject.SetActive(false);
        c.SceneObject.AddComponent<LayoutElement>()!.IgnoreLayout = true;
        var off = d.SceneObject.AddComponent<LayoutElement>()!;
        off.IgnoreLayout = true;
        // A disabled LayoutElement has no say, so d is laid out although its IgnoreLayout is true.
        off.Enabled = false;
        c.AnchoredPosition = new Vector2(7, 7);

        loop.Step(0.016f);

        Assert.Equal(new[] { a, d }, group.RectChildren);
        Assert.Equal(new Vector2(100, -25), a.AnchoredPosition);
        // With b inactive and c ignored, d follows a directly: 50 + 10 + 25 puts its centre at
        // -85. The x of 100 is half the child's width of 200.
        Assert.Equal(new Vector2(100, -85), d.AnchoredPosition);
        Assert.Equal(new Vector2(7, 7), c.AnchoredPosition);
        // Only a and d count: 50 + 10 + 50.
        Assert.Equal(110f, group.PreferredHeight);
    }

    [Fact]
    public void AContentSizeFitterTakesThePreferredSizeOfItsGroup()
    {
        var group = Group(out _, out _, out _, out _);
        group.SceneObject.AddComponent<ContentSizeFitter>()!.VerticalFit = ContentSizeFitter.FitMode.PreferredSize;

        loop.Step(0.016f);

        // Four heights and three gaps make 230, replacing the 300 the group was created with.
        Assert.Equal(4 * 50 + 3 * 10, group.RectTransform.Rect.height, 3);
    }

    [Fact]
    public void ForceUpdateBringsEveryCanvasUpToDateAtOnce()
    {
        var second = new SceneObject("Second", typeof(RectTransform), typeof(Canvas));
        var g1 = scene.Add<CountingGraphic>("g1", new Vector2(10, 10));
        var g2 = scene.Add<CountingGraphic>("g2", new Vector2(10, 10), second.Transform);
        var group = Group(out var a, out _, out _, out _);
        // Moving the group to the second canvas makes the forced update lay out content there as
        // well as under the scene's own canvas.
        group.Transform.SetParent(second.Transform, worldPositionStays: false);

        CanvasUpdates.ForceUpdateCanvases();

        Assert.Equal(1, g1.Populations);
        Assert.Equal(1, g2.Populations);
        // Each canvas lists only the graphics under it.
        Assert.Equal(new[] { g1 }, scene.Canvas.DrawList.Entries.ToArray().Select(e => e.Graphic));
        Assert.Equal(new[] { g2 }, second.GetComponent<Canvas>()!.DrawList.Entries.ToArray().Select(e => e.Graphic));
        Assert.Equal(new Vector2(100, -25), a.AnchoredPosition);
        Assert.False(CanvasUpdates.IsRebuildingLayout);
    }

    [Fact]
    public void ForcedImmediateLayoutPlacesChildrenOutsideTheFrame()
    {
        var group = Group(out var a, out var b, out _, out _);
        loop.Step(0.016f);
        group.Spacing = 0;
        a.SizeDelta = new Vector2(200, 20);

        // No step follows the changes, so the new position must come from this call: 20 for a, no
        // spacing and half of b's 50 give -45.
        LayoutRebuilder.ForceRebuildLayoutImmediate(group.RectTransform);

        Assert.Equal(-20 - 25, b.AnchoredPosition.y, 3);
    }
}
