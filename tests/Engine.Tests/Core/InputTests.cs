/*
 * Checks how raw input becomes the state that game code reads. The Feed methods only queue what
 * happened, and the next Step turns it into the buttons, keys, text and touches of that frame.
 * Changes such as a press, a release or a scroll show for one frame, while a held button or finger
 * stays until it is lifted. Each test therefore feeds, steps and then asserts.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class InputTests : IDisposable
{
    private readonly EngineLoop loop = new();

    /// <summary>
    /// The setting is shared by all tests and two of them turn it off, so it goes back to true
    /// after each.
    /// </summary>
    public void Dispose() => AppFacts.MultiTouchEnabled = true;

    [Fact]
    public void PressesAndReleasesShowForExactlyOneFrame()
    {
        Input.FeedMouseButton(0, true);
        Input.FeedKey(KeyCode.A, true);
        loop.Step(0.02f);
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));
        Assert.True(Input.GetKeyDown(KeyCode.A));

        loop.Step(0.02f);
        // Nothing was fed for this frame, so the press is over while the button still counts as
        // held.
        Assert.False(Input.GetMouseButtonDown(0));
        Assert.True(Input.GetMouseButton(0));

        Input.FeedMouseButton(0, false);
        Input.FeedKey(KeyCode.A, false);
        loop.Step(0.02f);
        Assert.True(Input.GetMouseButtonUp(0));
        Assert.True(Input.GetKeyUp(KeyCode.A));
        Assert.False(Input.GetMouseButton(0));
    }

    [Fact]
    public void AClickBetweenTwoFramesIsNotLost()
    {
        Input.FeedMouseButton(1, true);
        Input.FeedMouseButton(1, false);
        // Both changes came before this frame. The press shows now and the release is held over to
        // the next frame, so neither is lost.
        loop.Step(0.02f);
        Assert.True(Input.GetMouseButtonDown(1));
        loop.Step(0.02f);
        Assert.True(Input.GetMouseButtonUp(1));
    }

    [Fact]
    public void WheelAndTextAccumulateUntilTheNextFrameOnly()
    {
        Input.FeedScroll(new Vector2(0, 1));
        Input.FeedScroll(new Vector2(0, 2));
        // The backspace is left out of the text but does not delete the letter before it.
        Input.FeedText("Щ\b字");
        Input.FeedMousePosition(new Vector2(10, 20));
        loop.Step(0.02f);
        Assert.Equal(new Vector2(0, 3), Input.MouseScrollDelta);
        Assert.Equal("Щ字", Input.InputString);
        Assert.Equal(new Vector2(10, 20), Input.MousePosition);
        loop.Step(0.02f);
        Assert.Equal(Vector2.Zero, Input.MouseScrollDelta);
        Assert.Equal(string.Empty, Input.InputString);
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void FingersAreListedFrameByFrameWithPhaseAndMoveAndMultiTouchDecidesHowMany(bool multiTouch, int fingers)
    {
        AppFacts.MultiTouchEnabled = multiTouch;
        Input.FeedTouch(7, TouchPhase.Began, new Vector2(10, 20));
        Input.FeedTouch(9, TouchPhase.Began, new Vector2(300, 400));
        loop.Step(0.02f);
        var began = Frame();

        Input.FeedTouch(7, TouchPhase.Moved, new Vector2(15, 20));
        // Two moves in one frame become one: from (10, 20) to (18, 26), a move of (8, 6).
        Input.FeedTouch(7, TouchPhase.Moved, new Vector2(18, 26));
        Input.FeedTouch(9, TouchPhase.Moved, new Vector2(300, 410));
        loop.Step(0.02f);
        var moved = Frame();

        // With nothing fed, fingers still down are listed as stationary with no movement.
        loop.Step(0.02f);
        var held = Frame();

        Input.FeedTouch(9, TouchPhase.Ended, new Vector2(300, 410));
        // Finger 9 is lifted first, yet the list keeps the order in which the fingers came down.
        Input.FeedTouch(7, TouchPhase.Canceled, new Vector2(18, 26));
        loop.Step(0.02f);
        var lifted = Frame();
        loop.Step(0.02f);

        // Builds the list for both fingers and keeps the first one or two, so with multi-touch off
        // only finger 7 is expected.
        Touch[] Expect(TouchPhase phase, Vector2 d7, Vector2 p7, Vector2 d9, Vector2 p9, TouchPhase? phase9 = null) =>
            new[] { new Touch(7, phase, p7, d7), new Touch(9, phase9 ?? phase, p9, d9) }.Take(fingers).ToArray();

        Assert.Equal(Expect(TouchPhase.Began, Vector2.Zero, new(10, 20), Vector2.Zero, new(300, 400)), began);
        Assert.Equal(Expect(TouchPhase.Moved, new(8, 6), new(18, 26), new(0, 10), new(300, 410)), moved);
        Assert.Equal(Expect(TouchPhase.Stationary, Vector2.Zero, new(18, 26), Vector2.Zero, new(300, 410)), held);
        Assert.Equal(Expect(TouchPhase.Canceled, Vector2.Zero, new(18, 26), Vector2.Zero, new(300, 410), TouchPhase.Ended), lifted);
        Assert.Equal(0, Input.TouchCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => Input.GetTouch(0));
    }

    [Fact]
    public void WithMultiTouchOffASecondFingerCountsOnlyOnceTheFirstIsLifted()
    {
        AppFacts.MultiTouchEnabled = false;
        Input.FeedTouch(1, TouchPhase.Began, new Vector2(10, 10));
        Input.FeedTouch(2, TouchPhase.Began, new Vector2(20, 20));
        Input.FeedTouch(1, TouchPhase.Ended, new Vector2(10, 10));
        // Finger 2 came down while finger 1 was held, so it is ignored to its end, even though
        // finger 1 is already up here. Finger 3 comes down afterwards and counts.
        Input.FeedTouch(2, TouchPhase.Ended, new Vector2(20, 20));
        Input.FeedTouch(3, TouchPhase.Began, new Vector2(30, 30));
        loop.Step(0.02f);

        var events = Input.Events.ToArray().Select(e => (e.Kind, e.FingerId, e.Phase, e.Position));
        Assert.Equal(new[] { (InputEventKind.Touch, 1, TouchPhase.Began, new Vector2(10, 10)), (InputEventKind.Touch, 1, TouchPhase.Ended, new Vector2(10, 10)), (InputEventKind.Touch, 3, TouchPhase.Began, new Vector2(30, 30)) }, events);
        Assert.Equal(new[] { 1, 3 }, Enumerable.Range(0, Input.TouchCount).Select(i => Input.GetTouch(i).FingerId));
    }

    /// <summary>
    /// ToArray reads the touches at once, so the result keeps this frame's state after later steps.
    /// </summary>
    private static Touch[] Frame() => Enumerable.Range(0, Input.TouchCount).Select(Input.GetTouch).ToArray();
}
