/*
 * Renders small canvases off a callback and checks draw call counts and single pixels, then
 * compares the whole picture with a stored reference. The direct checks say what went wrong; the
 * reference catches the rest. Covered are batching of sprites from one atlas, nine-slice borders
 * and text outlines.
 */
using Engine.Testing;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Desktop.Tests;

public class BatchingAndTextTests
{
    /// <summary>
    /// A 64 x 64 texture with an orange left half and a blue right half. The index modulo 64 is the
    /// column, so pixel 70 is column 6 of the second row and orange.
    /// </summary>
    private static Texture2D Atlas()
    {
        var atlas = new Texture2D(64, 64);
        var pixels = new Color32[64 * 64];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = (i % 64) < 32 ? new Color32(255, 200, 0, 255) : new Color32(0, 120, 255, 255);
        }

        atlas.SetPixels32(pixels);
        atlas.Apply();
        return atlas;
    }

    [Fact]
    public void FiveHundredImagesOfOneAtlasAreAHandfulOfDrawCalls()
    {
        var shot = RenderHarness.Render(450, 975, canvas =>
        {
            var atlas = Atlas();
            var left = Sprite.Create(atlas, new Rect(0, 0, 32, 64), new Vector2(0.5f, 0.5f), 100f, Vector4.Zero);
            var right = Sprite.Create(atlas, new Rect(32, 0, 32, 64), new Vector2(0.5f, 0.5f), 100f, Vector4.Zero);
            for (var i = 0; i < 500; i++)
            {
                // Lays out 20 columns by 25 rows: x runs from -210 to 208 and y from -470 to 442.
                // Steps of 22 and 38 around images of 20 x 36 leave a gap of 2, so no image
                // overlaps another.
                var x = (i % 20 * 22) - 210;
                var y = (i / 20 * 38) - 470;
                var image = RenderHarness.Add<Image>(canvas.Transform, $"i{i}", new Vector2(20, 36), new Vector2(x, y));
                // Neighbours alternate between the two sprites, so the count stays low only if a
                // change of sprite within one texture does not start a new call.
                image.Sprite = i % 2 == 0 ? left : right;
            }
        });

        Assert.InRange(shot.DrawCalls, 1, 4);
        // The first image (bottom-left) shows the left half of the atlas.
        var (r, g, b, _) = shot.At(15, 975 - 20);
        // The first image is centred 210 left of and 470 below the middle of the 450 x 975 canvas,
        // so it spans x 5 to 25. At counts rows from the top, hence 975 - 20 for a point 20 above
        // the bottom.
        Assert.True(r > 240 && g > 190 && b < 20, $"got {(r, g, b)}");
        ReferenceImage.AssertLooksLike(shot.Image, "atlas-500-images");
    }

    [Fact]
    public void ASlicedImageKeepsItsBordersAndStretchesItsCentre()
    {
        var shot = RenderHarness.Render(200, 200, canvas =>
        {
            // Point filtering keeps the red border and white centre from blending where the centre
            // is stretched, so the exact colour checks hold.
            var tex = new Texture2D(12, 12) { FilterMode = FilterMode.Point };
            var pixels = new Color32[144];
            for (var y = 0; y < 12; y++)
            {
                for (var x = 0; x < 12; x++)
                {
                    // Columns and rows 0 to 3 and 8 to 11 are red, which leaves a white 4 x 4
                    // centre and matches the sprite border of 4 on each side.
                    var border = x < 4 || x >= 8 || y < 4 || y >= 8;
                    pixels[(y * 12) + x] = border ? new Color32(255, 0, 0, 255) : new Color32(255, 255, 255, 255);
                }
            }

            tex.SetPixels32(pixels);
            tex.Apply();
            var sprite = Sprite.Create(tex, new Rect(0, 0, 12, 12), new Vector2(0.5f, 0.5f), 100f, new Vector4(4, 4, 4, 4));
            var image = RenderHarness.Add<Image>(canvas.Transform, "sliced", new Vector2(120, 120), Vector2.Zero);
            image.Sprite = sprite;
            image.ImageType = Image.Type.Sliced;
            image.PixelsPerUnitMultiplier = 100f / 100f;
        });

        // The image spans 40..160; the borders stay 4 pixels wide (ppu 100 against the canvas's 100).
        Assert.Equal((255, 0, 0), Rgb(shot.At(42, 100)));
        // Ten pixels in from the left edge is past a 4 pixel border. Plain stretching from 12 to
        // 120 would make the border 40 wide and this pixel red.
        Assert.Equal((255, 255, 255), Rgb(shot.At(50, 100)));
        Assert.Equal((255, 255, 255), Rgb(shot.At(100, 100)));
        Assert.Equal((255, 0, 0), Rgb(shot.At(158, 158)));
        Assert.Equal((0, 0, 0), Rgb(shot.At(20, 100)));
        ReferenceImage.AssertLooksLike(shot.Image, "sliced-image");
    }

    private static (int, int, int) Rgb((int R, int G, int B, int A) p) => (p.R, p.G, p.B);

    /// <summary>
    /// Counts strongly red pixels. White text and its grey edges have equal channels and cannot
    /// match, so plain text gives 0.
    /// </summary>
    private static int CountReddish(RenderHarness.Shot shot)
    {
        var n = 0;
        for (var y = 0; y < shot.Image.Height; y++)
        {
            for (var x = 0; x < shot.Image.Width; x++)
            {
                var (r, g, b, _) = shot.At(x, y);
                if (r > 150 && g < 80 && b < 80)
                {
                    n++;
                }
            }
        }

        return n;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OutlinedTextDrawsAnOutlineThatPlainTextDoesNot(bool outline)
    {
        var shot = RenderHarness.Render(300, 120, canvas =>
        {
            var font = FontAsset.Create(new FontAssetSettings { Sources = ["DejaVu Sans Bold"], PointSize = 36, AtlasWidth = 512, AtlasHeight = 512 }, "test font")!;
            var label = RenderHarness.Add<RichText>(canvas.Transform, "label", new Vector2(280, 100), Vector2.Zero);
            label.Font = font;
            label.FontSize = 48;
            label.Content = "Ab Жд";
            label.Color = Engine.Color.White;
            if (outline)
            {
                var material = label.FontMaterial!;
                material.EnableKeyword(RichText.OutlineKeyword);
                material.SetFloat(RichText.OutlineWidthProperty, 0.3f);
                material.SetColor(RichText.OutlineColorProperty, new Engine.Color(1f, 0f, 0f, 1f));
            }
        });

        var red = CountReddish(shot);
        // White is counted in both cases, so a label that draws nothing cannot pass the plain case
        // by having no red.
        var white = 0;
        for (var y = 0; y < shot.Image.Height; y++)
        {
            for (var x = 0; x < shot.Image.Width; x++)
            {
                var (r, g, b, _) = shot.At(x, y);
                if (r > 200 && g > 200 && b > 200)
                {
                    white++;
                }
            }
        }

        Assert.True(white > 300, $"only {white} white pixels: the text did not draw");
        if (outline)
        {
            Assert.True(red > 200, $"only {red} outline pixels");
        }
        else
        {
            Assert.Equal(0, red);
        }

        ReferenceImage.AssertLooksLike(shot.Image, outline ? "text-outline" : "text-plain");
    }
}
