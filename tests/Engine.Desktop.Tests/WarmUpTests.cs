/*
 * Draws one small canvas in two separate runs, cold and after DesktopHost.WarmUp, and compares
 * both the pictures and the number of texture uploads. FirstFrame builds the world, opens the host
 * one way or the other, and reads the upload counter on either side of a one-frame run. The pairs
 * returned by Build tell the warm-up what the canvas is going to draw.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using StbImageSharp;

namespace Engine.Desktop.Tests;

public class WarmUpTests
{
    /// <summary>A grey backdrop, a white image and a textured one, clear of the window's corners.</summary>
    private static (Material Material, Texture? Texture)[] Build()
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas)).GetComponent<Canvas>()!;
        var texture = new Texture2D(16, 16) { FilterMode = FilterMode.Bilinear };
        for (var y = 0; y < 16; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                // The largest value is 15 * 16 = 240, so the casts lose nothing and each texel has
                // its own colour.
                texture.SetPixel(x, y, new Color32((byte)(x * 16), (byte)(y * 16), 200, 255));
            }
        }

        texture.Apply();
        RenderHarness.Add<Image>(canvas.Transform, "plain", new Vector2(40, 30), new Vector2(-20, 0)).Color = new Color(0.2f, 0.6f, 0.3f, 1f);
        var textured = RenderHarness.Add<Image>(canvas.Transform, "textured", new Vector2(32, 32), new Vector2(25, 0));
        textured.Sprite = Sprite.Create(texture, new Rect(0, 0, 16, 16), new Vector2(0.5f, 0.5f));
        // These pairs have to cover both textures the canvas uses; one left out would be uploaded
        // during the first frame and break the warm count of (2, 2).
        return [(Graphic.DefaultGraphicMaterial, Graphic.WhiteTexture), (Graphic.DefaultGraphicMaterial, texture)];
    }

    private static (ImageResult Image, int UploadsBefore, int UploadsAfter) FirstFrame(bool warmUp)
    {
        var path = Path.Combine(Path.GetTempPath(), $"warm-{Guid.NewGuid():N}.png");
        var loop = new EngineLoop();
        AppFacts.ScreenWidth = 120;
        AppFacts.ScreenHeight = 90;
        var draws = Build();
        int before, after;
        using (var host = new DesktopHost(new DesktopOptions { Width = 120, Height = 90, Frames = 1, ScreenshotPath = path, Resizable = false, FeedWindowInput = false }) { Renderer = new FrameRenderer() })
        {
            if (warmUp)
            {
                host.WarmUp(draws);
            }
            else
            {
                // Opening explicitly makes the device exist, so its counter can be read before the
                // run in the cold case too.
                host.Open();
            }

            before = host.Device!.TextureUploads;
            host.Run(loop);
            after = host.Device!.TextureUploads;
        }

        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlueAlpha);
        File.Delete(path);
        return (image, before, after);
    }

    [Fact]
    public void AWarmedUpFirstFrameUploadsNoTextureAgainAndShowsTheSamePicture()
    {
        var cold = FirstFrame(warmUp: false);
        var warm = FirstFrame(warmUp: true);

        Assert.Equal((0, 2), (cold.UploadsBefore, cold.UploadsAfter));
        Assert.Equal((2, 2), (warm.UploadsBefore, warm.UploadsAfter));
        // The warm-up draws over the top-left pixel; the first frame shows none of it.
        Assert.Equal(cold.Image.Data, warm.Image.Data);
        Assert.Equal((0, 0, 0), (warm.Image.Data[0], warm.Image.Data[1], warm.Image.Data[2]));
    }
}
