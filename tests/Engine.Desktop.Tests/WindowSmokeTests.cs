/*
 * Runs the desktop host for three frames with a tiny renderer that uses raw GL calls, then decodes
 * the screenshot and checks pixels inside and outside the drawn rectangle. No scene or canvas is
 * involved, so it exercises the window, the frame loop and the screenshot alone.
 */
using Engine;
using Engine.Desktop;
using Silk.NET.OpenGL;
using StbImageSharp;

namespace Engine.Desktop.Tests;

public class WindowSmokeTests
{
    private sealed class Square : IFrameRenderer
    {
        private GraphicsDevice device = null!;

        public void Initialize(GraphicsDevice device) => this.device = device;

        /// <summary>A red 40 x 30 rectangle 10 pixels from the left and 20 from the top, cleared through a scissor.</summary>
        public void Render()
        {
            var gl = device.Gl;
            var (_, height) = device.FramebufferSize;
            gl.Enable(EnableCap.ScissorTest);
            // GL counts scissor rows from the bottom. With a height of 160 the box starts at 160 -
            // 20 - 30 = 110, which is rows 20 to 49 from the top.
            gl.Scissor(10, height - 20 - 30, 40, 30);
            gl.ClearColor(1f, 0f, 0f, 1f);
            gl.Clear(ClearBufferMask.ColorBufferBit);
            gl.Disable(EnableCap.ScissorTest);
            // The calls above went past the device's record of GL state, so that record must be
            // dropped.
            device.State.Invalidate();
        }

        public void Dispose()
        {
        }
    }

    [Fact]
    public void TheWindowRunsFramesAndWritesAScreenshotOfWhatWasDrawn()
    {
        var path = Path.Combine(Path.GetTempPath(), $"smoke-{Guid.NewGuid():N}.png");
        var loop = new EngineLoop();
        using (var host = new DesktopHost(new DesktopOptions { Width = 120, Height = 160, Frames = 3, ScreenshotPath = path, Hidden = false }) { Renderer = new Square() })
        {
            host.Run(loop);
            Assert.Equal(3, host.FramesStepped);
            // A stepped frame need not be shown, hence a range here but an exact count above.
            Assert.InRange(host.FramesShown, 1, 3);
        }

        Assert.True(File.Exists(path));
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        Assert.Equal(120, image.Width);
        Pixel(image, 20, 30, (255, 0, 0));
        Pixel(image, 100, 100, (0, 0, 0));
        Assert.Equal(120, AppFacts.ScreenWidth);
        File.Delete(path);
    }

    private static void Pixel(ImageResult image, int x, int y, (int R, int G, int B) expected)
    {
        // Four bytes per pixel, rows from the top: (20, 30) at width 120 gives (3600 + 20) * 4 =
        // 14480.
        var i = ((y * image.Width) + x) * 4;
        Assert.Equal(expected, (image.Data[i], image.Data[i + 1], image.Data[i + 2]));
    }
}
