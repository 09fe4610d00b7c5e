/*
 * Lays out four samples on one canvas: a gradient panel, the same effect in its disabled look, a
 * letter-spaced label and a flipped picture. Build creates each graphic first and then adds the
 * effect component to its object, keeping that component in a property for later use. The label
 * draws with LabelFont, which is made on first use and shared through a static field.
 */
using DuzeRuv.DERIZed;
using Engine;
using Engine.Demos;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>A gradient panel in both looks, a label with letter spacing and a flipped picture.</summary>
public sealed class UIGradientDemo : DemoScene
{
    /// <summary>
    /// Outlives any one scene because it is static. LabelFont therefore checks that the engine
    /// object is still alive, not just that the reference is set, and makes a new font if it is
    /// not; it throws if none can be made.
    /// </summary>
    private static FontAsset? font;

    public override string Title => "Kit: gradient and text spacing";

    /// <summary>The vertical gradient in its normal look (200 x 200).</summary>
    public UIGradient? Gradient { get; private set; }

    /// <summary>The gradient shown in its disabled look.</summary>
    public UIGradient? Disabled { get; private set; }

    /// <summary>The spaced label: "SPACING" left-aligned at spacing 12.</summary>
    public UITextSpacing? Spacing { get; private set; }

    /// <summary>The picture flipped both ways.</summary>
    public UIFlippable? Flipped { get; private set; }

    /// <summary>A plain (bitmap) font for the legacy label.</summary>
    public static FontAsset LabelFont => font is not null && EngineObject.IsAlive(font)
        ? font
        : font = FontAsset.Create(new FontAssetSettings { Sources = ["DejaVuSans"], DistanceField = false, PointSize = 40, AtlasWidth = 512, AtlasHeight = 512, Characters = [] }, "demo label font")
            ?? throw new InvalidOperationException("No font could be made for the demo label.");

    public override void Build()
    {
        var canvas = DemoKit.Canvas();
        var root = canvas.Transform;
        DemoKit.Label(root, "UIGradient · UITextSpacing · UIFlippable", new Vector2(680, 80), new Vector2(0, 640), 34, Color.White);

        var panel = DemoKit.Add<Image>(root, "Gradient", new Vector2(200, 200), new Vector2(-170, 420));
        Gradient = panel.SceneObject.AddComponent<UIGradient>()!;
        Gradient.TopColor = new Color32(255, 210, 80, 255);
        Gradient.BottomColor = new Color32(200, 40, 90, 255);

        var grey = DemoKit.Add<Image>(root, "Disabled", new Vector2(200, 200), new Vector2(170, 420));
        Disabled = grey.SceneObject.AddComponent<UIGradient>()!;
        // No colours are set here, so this panel keeps the component's own.
        Disabled.SetEnableStatus(false);

        var label = DemoKit.Add<Text>(root, "Spaced", new Vector2(600, 80), new Vector2(0, 160));
        label.Font = LabelFont;
        label.FontSize = 40;
        label.Content = "SPACING";
        label.Alignment = TextAnchor.MiddleLeft;
        Spacing = label.SceneObject.AddComponent<UITextSpacing>()!;
        // The field is reached by its name as a string, so renaming m_fSpacing would not be caught
        // by the compiler.
        DemoFields.Set(Spacing, "m_fSpacing", 12f);

        var picture = DemoKit.Add<Image>(root, "Flipped", new Vector2(200, 200), new Vector2(0, -160));
        picture.Sprite = DemoKit.PanelSprite(new Color32(90, 200, 120, 255), new Color32(40, 140, 70, 255));
        // A quarter sweep stopped at 0.6 leaves a lopsided shape, which makes the flips visible.
        picture.ImageType = Image.Type.Filled;
        picture.Method = Image.FillMethod.Radial90;
        picture.FillAmount = 0.6f;
        Flipped = picture.SceneObject.AddComponent<UIFlippable>()!;
        // Flipping both ways turns (x, y) about the centre into (-x, -y), the same as a half turn.
        Flipped.horizontal = true;
        Flipped.vertical = true;
    }
}
