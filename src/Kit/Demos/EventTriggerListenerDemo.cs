using DuzeRuv.DERIZed;
using Engine;
using Engine.Demos;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>
/// Two listened panels: the upper one lights up on hover, darkens while pressed and counts its clicks;
/// the lower one sits on a switched-off button, so it reports hover and press as false and never clicks.
/// </summary>
public sealed class EventTriggerListenerDemo : DemoScene
{
    public static readonly Color Idle = new(0.25f, 0.5f, 0.9f, 1f);
    public static readonly Color Hovered = new(0.4f, 0.7f, 1f, 1f);
    public static readonly Color Pressed = new(0.1f, 0.25f, 0.55f, 1f);

    public override string Title => "Kit: event trigger listener";

    /// <summary>The listener of the upper, interactable panel.</summary>
    public UIEventTriggerListener? Active { get; private set; }

    /// <summary>The listener of the lower panel, on a button that is not interactable.</summary>
    public UIEventTriggerListener? Inactive { get; private set; }

    /// <summary>Clicks the upper panel has reported.</summary>
    public int Clicks { get; private set; }

    /// <summary>The last states the lower panel reported, as "hover/press" text.</summary>
    public string InactiveStates { get; private set; } = "-/-";

    public override void Build()
    {
        var canvas = DemoKit.Canvas();
        var root = canvas.Transform;
        DemoKit.Background(root).Color = new Color(0.1f, 0.11f, 0.16f, 1f);

        var upper = DemoKit.Add<Image>(root, "Listened", new Vector2(420, 180), new Vector2(0, 200));
        upper.Color = Idle;
        var clicks = DemoKit.Label(upper.Transform, "Clicks: 0", new Vector2(400, 80), Vector2.Zero, 40, Color.White);
        clicks.RaycastTarget = false;
        Active = UIEventTriggerListener.Get(upper.SceneObject);
        var hover = false;
        Active.onHover += (go, over) =>
        {
            hover = over;
            upper.Color = over ? Hovered : Idle;
        };
        Active.onPress += (go, down) => upper.Color = down ? Pressed : hover ? Hovered : Idle;
        Active.onClick += go =>
        {
            Clicks++;
            clicks.Content = "Clicks: " + Clicks;
        };

        var lower = DemoKit.Add<Image>(root, "Disabled", new Vector2(420, 180), new Vector2(0, -200));
        lower.Color = new Color(0.4f, 0.4f, 0.45f, 1f);
        var button = lower.SceneObject.AddComponent<Button>()!;
        button.TargetGraphic = lower;
        button.Interactable = false;
        var states = DemoKit.Label(lower.Transform, "hover -  press -", new Vector2(400, 80), Vector2.Zero, 34, Color.White);
        states.RaycastTarget = false;
        Inactive = UIEventTriggerListener.Get(lower.SceneObject);
        var lastHover = "-";
        var lastPress = "-";
        void Show()
        {
            InactiveStates = lastHover + "/" + lastPress;
            states.Content = "hover " + lastHover + "  press " + lastPress;
        }

        Inactive.onHover += (go, over) =>
        {
            lastHover = over ? "on" : "off";
            Show();
        };
        Inactive.onPress += (go, down) =>
        {
            lastPress = down ? "on" : "off";
            Show();
        };
        Inactive.onClick += go => InactiveStates = "clicked";
    }
}
