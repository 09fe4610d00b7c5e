using Engine;
using Engine.Desktop;
using Engine.UI;
using Language;
using MyGame;
using StbImageSharp;

namespace App.Tests.Launch;

/// <summary>
/// Puts up the launch screen as the shipped app does (the design-size "Canvas" with the loading template on it),
/// opens a launcher dialog on top in a given language, and renders it in a real window to a PNG.
/// </summary>
internal static class LaunchDialogShot
{
    public const int Width = 450;
    public const int Height = 975;

    public sealed record Shot(ImageResult Image, string? KeptAt)
    {
        public (int R, int G, int B) At(int x, int yFromTop)
        {
            var i = ((yFromTop * Image.Width) + x) * 4;
            return (Image.Data[i], Image.Data[i + 1], Image.Data[i + 2]);
        }
    }

    /// <summary>
    /// Renders <paramref name="showDialog"/>'s dialog over the loading screen in <paramref name="language"/>; the PNG
    /// is kept as SHOTS_DIR/<paramref name="name"/>.png when that variable is set.
    /// </summary>
    public static Shot Render(string name, string language, Action showDialog, int frames = 4, int width = Width, int height = Height)
    {
        var keepDir = Environment.GetEnvironmentVariable("SHOTS_DIR");
        var keptAt = string.IsNullOrEmpty(keepDir) ? null : Path.GetFullPath(Path.Combine(keepDir, name + ".png"));
        var path = keptAt ?? Path.Combine(Path.GetTempPath(), "launch-shot-" + Guid.NewGuid().ToString("N") + ".png");

        var loop = new EngineLoop();
        AppFacts.ScreenWidth = width;
        AppFacts.ScreenHeight = height;
        LanguageSource.SetCurrentLanguage(language);
        LanguageStaticText.Init();

        // What the launch scene and its first state put up before the version check can answer.
        GameLaunch.BuildLaunchSceneCanvas();
        var canvas = SceneObject.Find("Canvas")!;
        Engine.Resources.Load<Prefab>(FsmStartMain.LoadingTemplate)!.Instantiate(canvas.Transform, false);
        showDialog();

        // Frames of a fixed length: on a loaded machine real frames are longer and would carry the dialog's
        // opening further before the picture is taken.
        using (var host = new DesktopHost(new DesktopOptions { Width = width, Height = height, Frames = frames, ScreenshotPath = path, Resizable = false, FixedFrameStep = 1f / 60f }) { Renderer = new CanvasRenderer() })
        {
            host.Run(loop);
        }

        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        if (keptAt is null)
        {
            File.Delete(path);
        }

        return new Shot(image, keptAt);
    }
}
