using Engine.Testing;
using Engine;
using Engine.Demos;

namespace Engine.Desktop.Tests;

public class TestScreenTests
{
    /// <summary>Presses the button once the screen has been drawn (graphics are hit from their first drawn frame on).</summary>
    private sealed class PressLater : Behaviour
    {
        protected override void Update()
        {
            if (Clock.FrameCount == 2)
            {
                // The design canvas is scaled by 0.625 in a 450 x 975 window: the button's centre is at (225, 237.5) from the bottom.
                Input.FeedMousePosition(new Vector2(225, 237.5f));
                Input.FeedMouseButton(0, true);
            }
        }
    }

    private static bool Near((int R, int G, int B, int A) p, Engine.Color c, int tolerance = 12) =>
        Math.Abs(p.R - (int)(c.r * 255)) <= tolerance && Math.Abs(p.G - (int)(c.g * 255)) <= tolerance && Math.Abs(p.B - (int)(c.b * 255)) <= tolerance;

    [Fact]
    public void TheTestScreenShowsThePressedButtonAndClipsByItsMask()
    {
        var demo = new TestScreenDemo();
        var shot = RenderHarness.RenderScene(450, 975, () =>
        {
            demo.Build();
            new SceneObject("presser", typeof(PressLater));
        }, frames: 5, label: "TestScreen");

        Assert.True(demo.Button!.IsInteractable());
        var button = shot.At(120, 975 - 238);
        Assert.True(Near(button, TestScreenDemo.PressedColor), $"button shows {button}");

        // Inside the mask window the checker picture shows; just outside it, where the picture would reach, the background does.
        var inside = shot.At(225, 975 - 437);
        var outside = shot.At(60, 975 - 437);
        Assert.True(inside.R > 40 && (inside.G > 150 || inside.B > 150), $"inside the mask: {inside}");
        Assert.True(Near(outside, new Engine.Color(0.09f, 0.1f, 0.16f, 1f)), $"outside the mask: {outside}");
        ReferenceImage.AssertLooksLike(shot.Image, "test-screen");
    }
}
