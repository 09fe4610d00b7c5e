/*
 * Compares five rounded images: an ellipse, a rounded rectangle, a plain one, a filled one and a
 * sliced one. Build paints one striped picture with Picture and shares it between the first four,
 * while the sliced panel gets a panel sprite. The clip settings are written by field name through
 * DemoFields, so those strings must match the component's fields. The ellipse, rounded rectangle
 * and sliced image are kept in properties.
 */
using DuzeRuv.DERIZed;
using Engine;
using Engine.Demos;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>One picture clipped to an ellipse and to a rounded rectangle, beside the plain, sliced and filled kinds.</summary>
public sealed class UIRoundedImageDemo : DemoScene
{
    public override string Title => "Kit: rounded image";

    /// <summary>The ellipse: 300 x 200, 36 segments.</summary>
    public UIRoundedImage? Ellipse { get; private set; }

    /// <summary>The rounded rectangle: 300 x 200, radii 40 x 40, 9 triangles per corner.</summary>
    public UIRoundedImage? RoundedRectangle { get; private set; }

    /// <summary>The sliced panel.</summary>
    public UIRoundedImage? Sliced { get; private set; }

    public override void Build()
    {
        var canvas = DemoKit.Canvas();
        var root = canvas.Transform;
        DemoKit.Label(root, "UIRoundedImage", new Vector2(600, 80), new Vector2(0, 640), 46, Color.White);
        var picture = Picture();

        Ellipse = DemoKit.Add<UIRoundedImage>(root, "Ellipse", new Vector2(300, 200), new Vector2(-170, 400));
        Ellipse.Sprite = picture;
        DemoFields.Set(Ellipse, "m_clipType", UIRoundedImage.ClipType.Rounded);

        RoundedRectangle = DemoKit.Add<UIRoundedImage>(root, "RoundedRectangle", new Vector2(300, 200), new Vector2(170, 400));
        RoundedRectangle.Sprite = picture;
        DemoFields.Set(RoundedRectangle, "m_clipType", UIRoundedImage.ClipType.RoundedRectangle);
        // Corner radii of 40 leave straight edges of 300 - 80 = 220 and 200 - 80 = 120.
        DemoFields.Set(RoundedRectangle, "m_v2Size", new Vector2(40, 40));

        // No clip type is set, so this one shows the component's default.
        var plain = DemoKit.Add<UIRoundedImage>(root, "Plain", new Vector2(300, 200), new Vector2(-170, 120));
        plain.Sprite = picture;

        var filled = DemoKit.Add<UIRoundedImage>(root, "Filled", new Vector2(200, 200), new Vector2(170, 120));
        filled.Sprite = picture;
        filled.ImageType = Image.Type.Filled;
        filled.FillAmount = 0.7f;

        Sliced = DemoKit.Add<UIRoundedImage>(root, "Sliced", new Vector2(560, 200), new Vector2(0, -180));
        Sliced.Sprite = DemoKit.PanelSprite(new Color32(250, 190, 60, 255), new Color32(200, 110, 20, 255));
        Sliced.ImageType = Image.Type.Sliced;
    }

    // Stripes and a ring, so clipping and uv mapping both show.
    private static Sprite Picture()
    {
        // The same 3:2 shape as the 300 x 200 images, so the ring stays round there; the square
        // filled image squeezes it.
        const int w = 96, h = 64;
        var tex = new Texture2D(w, h) { FilterMode = Engine.FilterMode.Bilinear };
        var pixels = new Color32[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var dx = x - w / 2f;
                var dy = y - h / 2f;
                // True from just over 18 to just under 26 texels from the centre (48, 32), which
                // fits inside the half height of 32. Pixel (70, 32) lies at 22, in the middle of
                // the ring.
                var ring = MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - 22f) < 4f;
                // The ring is tested first, so it lies over the stripes. Whole-number division
                // makes stripes eight texels wide: x = 10 gives 1, an odd stripe, in the darker
                // blue.
                pixels[y * w + x] = ring ? new Color32(255, 230, 90, 255)
                    : (x / 8 % 2 == 0) ? new Color32(60, 140, 220, 255) : new Color32(40, 90, 170, 255);
            }
        }

        tex.SetPixels32(pixels);
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f));
    }
}
