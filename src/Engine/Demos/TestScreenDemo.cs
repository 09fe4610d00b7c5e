using Engine.UI;

namespace Engine.Demos;

/// <summary>
/// The desktop test screen: sliced and plain images, Latin and Cyrillic text, a rectangle mask that clips
/// an oversized picture, and a button (press it to see its pressed colour).
/// </summary>
public sealed class TestScreenDemo : DemoScene
{
    /// <summary>The button's colour while pressed.</summary>
    public static readonly Color PressedColor = new(0.85f, 0.35f, 0.1f, 1f);

    /// <summary>The button's colour once clicked (it stays selected until something else is).</summary>
    public static readonly Color SelectedColor = new(0.2f, 0.45f, 0.85f, 1f);

    public override string Title => "Desktop test screen";

    /// <summary>The button, for tests that press it.</summary>
    public Button? Button { get; private set; }

    /// <summary>The mask, for tests that check its clipping.</summary>
    public RectMask? Mask { get; private set; }

    public override void Build()
    {
        var canvas = DemoKit.Canvas();
        var root = canvas.Transform;
        var background = DemoKit.Background(root);
        background.Color = new Color(0.09f, 0.1f, 0.16f, 1f);

        DemoKit.Label(root, "Test screen", new Vector2(680, 90), new Vector2(0, 660), 60, Color.White);
        DemoKit.Label(root, "Latin: The quick brown fox", new Vector2(680, 60), new Vector2(0, 560), 34, new Color(0.8f, 0.9f, 1f, 1f));
        DemoKit.Label(root, "Кириллица: Съешь же ещё", new Vector2(680, 60), new Vector2(0, 500), 34, new Color(1f, 0.85f, 0.6f, 1f));

        var panel = DemoKit.Add<Image>(root, "Panel", new Vector2(600, 300), new Vector2(0, 260));
        panel.Sprite = DemoKit.PanelSprite(new Color32(235, 238, 245, 255), new Color32(110, 130, 190, 255));
        panel.ImageType = Image.Type.Sliced;
        for (var i = 0; i < 3; i++)
        {
            var swatch = DemoKit.Add<Image>(panel.Transform, $"Swatch{i}", new Vector2(140, 140), new Vector2(-180 + (i * 180), 0));
            swatch.Sprite = DemoKit.PanelSprite(
                i switch { 0 => new Color32(230, 80, 80, 255), 1 => new Color32(80, 200, 120, 255), _ => new Color32(80, 140, 240, 255) },
                new Color32(40, 40, 60, 255));
            swatch.ImageType = Image.Type.Sliced;
        }

        // The mask window is 400 x 200; the picture inside is twice as wide and tall and is cut at the window's edges.
        var window = DemoKit.Add<Image>(root, "MaskWindow", new Vector2(400, 200), new Vector2(0, -80));
        window.Color = new Color(0.2f, 0.22f, 0.3f, 1f);
        Mask = window.SceneObject.AddComponent<RectMask>();
        var picture = DemoKit.Add<RawImage>(window.Transform, "Clipped", new Vector2(800, 400), Vector2.Zero);
        picture.Texture = DemoKit.Checker(8, 25, new Color32(250, 210, 70, 255), new Color32(60, 170, 200, 255), TextureWrapMode.Clamp);

        var button = DemoKit.Add<Image>(root, "Button", new Vector2(360, 110), new Vector2(0, -400));
        button.Sprite = DemoKit.PanelSprite(new Color32(255, 255, 255, 255), new Color32(200, 200, 200, 255));
        button.ImageType = Image.Type.Sliced;
        Button = button.SceneObject.AddComponent<Button>()!;
        var colors = ColorBlock.DefaultColorBlock;
        colors.normalColor = new Color(0.25f, 0.55f, 0.95f, 1f);
        colors.highlightedColor = new Color(0.35f, 0.65f, 1f, 1f);
        colors.pressedColor = PressedColor;
        // A clicked button stays selected; the default selected tint is white, which hid the white label.
        colors.selectedColor = SelectedColor;
        colors.fadeDuration = 0f;
        Button.Colors = colors;
        Button.TargetGraphic = button;
        DemoKit.Label(button.Transform, "Press me / Нажми", new Vector2(340, 90), Vector2.Zero, 36, Color.White).RaycastTarget = false;
    }
}
