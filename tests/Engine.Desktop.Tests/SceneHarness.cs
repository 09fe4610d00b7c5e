using Engine;
using Engine.Desktop;
using StbImageSharp;

namespace Engine.Desktop.Tests;

/// <summary>Builds a scene in a fresh world, draws it with the whole frame renderer (cameras, then canvases) and reads the picture back.</summary>
internal static class SceneHarness
{
    public sealed record Shot(ImageResult Image, int MeshDraws)
    {
        /// <summary>The pixel at x and y counted from the bottom, as the engine's screen counts.</summary>
        public (int R, int G, int B, int A) AtScreen(float x, float yFromBottom)
        {
            var px = (int)x;
            var py = Image.Height - 1 - (int)yFromBottom;
            var i = ((py * Image.Width) + px) * 4;
            return (Image.Data[i], Image.Data[i + 1], Image.Data[i + 2], Image.Data[i + 3]);
        }
    }

    /// <summary>
    /// Builds, then runs <paramref name="frames"/> frames of exactly <paramref name="frameStep"/> seconds each (virtual
    /// time, so moving scenes give the same picture on every machine) and takes the last one.
    /// </summary>
    public static Shot Render(int width, int height, Action build, int frames = 3, float frameStep = 1f / 60f)
    {
        var keepDir = Environment.GetEnvironmentVariable("SHOTS_DIR");
        var path = keepDir is null
            ? Path.Combine(Path.GetTempPath(), $"scene-{Guid.NewGuid():N}.png")
            : Path.Combine(keepDir, $"{build.Method.Name}-{Guid.NewGuid():N}.png");
        var loop = new EngineLoop();
        AppFacts.ScreenWidth = width;
        AppFacts.ScreenHeight = height;
        build();
        var renderer = new FrameRenderer();
        int draws;
        using (var host = new DesktopHost(new DesktopOptions { Width = width, Height = height, Frames = frames, ScreenshotPath = path, Resizable = false, FixedFrameStep = frameStep }) { Renderer = renderer })
        {
            host.Run(loop);
            draws = renderer.Cameras.DrawCalls;
        }

        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        if (keepDir is null)
        {
            File.Delete(path);
        }

        return new Shot(image, draws);
    }

    public static void Near((int R, int G, int B, int A) actual, (int R, int G, int B) expected, int tolerance = 8)
    {
        Assert.True(
            Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance,
            $"expected {expected}, got {actual}");
    }
}
