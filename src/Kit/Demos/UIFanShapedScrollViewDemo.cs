/*
 * Sets up a looping fan of numbered cards and exposes the view through View, which is null until
 * Build has run. Build adds the view and its companion component, makes one card with a text child
 * as the template, then gives the view its geometry, scale curve, item count and template.
 */
using DuzeRuv.DERIZed;
using Engine;
using Engine.Demos;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>Thirty numbered cards on a looping clockwise fan from 150 to 30 degrees; drag about the centre or use the wheel to turn it.</summary>
public sealed class UIFanShapedScrollViewDemo : DemoScene
{
    public override string Title => "Kit: fan-shaped scroll view";

    /// <summary>The view the scene builds (for tests).</summary>
    public UIFanShapedScrollView? View { get; private set; }

    public override void Build()
    {
        var canvas = DemoKit.Canvas();
        var root = canvas.Transform;
        DemoKit.Label(root, "Drag about the centre", new Vector2(640, 80), new Vector2(0, 620), 40, Color.White);

        var view = DemoKit.Add<UIFanShapedScrollView>(root, "FanView", new Vector2(700, 900), new Vector2(0, 0));
        view.SceneObject.AddComponent<UIFanShapedScrollViewTest>();

        var card = DemoKit.Add<Image>(view.Transform, "Template", new Vector2(120, 120), Vector2.Zero);
        card.Sprite = DemoKit.PanelSprite(new Color32(250, 190, 60, 255), new Color32(200, 110, 20, 255));
        card.ImageType = Image.Type.Sliced;
        var label = DemoKit.Add<Text>(card.Transform, "Text", new Vector2(120, 120), Vector2.Zero);
        label.Font = DemoKit.Font;
        label.FontSize = 48;
        label.Alignment = TextAnchor.MiddleCenter;
        label.Color = new Color(0.2f, 0.1f, 0f, 1f);
        // Text and card both ignore raycasts, so they do not catch the pointer in front of the
        // view.
        label.RaycastTarget = false;
        card.RaycastTarget = false;

        view.center = new Vector2(0, -250);
        view.axis = new Vector2(600, 600);
        // The fan starts at 150 degrees and spans 120 clockwise, ending at 150 - 120 = 30.
        view.beginAngleOffset = 150;
        view.initAngleOffset = 150;
        view.fanShapedAngle = 120;
        // At these scales the 120-unit card measures 144 at both ends of the curve and 72 in the
        // middle.
        view.curveScale = new Curve(new Keyframe(0f, 1.2f), new Keyframe(0.5f, 0.6f), new Keyframe(1f, 1.2f));
        view.loop = true;
        view.numItems = 30;
        // 120 / 30 makes four gaps across the fan, while thirty cards take up 900 degrees, far
        // more than fit at once.
        view.spacingAngle = 30;
        view.template = (RectTransform)card.Transform;
        View = view;
    }
}
