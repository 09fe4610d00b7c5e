/*
 * Checks the fan-shaped scroll view: how many items it pools, which list entry each slot shows,
 * where items stand, and how dragging, the wheel, inertia and the end limits turn it. Tests set up
 * the view through FanViewScene.Configure, then turn it by its angle property, by Place, or by
 * feeding mouse input and stepping the loop. Angles are set and described in degrees, while
 * CurrentRadian, Place, Slot, Offset and velocity work in radians. xUnit creates the class anew
 * for each test, so no test inherits another's view.
 */
using DuzeRuv.Demos;
using DuzeRuv.DERIZed;
using Engine;
using Engine.UI;
using static DuzeRuv.DERIZed.UIRoundedScrollView;

namespace Kit.Tests.UI;

public class UIFanShapedScrollViewTests
{
    private const float Deg2Rad = 0.017453292f;
    private readonly EngineLoop loop = new();
    private readonly FanViewScene scene = new();

    private void Frames(int n, float dt = 0.02f)
    {
        for (var i = 0; i < n; i++)
        {
            loop.Step(dt);
        }
    }

    /// <summary>
    /// The expected size is the smaller of the entry count and the whole slots in a turn: 360 / 50
    /// = 7.2 gives 7, and 30 degrees gives 12 unless the list has only 5. A spacing of zero gives
    /// an empty pool instead of a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 20u, 0)]
    [InlineData(400f, 20u, 1)] // the setter keeps 360: one slot
    [InlineData(30f, 0u, 0)]
    [InlineData(30f, 20u, 12)]
    [InlineData(50f, 20u, 7)]
    [InlineData(30f, 5u, 5)]
    public void ThePoolHoldsOneTurnOfSlotsButNoMoreThanTheListHas(float spacing, uint count, int expected)
    {
        scene.Configure(spacing, count);
        Frames(2);

        Assert.Equal(expected, scene.View.items.Count);
        Assert.Equal(expected, scene.View.maxNumItems);
        // The template stays off; the copies are children of the view.
        Assert.False(scene.Template.SceneObject.ActiveSelf);
        Assert.Equal(expected + 1, scene.View.Transform.ChildCount);
    }

    /// <summary>
    /// Whole spacings are counted toward zero in the view's direction: -1.5 clockwise gives -1, not
    /// -2, and anticlockwise the sign is turned round, so -2.5 gives 2. Without looping a negative
    /// result is held at 0; with looping it is returned unwrapped.
    /// </summary>
    [Theory]
    [InlineData(false, StartDiversion.Clockwise, 0.5f, 0)]
    [InlineData(false, StartDiversion.Clockwise, 1.33f, 1)]
    [InlineData(false, StartDiversion.Clockwise, 3.5f, 3)]
    [InlineData(false, StartDiversion.Clockwise, -2f, 0)]
    [InlineData(false, StartDiversion.Anticlockwise, -1.33f, 1)]
    [InlineData(false, StartDiversion.Anticlockwise, 2f, 0)]
    [InlineData(true, StartDiversion.Clockwise, -1.5f, -1)]
    [InlineData(true, StartDiversion.Clockwise, 2.5f, 2)]
    [InlineData(true, StartDiversion.Anticlockwise, -2.5f, 2)]
    [InlineData(true, StartDiversion.Anticlockwise, 1.5f, -1)]
    public void TheFirstIndexAdvancesOncePerSpacingPastTheBeginAngle(bool looping, StartDiversion diversion, float spacings, int expected)
    {
        var view = scene.Configure(30, 20, looping, diversion);

        view.angle = spacings * 30f;

        Assert.Equal(expected, view.GetActualIndex());
    }

    [Fact]
    public void ALoopingSlotBeforeTheFirstEntryShowsTheLastEntryAndTheEventNeverGetsTheUnwrappedIndex()
    {
        var view = scene.Configure(30, 20, looping: true);
        view.fanShapedAngle = 120;

        view.angle = -1.5f * 30f;

        // The first slot's virtual index is -1, and with 20 entries that wraps to 19. The render
        // event must carry the wrapped number, since a receiver would use it to look up an entry.
        var first = view.items.Single(i => i.relativeIndex == 0);
        Assert.Equal(-1, first.virtualIndex);
        Assert.Equal(19, first.actualIndex);
        Assert.Contains(("19", 0, 19), scene.Rendered);
        Assert.All(scene.Rendered, r => Assert.InRange(r.Actual, 0, 19));
        Assert.All(scene.Rendered, r => Assert.InRange(r.Relative, 0, view.maxNumItems - 1));
    }

    [Fact]
    public void ItemsSitOnTheEllipseFromTheInitAngleAndOnlyTheFanWidenedByOneSpacingShows()
    {
        // Clockwise from 90 degrees, fan 90: slots at 90, 60, 30, 0 (the fan plus one spacing) show.
        var view = scene.Configure(30, 20);
        view.initAngleOffset = 90;
        view.beginAngleOffset = 90;
        view.axis = new Vector2(400, 200);
        view.center = new Vector2(10, -20);
        view.RefreshRadian();

        Assert.Equal(new[] { 0, 1, 2, 3 }, scene.VisibleActualIndices());
        foreach (var item in view.items.Where(i => i.gameObject!.ActiveSelf))
        {
            // The axis holds full lengths, so the radii are 200 and 100. Slot 1 stands at 90 - 30
            // = 60 degrees, that is x = 10 + 200 * 0.5 = 110 and y = -20 + 100 * 0.866 = 66.6.
            var a = (90f - (30f * item.initIndex)) * Deg2Rad;
            var p = item.transform!.LocalPosition;
            Assert.Equal(10f + (200f * MathF.Cos(a)), p.x, 3);
            Assert.Equal(-20f + (100f * MathF.Sin(a)), p.y, 3);
        }

        // A later slot is drawn above an earlier one.
        var order = view.items.OrderBy(i => i.transform!.GetSiblingIndex()).Select(i => i.relativeIndex).ToArray();
        Assert.Equal(order.OrderBy(r => r).ToArray(), order);
    }

    [Fact]
    public void TurningWithinOneSlotOnlyMovesItemsAndPassingASlotRecyclesTheItemThatLeft()
    {
        var view = scene.Configure(30, 20);
        Frames(1);
        Assert.Equal(new[] { 0, 1, 2, 3 }, scene.VisibleActualIndices());
        scene.Rendered.Clear();

        // Without force only items whose entry or visibility changed are rendered. Turning back by
        // 10 degrees brings no new entry into view, so the event stays silent.
        view.Place(-10f * Deg2Rad, force: false);
        Assert.Empty(scene.Rendered);

        // An item recycled while hidden is filled once it turns into view.
        view.Place(10f * Deg2Rad, force: false);
        // The window is the 90 degree fan plus one spacing, 120 degrees. Slot 4 stood exactly on
        // that limit and now stands at 110, so it is the only one to be rendered.
        Assert.Equal(new[] { ("4", 4, 4) }, scene.Rendered);

        view.Place(40f * Deg2Rad, force: false);
        Assert.Equal(1, view.GetActualIndex());
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, scene.VisibleActualIndices());
        // The relative index counts from the first index, which is now 1, so entry 5 is at place
        // 4.
        Assert.Contains(("5", 4, 5), scene.Rendered);
        // The item of slot 0 left the window and now stands for the entry one turn further on.
        var left = view.items.Single(i => i.initIndex == 0);
        // The pool has 12 items, so the item moves on from entry 0 to entry 12, at place 12 - 1 =
        // 11, and is hidden there.
        Assert.Equal((12, 11, false), (left.actualIndex, left.relativeIndex, left.gameObject!.ActiveSelf));
    }

    [Fact]
    public void ANonLoopingListShowsNothingPastItsLastEntry()
    {
        var view = scene.Configure(30, 3);
        view.fanShapedAngle = 180;
        view.RefreshRadian();

        Assert.Equal(3, view.items.Count);
        // N / 2 = 1: only the first slot may show, a slot that came around the back never does.
        Assert.Equal(new[] { 0 }, scene.VisibleActualIndices());
    }

    /// <summary>
    /// A slot's plain angle is key * 30. Clamp 0.5 halves it, 90 to 45, and -0.5 does so on the
    /// other side, 360 - 45 = 315. Symmetric clamping treats the two halves of the turn apart: 0.5
    /// draws slots toward 0 or 360, so 330 becomes 345, and -0.5 draws them toward 180, so 30
    /// becomes 105 and 270 becomes 225.
    /// </summary>
    [Theory]
    [InlineData(0.5f, false, 3, 45f)]
    [InlineData(-0.5f, false, 3, 315f)]
    [InlineData(0.5f, true, 5, 75f)]
    [InlineData(0.5f, true, 6, 270f)]
    [InlineData(0.5f, true, 11, 345f)]
    [InlineData(-0.5f, true, 1, 105f)]
    [InlineData(-0.5f, true, 9, 225f)]
    [InlineData(0f, false, 7, 210f)]
    public void TheClampCompressesSlotAngles(float clamp, bool symmetric, int key, float expectedDegrees)
    {
        var view = scene.Configure(30, 20);
        view.clamp = clamp;
        view.symmetryClamp = symmetric;

        Assert.Equal(expectedDegrees * Deg2Rad, view.Slot(key), 4);
    }

    [Theory]
    [InlineData(StartDiversion.Clockwise, 50f, 0f)]
    [InlineData(StartDiversion.Clockwise, -10f, 10f)]
    [InlineData(StartDiversion.Clockwise, 130f, -10f)]
    [InlineData(StartDiversion.Clockwise, -0.05f, 0f)]
    [InlineData(StartDiversion.Anticlockwise, 10f, -10f)]
    [InlineData(StartDiversion.Anticlockwise, -130f, 10f)]
    [InlineData(StartDiversion.Anticlockwise, -60f, 0f)]
    public void TheEndOffsetBringsTheRotationBackBetweenZeroAndTheLastEntry(StartDiversion diversion, float degrees, float expectedDegrees)
    {
        // 5 entries 30 degrees apart: the allowed range is 0 .. 120 degrees in the slot direction.
        var view = scene.Configure(30, 5, diversion: diversion);

        // Offset returns the correction to add, not the corrected angle: 130 is 10 past the end
        // and gives -10. An overshoot of 0.05 degrees is about 0.0009 radians, which four decimals
        // would still show, so the expected 0 means that so small an error is ignored.
        Assert.Equal(expectedDegrees * Deg2Rad, view.Offset(degrees * Deg2Rad), 4);
    }

    [Fact]
    public void AnElasticViewReleasedBeyondItsEndSpringsBackAndStops()
    {
        var view = scene.Configure(30, 5);
        view.angle = -20f;
        Frames(1);
        var first = view.CurrentRadian;
        Assert.InRange(first, -20f * Deg2Rad, 0f);
        // The rotation is negative, so the way back is a positive velocity.
        Assert.True(view.velocity > 0f);

        Frames(100);

        Assert.Equal(0f, view.velocity);
        // The spring need not end on exactly zero; the view may rest within about a thousandth of
        // a radian of its end.
        Assert.Equal(0f, view.Offset(0f));
        Assert.InRange(view.CurrentRadian, -0.001f, 0.001f);
    }

    [Fact]
    public void InertiaDecaysByTheRatePerSecondAndStopsBelowATenthOfARadian()
    {
        var view = scene.Configure(30, 20, looping: true);
        Frames(1);
        view.velocity = 2f;

        Frames(1, 0.5f);
        // The speed is multiplied by 0.135 for each full second, so half a second takes 2 down to
        // about 0.73 whatever the frame length. It falls below 0.1 after about 1.5 seconds, well
        // within the 3.5 that are run, and then becomes exactly zero. The view loops so that no
        // end limit interferes.
        Assert.Equal(2f * MathF.Pow(0.135f, 0.5f), view.velocity, 5);

        Frames(30, 0.1f);
        Assert.Equal(0f, view.velocity);
        var stopped = view.CurrentRadian;
        Frames(3);
        Assert.Equal(stopped, view.CurrentRadian);
    }

    [Theory]
    [InlineData(1f, 90f)]
    [InlineData(2f, 120f)] // 180 degrees asked, clamped at the fifth entry
    public void DraggingTurnsByThePointersAngleAboutTheCentreAndAClampedViewStopsAtItsEnd(float sensitivity, float expectedDegrees)
    {
        var view = scene.Configure(30, 5);
        view.movementType = ScrollMovementType.Clamped;
        view.dragSensitivity = sensitivity;
        Frames(1);

        var c = FanViewScene.ScreenCentre;
        Input.FeedMousePosition(c + new Vector2(200, 0));
        // Position and button are fed in separate frames, so the press is seen at the starting
        // point and not on the way there.
        Frames(1);
        Input.FeedMouseButton(0, true);
        Frames(1);
        // The drag begins where the threshold is passed (10 degrees), not at the press.
        foreach (var deg in new[] { 10f, 45f, 70f, 100f })
        {
            var r = deg * Deg2Rad;
            Input.FeedMousePosition(c + new Vector2(200f * MathF.Cos(r), 200f * MathF.Sin(r)));
            Frames(1);
        }

        // The pointer turns from 10 to 100 degrees, 90 in all. Doubled, that is 180, but the last
        // of five entries lies at 4 * 30 = 120, where a clamped view stops.
        Assert.Equal(expectedDegrees * Deg2Rad, view.CurrentRadian, 3);
        Input.FeedMouseButton(0, false);
        // Inertia may go on after the release, so the limit is checked again some frames later,
        // with a little room for the end tolerance.
        Frames(10);
        Assert.InRange(view.CurrentRadian, 0f, (120f * Deg2Rad) + 0.0011f);
    }

    [Fact]
    public void WithoutARaycastTargetTheViewHearsNoDrag()
    {
        var view = scene.Configure(30, 20, looping: true);
        view.GetComponent<UIEmpty>()!.RaycastTarget = false;
        Frames(1);

        var c = FanViewScene.ScreenCentre;
        Input.FeedMousePosition(c + new Vector2(200, 0));
        Frames(1);
        Input.FeedMouseButton(0, true);
        Frames(1);
        Input.FeedMousePosition(c + new Vector2(0, 200));
        Frames(2);
        Input.FeedMouseButton(0, false);
        Frames(1);

        Assert.Equal(0f, view.CurrentRadian);
    }

    [Fact]
    public void TheWheelTurnsAboutTheViewsOrigin()
    {
        var view = scene.Configure(30, 20, looping: true);
        view.scrollSensitivity = 1f;
        Frames(1);

        // At (100, 0) from the origin a wheel step of (0, 100) is 45 degrees anticlockwise.
        Input.FeedMousePosition(FanViewScene.ScreenCentre + new Vector2(100, 0));
        Frames(1);
        Input.FeedScroll(new Vector2(0, 100));
        // A step of zero length handles the input while no time passes, so nothing that depends on
        // elapsed time adds to the turn.
        loop.Step(0f);

        Assert.Equal(45f * Deg2Rad, view.CurrentRadian, 3);
    }

    [Fact]
    public void LoweringTheCountKeepsTheExtraItemsUntilTheViewIsReset()
    {
        var view = scene.Configure(30, 20);
        Assert.Equal(12, view.items.Count);

        view.numItems = 4;
        // Lowering the count leaves the pool at its old size. Only ResetView followed by a frame
        // brings it down to four items, which with the template make five children.
        Assert.Equal(12, view.items.Count);

        view.ResetView();
        Frames(1);
        Assert.Equal(4, view.items.Count);
        Assert.Equal(5, view.Transform.ChildCount);

        // A count of zero with items left over places nothing and does not fail.
        view.numItems = 0;
        view.RefreshRadian();
    }

    /// <summary>
    /// Each value is written and read back through reflection. Out-of-range values are pulled to
    /// the nearest limit and not rejected; the elasticity row shows a property that keeps a large
    /// value as it is.
    /// </summary>
    [Theory]
    [InlineData(nameof(UIFanShapedScrollView.beginAngleOffset), 200f, 180f)]
    [InlineData(nameof(UIFanShapedScrollView.beginAngleOffset), -200f, -180f)]
    [InlineData(nameof(UIFanShapedScrollView.fanShapedAngle), 400f, 360f)]
    [InlineData(nameof(UIFanShapedScrollView.initAngleOffset), -400f, -360f)]
    [InlineData(nameof(UIFanShapedScrollView.eulerAngleOffset), 400f, 360f)]
    [InlineData(nameof(UIFanShapedScrollView.spacingAngle), -5f, 0f)]
    [InlineData(nameof(UIFanShapedScrollView.clamp), 2f, 1f)]
    [InlineData(nameof(UIFanShapedScrollView.decelerationRate), 1.5f, 1f)]
    [InlineData(nameof(UIFanShapedScrollView.elasticity), 7f, 7f)]
    public void SettersKeepToTheInspectorsLimits(string property, float written, float stored)
    {
        var p = typeof(UIFanShapedScrollView).GetProperty(property)!;
        p.SetValue(scene.View, written);
        Assert.Equal(stored, (float)p.GetValue(scene.View)!);
    }

    [Fact]
    public void ChangingTheDirectionResetsTheRotation()
    {
        var view = scene.Configure(30, 20);
        view.angle = 50f;
        view.velocity = 3f;

        // Positive angles mean the opposite thing in the other direction, so rotation and leftover
        // speed both go back to zero.
        view.diversion = StartDiversion.Anticlockwise;

        Assert.Equal(0f, view.angle);
        Assert.Equal(0f, view.velocity);
        Assert.Equal(0f, view.CurrentRadian);
    }

    [Fact]
    public void TheDemoShowsNumberedCardsAndTurnsWhenDragged()
    {
        var demo = new UIFanShapedScrollViewDemo();
        demo.Build();
        Frames(2);
        var view = demo.View!;

        var shown = view.items.Where(i => i.gameObject!.ActiveSelf).OrderBy(i => i.actualIndex).ToArray();
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, shown.Select(i => i.actualIndex));
        Assert.All(shown, i => Assert.Equal(i.actualIndex.ToString(), i.transform!.Find("Text")!.SceneObject.GetComponent<Text>()!.Content));

        // Drag anticlockwise about the arc's centre (250 below the view's origin) by two and a half cards:
        // the cards run clockwise, so later entries come in from the end of the fan.
        var c = FanViewScene.ScreenCentre + new Vector2(0, -250);
        Input.FeedMousePosition(c + new Vector2(0, 300));
        Frames(1);
        Input.FeedMouseButton(0, true);
        Frames(1);
        foreach (var deg in new[] { 100f, 130f, 150f, 175f })
        {
            var r = deg * Deg2Rad;
            Input.FeedMousePosition(c + new Vector2(300f * MathF.Cos(r), 300f * MathF.Sin(r)));
            Frames(1);
        }

        Input.FeedMouseButton(0, false);
        Frames(1);
        // The drag counts from 100 degrees, where the threshold is passed, to 175. That is 75
        // degrees or 2.5 cards of 30, so the first index is 2.
        Assert.Equal(2, view.GetActualIndex());
        Assert.Contains(view.items, i => i.gameObject!.ActiveSelf && i.actualIndex == 6 && i.gameObject.Name == "6");
    }
}
