using DuzeRuv.DERIZed;
using Engine;
using Engine.Demos;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>Raw images simple, tiled, filled (a radial sweep and a half fill) and one that keeps texels at screen pixels.</summary>
public sealed class UIRawImageDemo : DemoScene
{
    public override string Title => "Kit: raw image with fill modes";

    /// <summary>The tiled image: a 64 x 64 checker over 256 x 128.</summary>
    public UIRawImage? Tiled { get; private set; }

    /// <summary>The radial image, a quarter filled from the bottom-left quarter.</summary>
    public UIRawImage? Radial { get; private set; }

    /// <summary>The half-filled radial-180 image.</summary>
    public UIRawImage? Half { get; private set; }

    /// <summary>The image that keeps one texel per screen pixel.</summary>
    public UITiledRawImage? PixelTiled { get; private set; }

    /// <summary>Whether the radial image sweeps its fill each frame (the gallery shows it moving; tests hold it).</summary>
    public bool Sweep { get; set; } = true;

    public override void Build()
    {
        var canvas = DemoKit.Canvas();
        var root = canvas.Transform;
        var checker = DemoKit.Checker(4, 16, new Color32(240, 240, 250, 255), new Color32(70, 90, 160, 255));
        DemoKit.Label(root, "UIRawImage", new Vector2(600, 80), new Vector2(0, 640), 46, Color.White);

        var simple = DemoKit.Add<UIRawImage>(root, "Simple", new Vector2(200, 200), new Vector2(-180, 420));
        simple.Texture = checker;

        Tiled = DemoKit.Add<UIRawImage>(root, "Tiled", new Vector2(256, 128), new Vector2(140, 420));
        Tiled.Texture = checker;
        Tiled.type = UIRawImage.Type.Tiled;

        Radial = DemoKit.Add<UIRawImage>(root, "Radial360", new Vector2(240, 240), new Vector2(-160, 120));
        Radial.Texture = checker;
        Radial.type = UIRawImage.Type.Filled;
        Radial.fillAmount = 0.25f;
        Radial.Color = new Color(0.55f, 0.9f, 0.6f, 1f);
        Radial.SceneObject.AddComponent<Sweeper>()!.Demo = this;

        Half = DemoKit.Add<UIRawImage>(root, "Radial180", new Vector2(240, 240), new Vector2(160, 120));
        Half.Texture = checker;
        Half.type = UIRawImage.Type.Filled;
        Half.fillMethod = UIRawImage.FillMethod.Radial180;
        Half.fillAmount = 0.5f;

        var bar = DemoKit.Add<UIRawImage>(root, "Horizontal", new Vector2(520, 60), new Vector2(0, -100));
        bar.Texture = checker;
        bar.type = UIRawImage.Type.Filled;
        bar.fillMethod = UIRawImage.FillMethod.Horizontal;
        bar.fillOrigin = (int)UIRawImage.OriginHorizontal.Right;
        bar.fillAmount = 0.7f;

        // The uv rectangle follows the rectangle's size, so the size is set once the texture is there.
        PixelTiled = DemoKit.Add<UITiledRawImage>(root, "PixelTiled", Vector2.One, new Vector2(0, -360));
        PixelTiled.Texture = checker;
        PixelTiled.RectTransform.SizeDelta = new Vector2(520, 300);
    }

    /// <summary>Turns the radial fill round once every four seconds.</summary>
    public sealed class Sweeper : Behaviour
    {
        public UIRawImageDemo? Demo { get; set; }

        protected override void Update()
        {
            if (Demo is { Sweep: true } && GetComponent<UIRawImage>() is { } image)
            {
                image.fillAmount = Mathx.Repeat(Clock.Time * 0.25f, 1f);
            }
        }
    }
}
