using Engine;

namespace Engine.Tests.Core;

public class InputTests
{
    private readonly EngineLoop loop = new();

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
}
