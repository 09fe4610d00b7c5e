using Engine;
using Engine.Desktop;
using Raylib_cs;
using StbImageSharp;

namespace Engine.Desktop.Tests;

public class WindowSmokeTests
{
    private sealed class Square : IFrameRenderer
    {
        public void Initialize()
        {
        }

        public void Render() => Raylib.DrawRectangle(10, 20, 40, 30, new Raylib_cs.Color(255, 0, 0, 255));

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
            Assert.Equal(3, host.FramesShown);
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
        var i = ((y * image.Width) + x) * 4;
        Assert.Equal(expected, (image.Data[i], image.Data[i + 1], image.Data[i + 2]));
    }
}
