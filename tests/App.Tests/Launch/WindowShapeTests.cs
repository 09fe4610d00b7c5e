/*
 * Renders three screens at each window size and checks them twice: by geometry, from the draw
 * lists of the live canvases, and by picture, against a reference image named after the screen and
 * size. The loading screen and the dialog go through LaunchDialogShot, while the game screen needs
 * a full LaunchHarness launch and a DesktopHost window that writes a screenshot. Geometry is
 * compared in window pixels with the origin at the bottom left. Only the game screen is also
 * checked for overlap with the debug console's button.
 */
using Engine;
using Engine.Desktop;
using Engine.Testing;
using Engine.UI;
using Language;
using MyGame;
using StbImageSharp;

namespace App.Tests.Launch;

/// <summary>
/// The loading screen, a launcher dialog and the game screen in a portrait, a landscape and a wide window:
/// everything they draw lies inside the window, and they look like the pictures committed for that size.
/// </summary>
public sealed class WindowShapeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each theory case, so each size starts with its
    /// own data folder and reset engine state.
    /// </summary>
    private readonly ScreenTestState state = new("shapes-");

    public void Dispose() => state.Dispose();

    /// <summary>
    /// Each size is part of the reference picture names, so a new entry here needs three more
    /// pictures: loading, dialog and game.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 450, 975 }, { 900, 600 }, { 1920, 1080 } };

    /// <summary>Every visible graphic of the screen-space canvases lies inside the window (a pixel of rounding allowed).</summary>
    private static void NothingCutOff(int width, int height)
    {
        var corners = new Vector3[4];
        var outside = new List<string>();
        foreach (var canvas in Canvas.SortedCanvases)
        {
            // World-space canvases are skipped because their corners are not in window pixels and
            // cannot be compared with width and height.
            if (!canvas.IsActiveAndEnabled || canvas.RenderMode == CanvasRenderMode.WorldSpace)
            {
                continue;
            }

            foreach (ref readonly var e in canvas.DrawList.Entries)
            {
                if (!e.IsVisible)
                {
                    continue;
                }

                e.Graphic.RectTransform.GetWorldCorners(corners);
                // Corners 0 and 2 are diagonally opposite; taking the minimum and maximum keeps
                // left below right even if a negative scale mirrors the graphic.
                var left = MathF.Min(corners[0].x, corners[2].x);
                var right = MathF.Max(corners[0].x, corners[2].x);
                var bottom = MathF.Min(corners[0].y, corners[2].y);
                var top = MathF.Max(corners[0].y, corners[2].y);
                // In a 450 wide window a right edge at 450.8 passes, while one at 451.5 is
                // recorded.
                if (left < -1f || bottom < -1f || right > width + 1f || top > height + 1f)
                {
                    outside.Add($"{e.Graphic.SceneObject.Name} ({left:0},{bottom:0})-({right:0},{top:0})");
                }
            }
        }

        // Asserted after the loops, so one failure names all the offending graphics with their
        // boxes.
        Assert.True(outside.Count == 0, $"outside the {width}x{height} window: {string.Join(", ", outside)}");
    }

    /// <summary>
    /// The debug console's corner button lies over nothing the game draws but its full-window backdrops. What a
    /// graphic draws is its mesh (a label's glyphs, not the whole rectangle it may fill).
    /// </summary>
    private static void ConsoleButtonCoversNothing(int width, int height)
    {
        var overlay = Engine.Services.DebugConsole.Overlay;
        Assert.NotNull(overlay);
        var corners = new Vector3[4];
        var button = Box(overlay.Transform.Find("Toggle")!.GetComponent<RectTransform>()!, corners);
        var covered = new List<string>();
        foreach (var canvas in Canvas.SortedCanvases)
        {
            // The overlay's own canvas is left out, since the button would otherwise be reported
            // as covering itself.
            if (!canvas.IsActiveAndEnabled || canvas.SceneObject == overlay.SceneObject || canvas.RenderMode == CanvasRenderMode.WorldSpace)
            {
                continue;
            }

            foreach (ref readonly var e in canvas.DrawList.Entries)
            {
                if (!e.IsVisible)
                {
                    continue;
                }

                var box = Drawn(e);
                // A backdrop must reach all four window edges: at 900x600 a box of (0,0)-(900,600)
                // is exempt, but (0,0)-(900,599) is still tested for overlap.
                var backdrop = box.Left <= 0f && box.Bottom <= 0f && box.Right >= width && box.Top >= height;
                // The comparisons are strict, so a box that only touches the button's edge does
                // not count as covered.
                if (!backdrop && box.Left < button.Right && box.Right > button.Left && box.Bottom < button.Top && box.Top > button.Bottom)
                {
                    covered.Add($"{e.Graphic.SceneObject.Name} ({box.Left:0},{box.Bottom:0})-({box.Right:0},{box.Top:0})");
                }
            }
        }

        Assert.True(covered.Count == 0, $"the console button ({button.Left:0},{button.Bottom:0})-({button.Right:0},{button.Top:0}) covers: {string.Join(", ", covered)}");
    }

    private static (float Left, float Bottom, float Right, float Top) Drawn(in DrawEntry e)
    {
        // The bounds start inverted so that the first vertex sets all four. A mesh without
        // vertices keeps left at float.MaxValue, which is neither a backdrop nor left of the
        // button's right edge, so it is never reported.
        var (left, bottom, right, top) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        foreach (var v in e.Mesh.Vertices)
        {
            // Vertices are in the graphic's local space; the entry's matrix brings them into the
            // space of the button's box.
            var p = e.LocalToWorld.MultiplyPoint3x4(v.position);
            (left, bottom, right, top) = (MathF.Min(left, p.x), MathF.Min(bottom, p.y), MathF.Max(right, p.x), MathF.Max(top, p.y));
        }

        return (left, bottom, right, top);
    }

    /// <summary>
    /// Overwrites the caller's array and returns plain numbers, so the array can be reused without
    /// changing an earlier result.
    /// </summary>
    private static (float Left, float Bottom, float Right, float Top) Box(RectTransform rect, Vector3[] corners)
    {
        rect.GetWorldCorners(corners);
        return (MathF.Min(corners[0].x, corners[2].x), MathF.Min(corners[0].y, corners[2].y), MathF.Max(corners[0].x, corners[2].x), MathF.Max(corners[0].y, corners[2].y));
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheLoadingScreenWithItsBarFitsTheWindow(int width, int height)
    {
        // A download at 40 %: the bar, its caption and the tips show.
        var shot = LaunchDialogShot.Render($"loading-{width}x{height}", "en", () =>
        {
            // As the download shows it, without starting one.
            UILoading.Instance!.progress!.SetActive(true);
            // Both pairs, 4 of 10 and 400 of 1000, come to the same 40 %; keep them in step when
            // changing the picture.
            UILoading.Instance.OnDownloadProgressUpdateFunction(10, 4, 1000, 400);
        }, width: width, height: height);
        Assert.Equal((width, height), (shot.Image.Width, shot.Image.Height));
        NothingCutOff(width, height);
        ReferenceImage.AssertLooksLike(shot.Image, $"loading-{width}x{height}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheNetworkErrorDialogFitsTheWindow(int width, int height)
    {
        var shot = LaunchDialogShot.Render($"dialog-{width}x{height}", "en", () => UIPAlertDialog.ShowDialog(
            LanguageStaticText.GetLanguageText("txt_neterror"),
            UIPAlertDialog.BtnType.Confirm,
            LanguageStaticText.GetLanguageText("txt_tips"),
            LanguageStaticText.GetLanguageText("txt_confirm"),
            LanguageStaticText.GetLanguageText("txt_cancel"),
            null,
            null,
            null), width: width, height: height);
        NothingCutOff(width, height);
        ReferenceImage.AssertLooksLike(shot.Image, $"dialog-{width}x{height}");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheGameScreenFitsTheWindow(int width, int height)
    {
        using var harness = LaunchHarness.Create();
        // The new game's board and orders are seeded from the server's clock: a fixed clock gives the same game.
        harness.Servers.Game!.SetPolicy(harness.Servers.Game.Policy with { ServerTime = 1_800_000_000 });
        harness.Launch();
        harness.StepUntil(() => harness.Logged().Any(e => e.Message.StartsWith("GameScreen: logged in", StringComparison.Ordinal)));
        // Uses the state's folder explicitly, because creating the harness has pointed
        // AppFacts.PersistentDataPath at its own root.
        var path = Path.Combine(state.DataFolder, "game.png");
        // The fixed frame step and frame count make animations reach the same point on each run,
        // which the picture comparison needs. The block ends before the file is read, so the host
        // is disposed by then.
        using (var host = new DesktopHost(new DesktopOptions { Width = width, Height = height, Frames = 4, ScreenshotPath = path, Resizable = false, FixedFrameStep = 1f / 60f }) { Renderer = new FrameRenderer() })
        {
            host.Open();
            // One frame runs with the window open before the checks, so they see canvases updated
            // for it and not those left by StepUntil, which ran before this host existed.
            harness.Step();
            NothingCutOff(width, height);
            ConsoleButtonCoversNothing(width, height);
            host.Run(harness.Loop);
        }

        // Asking for four channels gives RGBA pixels whatever channel layout the PNG was saved
        // with.
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        ReferenceImage.AssertLooksLike(image, $"game-{width}x{height}");
    }
}
