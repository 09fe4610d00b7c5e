/*
 * Checks a virtualised scroll view, which keeps a small pool of items and reassigns them as the
 * content moves. A ListFixture takes a setup callback, builds the list on the first layout, and
 * then exposes the content, the live items by index and the recorded render calls. Tests move the
 * content directly or through drag, wheel, scrollbar and ScrollTo, step some frames, and compare
 * positions and indices with the line arithmetic. With 50-high items and gaps of 10, each line
 * takes 60, and most expected numbers follow from that.
 */
using DuzeRuv.Demos;
using DuzeRuv.DERIZed;
using Engine;
using Engine.UI;

namespace Kit.Tests.UI;

public class ScrollViewTests
{
    private readonly EngineLoop loop = new();

    // The grid of the worked example: 100 entries, 3 per line, 100 × 50 items, 10 × 10 gaps, margin 20.
    private static void Grid(ScrollView v)
    {
        v.fixedCount = 3;
        v.space = new Vector2(10, 10);
        v.margin = new RectOffset(20, 20, 20, 20);
        v.numItems = 100;
    }

    // One item per line, 10 apart, top margin 20.
    private static Action<ScrollView> Column(uint count, bool loop) => v =>
    {
        v.space = new Vector2(0, 10);
        v.margin = new RectOffset(0, 0, 20, 0);
        v.numItems = count;
        if (loop)
        {
            // A looping list has to rest at positions beyond its ends, such as -60 or -190, which
            // the elastic movement would pull back.
            v.movementType = ScrollView.MovementType.Unrestricted;
            v.loop = true;
        }
    };

    /// <summary>
    /// 100 entries at 3 per line make 34 lines, so the height is 34 x 50 + 33 x 10 + 40 = 2070. The
    /// 300-high viewport needs ceil(300 / 60) + 1 = 6 lines, which is 18 items.
    /// </summary>
    [Fact]
    public void TheGridSizesItsContentAndPoolAndPlacesEntriesByLineAndColumn()
    {
        var f = new ListFixture(loop, Grid);
        f.Build();

        Assert.Equal(new Vector2(400, 2070), f.Content.SizeDelta);
        Assert.Equal(18, f.ItemCount);
        Assert.Equal((0, 18), (f.View.StartIdx, f.View.EndIdx));
        Assert.Equal(Enumerable.Range(0, 18), f.Renders.Select(r => r.Index).Order());
        Assert.All(f.Renders, r => Assert.Equal(r.Index.ToString(), r.Name));
        Assert.Equal(new Vector2(70, -45), f.Items[0].AnchoredPosition);
        Assert.Equal(new Vector2(180, -105), f.Items[4].AnchoredPosition);
    }

    /// <summary>
    /// Stepping frames alone must not create items; that waits for the fixture's Build. In edit
    /// mode even Build leaves the pool empty and the content at its initial 400 x 300.
    /// </summary>
    [Fact]
    public void NothingIsBuiltBeforeTheFirstLayoutAndNothingAtAllWhileEditing()
    {
        var f = new ListFixture(loop, Grid);
        Assert.Equal(0, f.ItemCount);
        f.Step();
        Assert.Equal(0, f.ItemCount);

        AppFacts.IsPlaying = false;
        // The play flag is static and this class has no Dispose, so the finally block keeps a
        // failed assert from leaving later tests in edit mode.
        try
        {
            var edited = new ListFixture(loop, Grid);
            edited.Build();
            Assert.Equal(0, edited.ItemCount);
            Assert.Equal(new Vector2(400, 300), edited.Content.SizeDelta);
        }
        finally
        {
            AppFacts.IsPlaying = true;
        }
    }

    [Theory]
    [InlineData(59f, 0, new int[0])]
    [InlineData(80f, 3, new[] { 18, 19, 20 })]
    [InlineData(200f, 9, new[] { 18, 19, 20, 21, 22, 23, 24, 25, 26 })]
    public void ScrollingReassignsOnlyTheItemsOfLinesThatLeftTheWindow(float y, int start, int[] rendered)
    {
        var f = new ListFixture(loop, Grid);
        f.Build();
        var before = f.Items;
        // Drops the calls recorded by the build, so only the reassignments caused by the scroll
        // are compared.
        f.Renders.Clear();

        f.Content.AnchoredPosition = new Vector2(0, y);
        f.Step();

        Assert.Equal(start, f.View.StartIdx);
        Assert.Equal(start + 18, f.View.EndIdx);
        Assert.Equal(rendered, f.Renders.Select(r => r.Index).Order());
        var after = f.Items;
        Assert.Equal(Enumerable.Range(start, 18), after.Keys.Order());
        // Entries visible both before and after must keep the very same item object. Only those
        // that left the window may be reused for the new entries.
        for (var i = start; i < 18; i++)
        {
            Assert.Same(before[i], after[i]);
        }

        if (rendered.Length > 0)
        {
            // The first reassigned entry starts a new line, in column 0.
            var line = rendered[0] / 3;
            Assert.Equal(new Vector2(70, -(line + 0.5f) * 50 - 10 * line - 20), after[rendered[0]].AnchoredPosition);
        }
    }

    /// <summary>
    /// The window covers virtual indices -1 to 4 over five entries, and -1 wraps to 5 - 1 = 4. Its
    /// centre height is 0.5 x 50 + 10 = 35, above the content's top edge.
    /// </summary>
    [Fact]
    public void ALoopingListWrapsNegativeVirtualIndicesOntoTheLastEntries()
    {
        var f = new ListFixture(loop, Column(5, loop: true));
        f.Build();
        f.Renders.Clear();

        f.Content.AnchoredPosition = new Vector2(0, -60);
        f.Step();

        Assert.Equal(-1, f.View.StartIdx);
        Assert.Contains((4, "4"), f.Renders);
        // Line -1 of a looping list: no top margin. Six items for five entries: entry 4 shows twice.
        Assert.Contains(f.Live.Where(t => t.SceneObject.Name == "4"), t => t.AnchoredPosition == new Vector2(50, 35));
    }

    [Theory]
    [InlineData(false, 0f, 7, 430f)]
    [InlineData(true, 60f, 7, -190f)]
    [InlineData(true, 60f, 3, 170f)]
    [InlineData(false, 0f, 0, 10f)]
    public void ScrollToEasesOverItsDurationOntoTheTargetLine(bool looping, float startY, int index, float targetY)
    {
        var f = new ListFixture(loop, Column(looping ? 10u : 100u, looping));
        f.Build();
        f.Content.AnchoredPosition = new Vector2(0, startY);
        f.Step();

        f.View.ScrollTo(index, 0.5f);
        f.Step(15);
        var halfway = f.Content.AnchoredPosition.y;
        f.Step(20);

        // At least one unit away from both ends: this rules out a jump straight to the target as
        // well as a scroll that hasn't started.
        Assert.InRange(halfway, MathF.Min(startY, targetY) + 1f, MathF.Max(startY, targetY) - 1f);
        Assert.Equal(targetY, f.Content.AnchoredPosition.y);
        Assert.Equal(0f, f.Content.AnchoredPosition.x);
        if (looping)
        {
            Assert.Contains(index, f.Items.Keys);
        }
    }

    [Fact]
    public void BackTopJumpsInTheNextFrame()
    {
        var f = new ListFixture(loop, Column(100, loop: false));
        f.Build();
        f.Content.AnchoredPosition = new Vector2(0, 900);
        f.Step();

        f.View.BackTop();
        f.Step();

        Assert.Equal(new Vector2(0, 10), f.Content.AnchoredPosition);
        Assert.Equal(Vector2.Zero, f.View.velocity);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ContentPulledPastTheTopComesBackElasticallyOrSnapsToALine(bool autoAttach)
    {
        var f = new ListFixture(loop, v =>
        {
            Column(100, loop: false)(v);
            v.autoAttach = autoAttach;
        });
        f.Build();

        f.Content.AnchoredPosition = new Vector2(0, -100);
        f.Step();
        var first = f.Content.AnchoredPosition.y;
        f.Step(40);

        if (autoAttach)
        {
            // The snap starts from where the content stood and lands one spacing inside the first line.
            Assert.Equal(-100f, first);
            Assert.Equal(10f, f.Content.AnchoredPosition.y);
        }
        else
        {
            Assert.InRange(first, -99f, -1f);
            Assert.InRange(f.Content.AnchoredPosition.y, -0.5f, 0f);
        }
    }

    [Fact]
    public void ElasticContentIsHeldBackByTheRubberBandWhileDragged()
    {
        var f = new ListFixture(loop, Column(100, loop: false));
        f.Build();
        // The first 20 units only begin the drag and leave the content in place. The pull is
        // counted from there, so moving to 120 below the centre is an overshoot of 100.
        f.DragBy(new Vector2(0, -20), 1);
        Assert.Equal(0f, f.Content.AnchoredPosition.y);

        f.MoveTo(ListFixture.Centre - new Vector2(0, 120));

        // The resistance grows with the pull: 100 x 0.55 / 300 = 0.183, so the content moves 300 x
        // (1 - 1 / 1.183), about 46.5 units instead of 100.
        var rubber = (1f - (1f / ((100f * 0.55f / 300f) + 1f))) * 300f;
        Assert.Equal(-rubber, f.Content.AnchoredPosition.y, 3);
        f.Release();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFlungListCoastsUntilItsSpeedDiesAndThenSnapsWhenAsked(bool autoAttach)
    {
        var f = new ListFixture(loop, v =>
        {
            Grid(v);
            v.autoAttach = autoAttach;
        });
        // The drag is spread over 6 steps so that the view can build up a velocity to keep after
        // the release.
        f.Build();
        f.DragBy(new Vector2(0, 300), 6);
        f.Release();
        var released = f.Content.AnchoredPosition.y;
        Assert.True(f.View.velocity.y > 100f, "velocity " + f.View.velocity);

        // Shortly after the release the list must still be coasting. The 400 frames that follow
        // are enough for the speed to die out and any snap to finish.
        f.Step(10);
        Assert.True(f.Content.AnchoredPosition.y > released + 50f);
        f.Step(400);

        Assert.Equal(Vector2.Zero, f.View.velocity);
        var y = f.Content.AnchoredPosition.y;
        if (autoAttach)
        {
            // Line positions: 50 × line + 10 × (line − 1) + 20.
            Assert.Equal(0f, (y - 10f) % 60f);
        }

        // Once at rest, further frames must not move the content again.
        f.Step(5);
        Assert.Equal(y, f.Content.AnchoredPosition.y);
        Assert.Equal(f.View.StartIdx, 3 * (int)MathF.Floor(MathF.Max(0f, MathF.Round(y) - 20f) / 60f));
    }

    /// <summary>
    /// The content moves by minus the wheel value times the sensitivity, so -3 at 10 gives 30. The
    /// velocity stays zero, so the list doesn't coast after a wheel step.
    /// </summary>
    [Theory]
    [InlineData(1f, -3f, 3f)]
    [InlineData(10f, -3f, 30f)]
    [InlineData(10f, 0f, 0f)]
    public void TheWheelMovesTheContentBySensitivityWithoutTouchingTheVelocity(float sensitivity, float wheel, float y)
    {
        var f = new ListFixture(loop, v =>
        {
            Grid(v);
            v.scrollSensitivity = sensitivity;
        });
        f.Build();
        // The pointer has to be over the list for the wheel input to reach it.
        f.MoveTo(ListFixture.Centre);

        Input.FeedScroll(new Vector2(0, wheel));
        f.Step();

        Assert.Equal(y, f.Content.AnchoredPosition.y);
        Assert.Equal(Vector2.Zero, f.View.velocity);
    }

    /// <summary>
    /// The height formula still counts lines minus one gaps, so zero lines give 20 + 20 - 10 = 30.
    /// </summary>
    [Fact]
    public void AnEmptyListKeepsOnlyItsMarginsAndMakesNoItems()
    {
        var f = new ListFixture(loop, v =>
        {
            Grid(v);
            v.numItems = 0;
        });
        f.Build();

        Assert.Equal(new Vector2(400, 30), f.Content.SizeDelta);
        Assert.Equal(0, f.ItemCount);
        Assert.Empty(f.Renders);
    }

    [Fact]
    public void TheTemplateDecidesTheItemSizeWheneverItIsSetOrTheListIsReset()
    {
        var f = new ListFixture(loop, Grid);
        f.Build();
        // A size set by hand is only there to be overwritten: both the template setter and
        // ResetList read the size from the template again. The setter also deactivates the
        // template object, so it isn't seen as an item.
        f.View.itemSize = new Vector2(30, 30);
        var other = new SceneObject("Other", typeof(RectTransform));
        ((RectTransform)other.Transform).SizeDelta = new Vector2(80, 40);

        f.View.template = (RectTransform)other.Transform;
        Assert.Equal(new Vector2(80, 40), f.View.itemSize);
        Assert.False(other.ActiveSelf);

        f.View.itemSize = new Vector2(30, 30);
        f.View.ResetList();
        f.Step(2);
        Assert.Equal(new Vector2(80, 40), f.View.itemSize);
        // 3 × (ceil(300 / 50) + 1) items, the old ones gone.
        Assert.Equal(21, f.ItemCount);
    }

    /// <summary>
    /// The content can scroll 2070 - 300 = 1770. The bar's value runs from 1 at the top to 0 at the
    /// bottom, so 885 is exactly 0.5.
    /// </summary>
    [Fact]
    public void TheScrollbarFollowsTheContentAndMovesItBack()
    {
        var f = new ListFixture(loop, Grid);
        var bar = ScrollViewDemo.CreateScrollbar(f.View.Transform, new Vector2(220, 0), 300);
        f.View.verticalScrollbar = bar;
        var reported = new List<Vector2>();
        f.View.onValueChanged.AddListener(reported.Add);
        f.Build();

        Assert.Equal(300f / 2070f, bar.Size, 5);
        Assert.Equal(1f, bar.Value);

        f.Content.AnchoredPosition = new Vector2(0, 885);
        f.Step();
        Assert.Equal(0.5f, bar.Value, 4);
        Assert.Equal(0.5f, reported[^1].y, 4);

        // Writing the bar moves the content at once, but the items are only reassigned in the next
        // frame.
        bar.Value = 0f;
        Assert.Equal(1770f, f.Content.AnchoredPosition.y, 2);
        f.Step();
        // At the bottom the window would reach past the last entry. The keys above 92 must end at
        // 99, so no item is given an index that doesn't exist.
        Assert.Equal(new[] { 93, 94, 95, 96, 97, 98, 99 }, f.Items.Keys.Where(k => k > 92).Order());
    }

    /// <summary>
    /// Three entries fill one line, and the content is then 50 + 40 = 90 high, less than the
    /// viewport's 300, so the hiding modes switch the vertical bar off. The horizontal bar stays
    /// off in each row, even with Permanent.
    /// </summary>
    [Theory]
    [InlineData(ScrollView.ScrollbarVisibility.Permanent, 100u, true, false)]
    [InlineData(ScrollView.ScrollbarVisibility.Permanent, 3u, true, false)]
    [InlineData(ScrollView.ScrollbarVisibility.AutoHide, 100u, true, false)]
    [InlineData(ScrollView.ScrollbarVisibility.AutoHide, 3u, false, false)]
    [InlineData(ScrollView.ScrollbarVisibility.AutoHideAndExpandViewport, 3u, false, false)]
    public void ScrollbarsShowByTheirVisibilityRule(ScrollView.ScrollbarVisibility visibility, uint count, bool vertical, bool horizontal)
    {
        var f = new ListFixture(loop, v =>
        {
            Grid(v);
            v.numItems = count;
        });
        var vBar = ScrollViewDemo.CreateScrollbar(f.View.Transform, new Vector2(220, 0), 300);
        var hBar = ScrollViewDemo.CreateScrollbar(f.View.Transform, new Vector2(0, -170), 300);
        f.View.verticalScrollbar = vBar;
        f.View.horizontalScrollbar = hBar;
        f.View.verticalScrollbarVisibility = visibility;
        f.View.horizontalScrollbarVisibility = visibility;
        f.Build();

        Assert.Equal(vertical, vBar.SceneObject.ActiveSelf);
        Assert.Equal(horizontal, hBar.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(100u, -25f, true)]
    [InlineData(3u, 0f, false)]
    public void AnExpandingScrollbarTakesItsWidthFromTheViewportWhenNeeded(uint count, float widthDelta, bool shown)
    {
        var f = new ListFixture(loop, v =>
        {
            Grid(v);
            v.numItems = count;
        });
        var viewport = f.View.viewport!;
        // The viewport is stretched over its parent, so its size delta directly shows the room
        // given up. Of the 25 units expected, 5 are the spacing set below and 20 the bar's own.
        viewport.AnchorMin = Vector2.Zero;
        viewport.AnchorMax = Vector2.One;
        viewport.SizeDelta = Vector2.Zero;
        // The viewport must be a direct child of the view for the bar to take room from it.
        var bar = ScrollViewDemo.CreateScrollbar(f.View.Transform, new Vector2(190, 0), 300);
        f.View.verticalScrollbar = bar;
        f.View.verticalScrollbarVisibility = ScrollView.ScrollbarVisibility.AutoHideAndExpandViewport;
        f.Build();

        // The content only grows with the build, so the next layout pass makes room for the bar.
        f.View.verticalScrollbarSpacing = 5;
        f.Step();

        Assert.Equal(new Vector2(widthDelta, 0), viewport.SizeDelta);
        Assert.Equal(400f + widthDelta, viewport.Rect.width);
        Assert.Equal(shown, bar.SceneObject.ActiveSelf);
        // The view registers itself as the driver of the viewport's rectangle, also when no room
        // is taken.
        Assert.Same(f.View, viewport.DrivenByObject);
    }

    /// <summary>
    /// Each item's scale is the curve's value at its distance from the viewport's centre divided by
    /// the viewport height of 300, so a distance of 150 reads the curve at 0.5.
    /// </summary>
    [Fact]
    public void ItemsShrinkAlongTheCurveWithTheirDistanceFromTheViewportCentre()
    {
        var f = new ListFixture(loop, v =>
        {
            Column(100, loop: false)(v);
            v.scaleCurve = true;
        });
        f.Build();
        f.Content.AnchoredPosition = new Vector2(0, 5);
        f.Step();

        var viewport = f.View.viewport!;
        var curve = Curve.OneToHalf();
        foreach (var item in f.Items.Values)
        {
            var centre = viewport.InverseTransformPoint(item.Position);
            Assert.Equal(curve.Evaluate(MathF.Abs(centre.y) / 300f), item.LocalScale.x, 5);
        }

        // Makes sure that at least one item is visibly smaller; otherwise a curve that returned 1
        // everywhere would pass the loop above.
        Assert.Contains(f.Items.Values, i => i.LocalScale.x < 0.9f);
    }

    /// <summary>
    /// The velocity is checked before any frame runs, so disabling itself must clear it. The 18
    /// items stay for when the view is enabled again.
    /// </summary>
    [Fact]
    public void DisablingStopsTheMovementAndKeepsThePool()
    {
        var f = new ListFixture(loop, Grid);
        f.Build();
        f.View.velocity = new Vector2(0, 500);
        f.View.Enabled = false;

        Assert.Equal(Vector2.Zero, f.View.velocity);
        f.Step();
        Assert.Equal(18, f.ItemCount);
        Assert.False(f.View.IsActive());
    }

    /// <summary>
    /// The demo must reproduce the grid's numbers, 2070 high with 18 items, and each cell is named
    /// after its entry and shows that index in its label.
    /// </summary>
    [Fact]
    public void TheDemoShowsTheWorkedExampleWithNumberedCells()
    {
        var demo = new ScrollViewDemo();
        demo.Build();
        loop.Run(3, 0.016f);

        var view = demo.View!;
        Assert.Equal(new Vector2(400, 2070), view.content!.SizeDelta);
        Assert.Equal(18, view.content.ChildCount);
        var item4 = view.content.Find("4")!;
        Assert.Equal("4", item4.Find("Label")!.SceneObject.GetComponent<RichText>()!.Content);
        Assert.True(view.verticalScrollbar!.SceneObject.ActiveSelf);
    }
}
