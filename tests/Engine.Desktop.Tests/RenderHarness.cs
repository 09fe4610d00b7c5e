using Engine;
using Engine.Desktop;
using Engine.UI;
using StbImageSharp;

namespace Engine.Desktop.Tests;

/// <summary>Builds a screen in a fresh world, shows it in a real window for a few frames and reads the picture back.</summary>
internal static class RenderHarness
{
    public sealed record Shot(ImageResult Image, int DrawCalls, string Path)
    {
        public (int R, int G, int B, int A) At(int x, int yFromTop)
        {
            var i = ((yFromTop * Image.Width) + x) * 4;
            return (Image.Data[i], Image.Data[i + 1], Image.Data[i + 2], Image.Data[i + 3]);
        }
    }

    public static Shot Render(int width, int height, Action<Canvas> build, int frames = 3, string? keepAs = null) =>
        RenderScene(width, height, () => build(new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!), frames, keepAs, build.Method.DeclaringType?.DeclaringType?.Name);

    /// <summary>Like <see cref="Render"/> for a scene that builds its own canvases; the window's input is not fed, so tests can feed their own.</summary>
    public static Shot RenderScene(int width, int height, Action build, int frames = 3, string? keepAs = null, string? label = null)
    {
        // SHOTS_DIR keeps every picture for a look by eye.
        var keepDir = Environment.GetEnvironmentVariable("SHOTS_DIR");
        keepAs ??= keepDir is null ? null : System.IO.Path.Combine(keepDir, $"{label ?? build.Method.DeclaringType?.DeclaringType?.Name ?? "shot"}-{Guid.NewGuid():N}.png");
        var path = keepAs ?? System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"shot-{Guid.NewGuid():N}.png");
        var loop = new EngineLoop();
        AppFacts.ScreenWidth = width;
        AppFacts.ScreenHeight = height;
        build();
        var renderer = new CanvasRenderer();
        int drawCalls;
        using (var host = new DesktopHost(new DesktopOptions { Width = width, Height = height, Frames = frames, ScreenshotPath = path, Resizable = false, FeedWindowInput = false }) { Renderer = renderer })
        {
            host.Run(loop);
            drawCalls = renderer.DrawCalls;
        }

        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        if (keepAs is null)
        {
            File.Delete(path);
        }

        return new Shot(image, drawCalls, path);
    }

    public static T Add<T>(Transform parent, string name, Vector2 size, Vector2 position) where T : Component
    {
        var so = new SceneObject(name, typeof(RectTransform));
        so.Transform.SetParent(parent, worldPositionStays: false);
        var rt = (RectTransform)so.Transform;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return so.AddComponent<T>()!;
    }
}
