using DuzeRuv.DERIZed;
using Engine;
using Engine.Demos;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>
/// One button of each kind, top to bottom: colour, offset, rotation, scale, and an activation button
/// that switches the badge beside it on and off; a sixth colour button is switched off from the start.
/// </summary>
public sealed class ButtonFamilyDemo : DemoScene
{
    /// <summary>Design positions (relative to the canvas centre) of the buttons, in the order built.</summary>
    public static readonly Vector2[] Positions =
    {
        new(0, 500), new(0, 300), new(0, 100), new(0, -100), new(-100, -300), new(0, -500),
    };

    public override string Title => "Kit: button family";

    public UIButtonColor? ColorButton { get; private set; }

    public UIButtonOffset? OffsetButton { get; private set; }

    public UIButtonRotation? RotationButton { get; private set; }

    public UIButtonScale? ScaleButton { get; private set; }

    public UIButtonActive? ActiveButton { get; private set; }

    public UIButtonColor? DisabledButton { get; private set; }

    /// <summary>The object the activation button switches.</summary>
    public SceneObject? Badge { get; private set; }

    public override void Build()
    {
        var canvas = DemoKit.Canvas();
        var root = canvas.Transform;
        DemoKit.Background(root).Color = new Color(0.1f, 0.11f, 0.16f, 1f);

        ColorButton = Make<UIButtonColor>(root, "Colour", 0, Color.White);
        OffsetButton = Make<UIButtonOffset>(root, "Offset", 1, new Color(0.3f, 0.6f, 1f, 1f));
        OffsetButton.hover = new Vector3(0, 8, 0);
        OffsetButton.pressed = new Vector3(0, -12, 0);
        RotationButton = Make<UIButtonRotation>(root, "Rotation", 2, new Color(0.95f, 0.6f, 0.2f, 1f));
        RotationButton.hover = new Vector3(0, 0, 4);
        RotationButton.pressed = new Vector3(0, 0, -8);
        ScaleButton = Make<UIButtonScale>(root, "Scale", 3, new Color(0.35f, 0.8f, 0.45f, 1f));
        ScaleButton.hover = new Vector3(1.05f, 1.05f, 1f);

        var badge = DemoKit.Add<Image>(root, "Badge", new Vector2(120, 120), new Vector2(220, -300));
        badge.Color = new Color(1f, 0.85f, 0.2f, 1f);
        Badge = badge.SceneObject;
        ActiveButton = Make<UIButtonActive>(root, "Hide badge", 4, new Color(0.8f, 0.4f, 0.8f, 1f));
        ActiveButton.tweenTarget = Badge.Transform;
        ActiveButton.state = false;

        // Added to an inactive object and switched off, so it is created in the disabled state.
        var off = DemoKit.Add<Image>(root, "Switched off", new Vector2(360, 130), Positions[5]);
        off.Color = Color.White;
        off.SceneObject.SetActive(false);
        DisabledButton = off.SceneObject.AddComponent<UIButtonColor>()!;
        DisabledButton.Enabled = false;
        off.SceneObject.SetActive(true);
        Caption(off.Transform, "Switched off");
    }

    private static T Make<T>(Transform root, string name, int slot, Color color) where T : UIButton
    {
        var image = DemoKit.Add<Image>(root, name, new Vector2(360, 130), Positions[slot]);
        image.Sprite = DemoKit.PanelSprite(new Color32(255, 255, 255, 255), new Color32(200, 200, 210, 255));
        image.ImageType = Image.Type.Sliced;
        image.Color = color;
        Caption(image.Transform, name);
        return image.SceneObject.AddComponent<T>()!;
    }

    private static void Caption(Transform parent, string text) =>
        DemoKit.Label(parent, text, new Vector2(340, 80), Vector2.Zero, 38, new Color(0.1f, 0.1f, 0.15f, 1f)).RaycastTarget = false;
}
