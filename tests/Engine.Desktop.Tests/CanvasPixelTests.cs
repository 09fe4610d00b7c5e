/*
 * Draws small canvases in a real window and checks the picture that comes back. A test passes a
 * build action to RenderHarness.Render, which makes a new loop and host, runs a few frames and
 * returns a Shot. Single pixels are then compared through Near, and the whole picture through
 * ReferenceImage. Textures made outside the build action outlive one window, which is what the
 * reload test relies on.
 */
using Engine.Testing;
using Engine;
using Engine.UI;

namespace Engine.Desktop.Tests;

public class CanvasPixelTests
{
    /// <summary>
    /// Compares red, green and blue separately, each within the tolerance, and leaves alpha out.
    /// The default of 6 leaves room for rounding.
    /// </summary>
    private static void Near((int R, int G, int B, int A) actual, (int R, int G, int B) expected, int tolerance = 6)
    {
        Assert.True(
            Math.Abs(actual.R - expected.R) <= tolerance && Math.Abs(actual.G - expected.G) <= tolerance && Math.Abs(actual.B - expected.B) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void AColouredQuadLandsWhereItsRectangleSays()
    {
        var shot = RenderHarness.Render(200, 300, canvas =>
        {
            // Centre anchors: the canvas centre is (100, 150); the quad spans x 50..90 and y 170..210 from the bottom.
            var image = RenderHarness.Add<RawImage>(canvas.Transform, "quad", new Vector2(40, 40), new Vector2(-30, 40));
            image.Color = new Engine.Color(0f, 1f, 0f, 1f);
        });

        Assert.Equal(1, shot.DrawCalls);
        // At counts y from the top, so a height of 190 from the bottom is row 110. The three
        // samples are the quad's centre, a point 5 pixels left of its edge at x 50, and one 10
        // pixels below its edge at y 170; the last two must show the black background.
        Near(shot.At(70, 300 - 190), (0, 255, 0));
        Near(shot.At(45, 300 - 190), (0, 0, 0));
        Near(shot.At(70, 300 - 160), (0, 0, 0));
        Assert.Equal(1, shot.DrawCalls);
        ReferenceImage.AssertLooksLike(shot.Image, "canvas-quad");
    }

    [Fact]
    public void AHalfTransparentQuadBlendsOverTheOneBelowIt()
    {
        var shot = RenderHarness.Render(100, 100, canvas =>
        {
            RenderHarness.Add<RawImage>(canvas.Transform, "below", new Vector2(60, 60), Vector2.Zero).Color = new Engine.Color(1f, 0f, 0f, 1f);
            RenderHarness.Add<RawImage>(canvas.Transform, "above", new Vector2(60, 60), Vector2.Zero).Color = new Engine.Color(0f, 0f, 1f, 0.5f);
        });

        // Half of blue over opaque red leaves about 127.5 in both channels, whichever way it is
        // rounded.
        Near(shot.At(50, 50), (128, 0, 128), 8);
        ReferenceImage.AssertLooksLike(shot.Image, "canvas-blend");
    }
    [Fact]
    public void AnAlphaOnlyTextureDrawsExactlyLikeWhiteWithThatAlpha()
    {
        // Four bands of alpha (0, 85, 170, 255) from left to right, once kept one byte a pixel, once as white RGBA.
        static Texture2D Bands(TextureFormat format)
        {
            // Point filtering keeps the band edges hard when 8 texels are stretched over 80
            // pixels, so each band is a flat 20 pixels wide.
            var t = new Texture2D(8, 2, format) { FilterMode = FilterMode.Point };
            for (var x = 0; x < 8; x++)
            {
                for (var y = 0; y < 2; y++)
                {
                    // The integer division comes first and pairs the columns: x = 5 gives 2 * 85 =
                    // 170, then 170 / 255 as the alpha.
                    t.SetPixel(x, y, new Engine.Color(1f, 1f, 1f, x / 2 * 85 / 255f));
                }
            }

            t.Apply();
            return t;
        }

        RenderHarness.Shot Draw(TextureFormat format) => RenderHarness.Render(80, 40, canvas =>
        {
            var image = RenderHarness.Add<RawImage>(canvas.Transform, "bands", new Vector2(80, 40), Vector2.Zero);
            image.Texture = Bands(format);
            image.Color = new Engine.Color(1f, 0.5f, 0f, 1f);
        });

        var alpha = Draw(TextureFormat.Alpha8);
        var rgba = Draw(TextureFormat.RGBA32);
        Assert.Equal(8 * 2, Bands(TextureFormat.Alpha8).RawData.Length);
        Near(alpha.At(5, 20), (0, 0, 0));
        // x 45 falls in the third band, with alpha 170: the tint (255, 128, 0) over black becomes
        // about (170, 85, 0).
        Near(alpha.At(45, 20), (170, 85, 0));
        Near(alpha.At(75, 20), (255, 128, 0));
        ReferenceImage.AssertLooksLike(alpha.Image, rgba.Image, "canvas-alpha8-vs-rgba", tolerance: 2, allowedShare: 0);
        ReferenceImage.AssertLooksLike(alpha.Image, "canvas-alpha8");
    }
    [Fact]
    public void ATextureThatGaveUpItsPixelsIsDrawnAgainByANewDeviceFromItsReload()
    {
        var reloads = 0;
        var bands = new Texture2D(8, 2) { FilterMode = FilterMode.Point };
        for (var x = 0; x < 8; x++)
        {
            bands.SetPixel(x, 0, new Engine.Color(1f, 1f, 1f, x / 2 * 85 / 255f));
            bands.SetPixel(x, 1, new Engine.Color(1f, 1f, 1f, x / 2 * 85 / 255f));
        }

        // The copy is taken while the pixels are still in memory, because the reload callback has
        // nothing else to restore them from.
        var original = bands.RawData.ToArray();
        bands.ReleasePixelsAfterUpload(() =>
        {
            reloads++;
            return original.ToArray();
        });
        bands.Apply();

        RenderHarness.Shot Draw() => RenderHarness.Render(80, 40, canvas =>
        {
            var image = RenderHarness.Add<RawImage>(canvas.Transform, "bands", new Vector2(80, 40), Vector2.Zero);
            image.Texture = bands;
            image.Color = new Engine.Color(1f, 0.5f, 0f, 1f);
        });

        var first = Draw();
        Assert.False(bands.HasPixelsInMemory);
        // The first upload uses the pixels that were still held, so the callback must not have run
        // yet.
        Assert.Equal(0, reloads);

        // A second window has a device of its own, which needs the pixels once more.
        var second = Draw();
        Assert.Equal(1, reloads);
        Assert.False(bands.HasPixelsInMemory);
        ReferenceImage.AssertLooksLike(second.Image, first.Image, "texture-reloaded", tolerance: 2, allowedShare: 0);
        // Same bands, size and tint as in the alpha-only test, so both share one reference
        // picture.
        ReferenceImage.AssertLooksLike(second.Image, "canvas-alpha8");
    }
}
