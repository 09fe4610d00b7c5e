/*
 * Checks how pointer, wheel, touch, focus and key input fed to Input reaches UI objects through
 * the event system. A test places graphics on the screen, often with a recorder that writes
 * name:event lines to one shared log, runs a frame so they can be hit, then feeds input and
 * compares the log or a widget's state. Fed input waits until a frame runs, so several steps fed
 * before one pointer.Step() land in the same frame; the focus, wheel and touch tests depend on
 * that. Expected positions come from a 720 x 1560 screen, whose centre is (360, 780).
 */
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public class EventSystemTests
{
    private readonly EngineLoop loop = new();
    private readonly UIScene scene = new();
    private readonly PointerScene pointer;
    /// <summary>
    /// The recorders made by Target write here together, so a test can check the order of events
    /// across objects, such as a:exit before b:enter. xUnit builds a new instance per test case, so
    /// the log starts empty.
    /// </summary>
    private readonly List<string> log = new();

    public EventSystemTests() => pointer = new PointerScene(loop);

    /// <summary>
    /// Adds a graphic with a recorder bound to the shared log, which notes its events under the
    /// given name. Where two siblings overlap, the one added later is drawn on top, so the order of
    /// calls decides which is hit.
    /// </summary>
    private EventRecorder Target(string name, Vector2 size, Vector2 position, Transform? parent = null)
    {
        var g = scene.Add<CountingGraphic>(name, size, parent);
        g.RectTransform.AnchoredPosition = position;
        var r = g.SceneObject.AddComponent<EventRecorder>()!;
        r.Log = log;
        return r;
    }

    [Fact]
    public void AClickOnAnOverlappingPairGoesToTheOneDrawnOnTop()
    {
        Target("below", new Vector2(100, 100), Vector2.Zero);
        Target("above", new Vector2(100, 100), Vector2.Zero);
        // Graphics can be hit once a frame has drawn them, so this frame has to run before the
        // click; the "not drawn yet" case further down shows what happens without it.
        pointer.Step();

        pointer.Click(PointerScene.Centre);

        Assert.Equal(new[] { "above:enter", "above:down", "above:init-drag", "above:up", "above:click1" }, log);
        var hits = new List<RaycastResult>();
        EventSystem.Current.RaycastAll(EventSystem.Current.GetPointerEventData(PointerButton.Left), hits);
        Assert.Equal(new[] { "above", "below" }, hits.Select(h => h.SceneObject!.Name));
    }

    [Fact]
    public void AHigherSortingCanvasIsHitBeforeALowerOneWhateverTheirAge()
    {
        // The sorting order of 5 has to outrank creation order: the graphic in this canvas is
        // added before the one in the base canvas, so going by age alone the later one would cover
        // it.
        var top = new SceneObject("Top", typeof(RectTransform), typeof(Canvas));
        top.GetComponent<Canvas>()!.SortingOrder = 5;
        var g = scene.Add<CountingGraphic>("on top", new Vector2(100, 100), top.Transform);
        g.SceneObject.AddComponent<EventRecorder>()!.Log = log;
        Target("in base canvas", new Vector2(100, 100), Vector2.Zero);
        pointer.Step();

        pointer.Click(PointerScene.Centre);

        Assert.Contains("on top:click1", log);
        Assert.DoesNotContain(log, e => e.StartsWith("in base canvas"));
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void ARaycastFilterOnAnAncestorDecidesWhetherTheGraphicCanBeHit(bool answer, bool hit)
    {
        // The filter sits on the parent, not on the graphic under the pointer. When it answers
        // false, neither child nor holder may count as a hit, so IsPointerOverObject is false too.
        var holder = scene.Add<FixedFilter>("holder", new Vector2(300, 300));
        holder.Answer = answer;
        Target("child", new Vector2(100, 100), Vector2.Zero, holder.Transform);
        pointer.Step();

        pointer.Click(PointerScene.Centre);

        Assert.Equal(hit, log.Contains("child:click1"));
        Assert.Equal(hit, EventSystem.Current.IsPointerOverObject());
    }

    [Theory]
    [InlineData("raycast target off")]
    [InlineData("canvas group blocks nothing")]
    [InlineData("not drawn yet")]
    public void GraphicsThatMayNotBeHitAreSkipped(string setup)
    {
        var r = Target("t", new Vector2(100, 100), Vector2.Zero);
        var g = r.SceneObject.GetComponent<CountingGraphic>()!;
        if (setup == "raycast target off")
        {
            g.RaycastTarget = false;
        }
        else if (setup == "canvas group blocks nothing")
        {
            r.SceneObject.AddComponent<CanvasGroup>()!.BlocksRaycasts = false;
        }

        // The first two cases draw the graphic, so the flag alone explains the miss. The last
        // skips this frame, so the press arrives in the graphic's first frame, before it has been
        // drawn.
        if (setup != "not drawn yet")
        {
            pointer.Step();
        }

        Input.FeedMousePosition(PointerScene.Centre);
        Input.FeedMouseButton(0, true);
        pointer.Step();

        Assert.DoesNotContain("t:down", log);
    }

    [Fact]
    public void EventsBubbleToTheNearestHandlerUpTheHierarchy()
    {
        var parent = Target("parent", new Vector2(300, 300), Vector2.Zero);
        // The child is what the ray hits, but it has no recorder, so the events climb to the
        // parent. Press and release resolve to the same handler there, which is why the click
        // arrives as well.
        scene.Add<CountingGraphic>("plain child", new Vector2(100, 100), parent.Transform);
        pointer.Step();

        pointer.Click(PointerScene.Centre);

        Assert.Equal(new[] { "parent:enter", "parent:down", "parent:init-drag", "parent:up", "parent:click1" }, log);
    }

    [Fact]
    public void ReleasingOutsideThePressedObjectEndsThePressWithoutAClick()
    {
        Target("a", new Vector2(100, 100), Vector2.Zero);
        Target("b", new Vector2(100, 100), new Vector2(0, 300));
        pointer.Step();

        pointer.MoveTo(PointerScene.Centre);
        pointer.Press();
        pointer.MoveTo(PointerScene.Centre + new Vector2(0, 300));
        pointer.Release();

        // The press stays with a, which still gets its drag, up and end-drag while b is hovered.
        // As the object under the release, b gets the drop, between a's up and end-drag. No click
        // follows, because the release is not over a.
        Assert.Equal(new[] { "a:enter", "a:down", "a:init-drag", "a:exit", "b:enter", "a:begin-drag", "a:drag", "a:up", "b:drop", "a:end-drag" }, log);
    }

    [Fact]
    public void AButtonPressedAndReleasedElsewhereDoesNotClick()
    {
        var g = scene.Add<CountingGraphic>("button", new Vector2(100, 100));
        var button = g.SceneObject.AddComponent<Button>()!;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        pointer.Step();

        pointer.MoveTo(PointerScene.Centre);
        pointer.Press();
        Assert.Equal(SelectionState.Pressed, button.CurrentSelectionState);
        pointer.MoveTo(new Vector2(5, 5));
        pointer.Release();

        Assert.Equal(0, clicks);
        // The press had already selected the button, and releasing over the empty corner does not
        // undo that, so the state falls from Pressed back to Selected.
        Assert.Equal(SelectionState.Selected, button.CurrentSelectionState);
    }

    [Fact]
    public void SecondClickInQuickSuccessionCountsTwo()
    {
        Target("a", new Vector2(100, 100), Vector2.Zero);
        pointer.Step();

        pointer.Click(PointerScene.Centre);
        pointer.Press();
        pointer.Release();

        Assert.Equal(new[] { "a:click1", "a:click2" }, log.Where(e => e.Contains("click")));
    }

    [Fact]
    public void DragBeginsOnlyPastTheThresholdAndEndDragArrivesAfterTheTargetTurnedNonInteractable()
    {
        var r = Target("handle", new Vector2(100, 100), Vector2.Zero);
        var selectable = r.SceneObject.AddComponent<Selectable>()!;
        pointer.Step();

        pointer.MoveTo(PointerScene.Centre);
        pointer.Press();
        Assert.Contains("handle:init-drag", log);

        // This move is about 8.5 pixels from the press and the next one, (8, 8), about 11.3, so
        // the drag threshold has to lie between the two. Changing the threshold or these offsets
        // can break the test.
        pointer.MoveTo(PointerScene.Centre + new Vector2(6, 6));
        Assert.DoesNotContain("handle:begin-drag", log);

        pointer.MoveTo(PointerScene.Centre + new Vector2(8, 8));
        Assert.Equal(new[] { "handle:begin-drag", "handle:drag" }, log.SkipWhile(e => e != "handle:begin-drag"));

        // Both changes put the object out of reach of new rays in mid-drag. The end-drag must
        // still come, since it goes to the object the drag began on. Clearing the log below makes
        // sure the line stems from the release.
        selectable.Interactable = false;
        r.SceneObject.AddComponent<CanvasGroup>()!.BlocksRaycasts = false;
        pointer.MoveTo(PointerScene.Centre + new Vector2(200, 0));
        log.Clear();
        pointer.Release();

        Assert.Contains("handle:end-drag", log);
        Assert.DoesNotContain("handle:click1", log);
    }

    [Fact]
    public void TapsOfTwoFingersInOneFrameClickTheObjectEachTouchedAndAFingerDraggedAwayClicksNothing()
    {
        Target("left", new Vector2(200, 200), new Vector2(-200, 0));
        Target("right", new Vector2(200, 200), new Vector2(200, 0));
        pointer.Step();
        var left = PointerScene.Centre + new Vector2(-200, 0);
        var right = PointerScene.Centre + new Vector2(200, 0);

        // Both taps begin and end before a single frame runs, with the fingers lifted in the
        // opposite order. The clicks follow the order of the lifts, so right comes before left.
        Input.FeedTouch(1, TouchPhase.Began, left);
        Input.FeedTouch(2, TouchPhase.Began, right);
        Input.FeedTouch(2, TouchPhase.Ended, right);
        Input.FeedTouch(1, TouchPhase.Ended, left);
        pointer.Step();
        var taps = log.Where(e => e.EndsWith(":click1")).ToList();
        log.Clear();

        // This finger gets a frame per phase. Its move of 300 pixels leaves the object and passes
        // the drag threshold, so the lift ends a drag and gives no click.
        Input.FeedTouch(3, TouchPhase.Began, left);
        pointer.Step();
        Input.FeedTouch(3, TouchPhase.Moved, left + new Vector2(0, 300));
        pointer.Step();
        Input.FeedTouch(3, TouchPhase.Ended, left + new Vector2(0, 300));
        pointer.Step();

        Assert.Equal(new[] { "right:click1", "left:click1" }, taps);
        Assert.Equal(new[] { "left:enter", "left:down", "left:init-drag", "left:exit", "left:begin-drag", "left:drag", "left:up", "left:end-drag" }, log);
        Assert.Null(EventSystem.Current.GetTouchEventData(3));
    }

    /// <summary>
    /// Frames are separated by "|"; within one frame the steps are fed in order before the frame runs: "a" and "b"
    /// move the pointer onto that object, "down" and "up" work the left button, "touch" and "lift" put a finger
    /// down and up there, "blur" and "focus" take and give the window's focus.
    /// </summary>
    [Theory]
    [InlineData("a | down up blur", "a:down a:up a:click1")]
    [InlineData("a | down up down up blur", "a:down a:up a:click1 a:down a:up a:click2")]
    [InlineData("a | down | b | up blur", "a:down a:begin-drag a:up b:drop a:end-drag")]
    [InlineData("a | down | b up blur", "a:down a:begin-drag a:up b:drop a:end-drag")]
    // The focus went while the button was held: the press and the drag end there, nothing is dropped or clicked,
    // and the release that comes after does nothing more.
    [InlineData("a | down | b | blur | focus up | a down up", "a:down a:begin-drag a:up a:end-drag a:down a:up a:click1")]
    [InlineData("a | down blur | focus up", "a:down a:up")]
    // What comes while the window has no focus is not the window's; from the focus on it is again.
    [InlineData("a | blur down up", "")]
    [InlineData("a | blur | focus down up", "a:down a:up a:click1")]
    [InlineData("a | down up blur focus down up", "a:down a:up a:click1 a:down a:up a:click2")]
    [InlineData("a | touch lift blur", "a:down a:up a:click1")]
    [InlineData("a | touch | blur | focus lift | touch lift", "a:down a:up a:down a:up a:click1")]
    public void AFocusChangeInAFrameSplitsItsPointerEventsAtTheMomentItCame(string frames, string expected)
    {
        Target("a", new Vector2(100, 100), Vector2.Zero);
        Target("b", new Vector2(100, 100), new Vector2(0, 300));
        pointer.Step();
        var at = PointerScene.Centre;

        // For "a | down | b | up blur" four frames run: hover a, press it, move to b, which begins
        // the drag, then release and blur. The up was fed before the blur, so b still gets the
        // drop. With the blur in a frame before the up, the press ends at the blur with a:up and
        // a:end-drag, and b gets nothing.
        foreach (var frame in frames.Split('|'))
        {
            foreach (var step in frame.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                switch (step)
                {
                    case "a" or "b":
                        at = PointerScene.Centre + (step == "b" ? new Vector2(0, 300) : Vector2.Zero);
                        Input.FeedMousePosition(at);
                        break;
                    case "touch" or "lift":
                        Input.FeedTouch(1, step == "touch" ? TouchPhase.Began : TouchPhase.Ended, at);
                        break;
                    case "down" or "up":
                        Input.FeedMouseButton(0, step == "down");
                        break;
                    // Takes both blur and focus. Any word other than focus counts as a blur, so a
                    // new kind of step needs its own case above.
                    default:
                        Input.FeedFocus(step == "focus");
                        break;
                }
            }

            pointer.Step();
        }

        // Enter, exit, init-drag and drag lines are left out, since the cases are about presses
        // and how they end. ":click" matches click1 and click2 alike, while a plain a:drag matches
        // none of these.
        var kept = new[] { ":down", ":up", ":click", ":begin-drag", ":end-drag", ":drop" };
        Assert.Equal(expected, string.Join(' ', log.Where(e => kept.Any(e.Contains))));
    }

    [Fact]
    public void EachWheelStepOfAFrameGoesToTheObjectUnderItsOwnPosition()
    {
        var left = Target("left", new Vector2(200, 200), new Vector2(-200, 0));
        var right = Target("right", new Vector2(200, 200), new Vector2(200, 0));
        pointer.Step();

        Input.FeedMousePosition(PointerScene.Centre + new Vector2(-200, 0));
        Input.FeedScroll(new Vector2(0, 1));
        Input.FeedMousePosition(PointerScene.Centre + new Vector2(200, 0));
        Input.FeedScroll(new Vector2(0, -4));
        pointer.Step();

        Assert.Equal(new[] { "left:scroll", "right:scroll" }, log.Where(e => e.EndsWith(":scroll")));
        // The two steps reach their objects with separate deltas, while MouseScrollDelta reports
        // the frame's total, 1 + (-4) = -3.
        Assert.Equal((new Vector2(0, 1), new Vector2(0, -4)), (left.LastScrollDelta, right.LastScrollDelta));
        Assert.Equal(new Vector2(0, -3), Input.MouseScrollDelta);
        // The events can still be read after the frame has run, and they keep the position at
        // which they were fed: 360 - 200 = 160 and 360 + 200 = 560.
        var steps = Input.Events.ToArray().Where(e => e.Kind == InputEventKind.Scroll).Select(e => (e.Position.x, e.Scroll.y));
        Assert.Equal(new[] { (160f, 1f), (560f, -4f) }, steps);
    }

    [Fact]
    public void WheelEventsCarryTheirDeltaOnlyInTheFrameTheyHappen()
    {
        var parent = Target("list", new Vector2(300, 300), Vector2.Zero);
        scene.Add<CountingGraphic>("row", new Vector2(100, 100), parent.Transform);
        pointer.Step();
        pointer.MoveTo(PointerScene.Centre);

        Input.FeedScroll(new Vector2(0, 3));
        pointer.Step();

        Assert.Equal(1, log.Count(e => e == "list:scroll"));
        Assert.Equal(new Vector2(0, 3), parent.LastScrollDelta);
        Assert.True(parent.LastIsScrolling);

        // The row has no recorder, so the one wheel step climbed to the list. A frame without
        // wheel input must send nothing, so the count stays at 1.
        pointer.Step();
        Assert.Equal(1, log.Count(e => e == "list:scroll"));
    }

    [Fact]
    public void HoverSendsExitsUpToTheSharedAncestorOnly()
    {
        var panel = Target("panel", new Vector2(400, 400), Vector2.Zero);
        Target("left", new Vector2(100, 100), new Vector2(-100, 0), panel.Transform);
        Target("right", new Vector2(100, 100), new Vector2(100, 0), panel.Transform);
        pointer.Step();

        pointer.MoveTo(PointerScene.Centre + new Vector2(-100, 0));
        pointer.MoveTo(PointerScene.Centre + new Vector2(100, 0));
        pointer.MoveTo(new Vector2(5, 5));

        // Left spans -150 to -50 and right 50 to 150, both inside the panel's -200 to 200. Enters
        // run from the child up. Crossing from left to right stays within the panel, so it gets
        // neither exit nor enter; leaving for the corner sends exits from right up to the panel.
        Assert.Equal(new[] { "left:enter", "panel:enter", "left:exit", "right:enter", "right:exit", "panel:exit" }, log);
    }

    [Fact]
    public void AButtonClicksOnlyWhileInteractable()
    {
        var g = scene.Add<CountingGraphic>("button", new Vector2(100, 100));
        var button = g.SceneObject.AddComponent<Button>()!;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        pointer.Step();

        pointer.Click(PointerScene.Centre);
        Assert.Equal(1, clicks);
        Assert.Equal(g.SceneObject, EventSystem.Current.CurrentSelectedObject);

        // The pointer still rests on the button, so Press and Release repeat the click without a
        // move. This time the count must stay at 1 and the selection must be gone.
        button.Interactable = false;
        pointer.Press();
        pointer.Release();
        Assert.Equal(1, clicks);
        Assert.Null(EventSystem.Current.CurrentSelectedObject);
        Assert.Equal(SelectionState.Disabled, button.CurrentSelectionState);
    }

    [Fact]
    public void PressingElsewhereDeselectsAndArrowsAndSubmitGoToTheSelection()
    {
        var left = scene.Add<CountingGraphic>("left", new Vector2(100, 100));
        left.RectTransform.AnchoredPosition = new Vector2(-150, 0);
        var right = scene.Add<CountingGraphic>("right", new Vector2(100, 100));
        right.RectTransform.AnchoredPosition = new Vector2(150, 0);
        left.SceneObject.AddComponent<Button>();
        var rightButton = right.SceneObject.AddComponent<Button>()!;
        var submitted = 0;
        rightButton.OnClick.AddListener(() => submitted++);
        pointer.Step();

        pointer.Click(PointerScene.Centre + new Vector2(-150, 0));
        Assert.Equal(left.SceneObject, EventSystem.Current.CurrentSelectedObject);

        // The other button lies 300 pixels to the right, so the arrow moves the selection there.
        // The key-up is fed after the step and has no frame of its own; it goes in with the next
        // step, together with the Return key.
        Input.FeedKey(KeyCode.RightArrow, true);
        pointer.Step();
        Input.FeedKey(KeyCode.RightArrow, false);
        Assert.Equal(right.SceneObject, EventSystem.Current.CurrentSelectedObject);

        Input.FeedKey(KeyCode.Return, true);
        pointer.Step();
        Input.FeedKey(KeyCode.Return, false);
        Assert.Equal(1, submitted);

        pointer.Click(new Vector2(5, 5));
        Assert.Null(EventSystem.Current.CurrentSelectedObject);
    }

    [Fact]
    public void ToggleAndScrollbarFollowThePointer()
    {
        var toggleGraphic = scene.Add<CountingGraphic>("toggle", new Vector2(100, 100), null);
        toggleGraphic.RectTransform.AnchoredPosition = new Vector2(0, 400);
        var toggle = toggleGraphic.SceneObject.AddComponent<Toggle>()!;
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);

        var track = scene.Add<CountingGraphic>("track", new Vector2(400, 40));
        var bar = track.SceneObject.AddComponent<Scrollbar>()!;
        var handle = scene.Add<CountingGraphic>("handle", Vector2.Zero, track.Transform);
        bar.HandleRect = handle.RectTransform;
        bar.Size = 0.25f;
        var values = new List<float>();
        bar.OnValueChanged.AddListener(values.Add);
        pointer.Step();

        pointer.Click(PointerScene.Centre + new Vector2(0, 400));
        Assert.True(toggle.IsOn);
        Assert.Equal(new[] { true }, changes);

        // The handle starts at the left end: 0 .. 100 of the 400-wide track, centre at -150.
        Assert.Equal(new Vector2(0f, 0f), handle.RectTransform.AnchorMin);
        pointer.MoveTo(PointerScene.Centre + new Vector2(-150, 0));
        pointer.Press();
        // The handle can travel 400 - 100 = 300 pixels, so dragging it by 150 gives a value of
        // 0.5. Its left anchor is then 0.5 x (1 - 0.25) = 0.375 and its right one 0.375 + 0.25 =
        // 0.625.
        pointer.MoveTo(PointerScene.Centre + new Vector2(-150 + 150, 0));
        pointer.Release();

        Assert.Equal(0.5f, bar.Value, 3);
        Assert.Equal(0.375f, handle.RectTransform.AnchorMin.x, 3);
        Assert.Equal(0.625f, handle.RectTransform.AnchorMax.x, 3);
    }

    [Fact]
    public void ScreenPointsConvertIntoRectangleSpaceOrReportFailure()
    {
        var g = scene.Add<CountingGraphic>("g", new Vector2(100, 100));
        g.RectTransform.AnchoredPosition = new Vector2(50, 0);
        pointer.Step();

        // The rectangle's centre is at (360 + 50, 780) = (410, 780), so (420, 790) is (10, 10) in
        // local space. It spans x from 360 to 460, which leaves 300 outside.
        Assert.True(RectTransformUtility.ScreenPointToLocalPointInRectangle(g.RectTransform, new Vector2(420, 790), null, out var local));
        Assert.Equal(new Vector2(10, 10), new Vector2(UIScene.R(local.x), UIScene.R(local.y)));
        Assert.True(RectTransformUtility.RectangleContainsScreenPoint(g.RectTransform, new Vector2(420, 790)));
        Assert.False(RectTransformUtility.RectangleContainsScreenPoint(g.RectTransform, new Vector2(300, 790)));

        // Turned edge-on, the rectangle's plane holds no screen point.
        g.RectTransform.LocalRotation = Quaternion.Euler(0, 90, 0);
        Assert.False(RectTransformUtility.ScreenPointToLocalPointInRectangle(g.RectTransform, new Vector2(420, 790), null, out _));
    }
}
