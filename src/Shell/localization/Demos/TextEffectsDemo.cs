using Engine;
using Engine.Demos;
using Engine.UI;
using MyGame.TMP;

namespace Shell.Demos;

/// <summary>
/// Labels with outlines and underlays from the shared effect materials (two of them share one), and a panel
/// whose labels and outlines turn gray and back every 1.5 seconds.
/// </summary>
public sealed class TextEffectsDemo : DemoScene
{
    /// <summary>Seconds between two switches of the gray panel.</summary>
    public const float GrayPeriod = 1.5f;

    public override string Title => "Shell: text material effects";

    public TMPEffect Outlined { get; private set; } = null!;

    /// <summary>A second label with the same font and settings as <see cref="Outlined"/>.</summary>
    public TMPEffect Twin { get; private set; } = null!;

    public TMPEffect Underlaid { get; private set; } = null!;

    public TMPEffect Plain { get; private set; } = null!;

    public TMPGray Gray { get; private set; } = null!;

    /// <summary>The labels of the gray panel, with their outline.</summary>
    public TMPEffect GrayOutlined { get; private set; } = null!;

    public RichText GrayLabel { get; private set; } = null!;

    public override void Build()
    {
        var root = DemoKit.Canvas().Transform;
        var background = DemoKit.Background(root);
        background.Color = new Color(0.75f, 0.78f, 0.85f, 1f);
        DemoKit.Label(root, "Text material effects", new Vector2(680, 80), new Vector2(0, 640), 48, new Color(0.1f, 0.1f, 0.2f, 1f));

        Outlined = Effect(root, "Outline", new Vector2(0, 480), new Color(1f, 0.85f, 0.2f, 1f));
        Outlined.color = new Color(0.6f, 0.1f, 0f, 1f);
        Outlined.size = 0.25f;
        Twin = Effect(root, "Same outline", new Vector2(0, 380), new Color(1f, 1f, 1f, 1f));
        Twin.color = Outlined.color;
        Twin.size = Outlined.size;
        Underlaid = Effect(root, "Underlay", new Vector2(0, 280), new Color(0.3f, 0.8f, 1f, 1f));
        Underlaid._underlayEnable = true;
        Underlaid._underlayColor = new Color(0f, 0f, 0f, 0.6f);
        Underlaid._underlayOffsetX = 0.6f;
        Underlaid._underlayOffsetY = -0.6f;
        Underlaid._underlaySoftness = 0.3f;
        Plain = Effect(root, "No effect", new Vector2(0, 180), new Color(0.2f, 0.2f, 0.3f, 1f));

        var panel = DemoKit.Add<Image>(root, "Gray panel", new Vector2(560, 360), new Vector2(0, -180));
        panel.Sprite = DemoKit.PanelSprite(new Color32(40, 48, 70, 255), new Color32(120, 140, 200, 255));
        panel.ImageType = Image.Type.Sliced;
        GrayOutlined = Effect(panel.Transform, "Gray outline", new Vector2(0, 70), new Color(1f, 0.4f, 0.4f, 1f));
        GrayOutlined.color = new Color(0.1f, 0.3f, 1f, 1f);
        GrayOutlined.size = 0.3f;
        GrayLabel = DemoKit.Label(panel.Transform, "Gray text", new Vector2(520, 90), new Vector2(0, -60), 54, new Color(0.4f, 1f, 0.4f, 1f));

        foreach (var effect in new[] { Outlined, Twin, Underlaid, Plain, GrayOutlined })
        {
            effect.SceneObject.SetActive(true);
        }

        Gray = panel.SceneObject.AddComponent<TMPGray>()!;
        panel.SceneObject.AddComponent<GrayBlink>();
    }

    // Filled while inactive, as a loaded screen would be, so the first enable already applies the settings.
    private static TMPEffect Effect(Transform parent, string text, Vector2 position, Color face)
    {
        var label = DemoKit.Label(parent, text, new Vector2(600, 90), position, 60, face);
        label.SceneObject.SetActive(false);
        return label.SceneObject.AddComponent<TMPEffect>()!;
    }

    /// <summary>Switches the gray panel on and off.</summary>
    public sealed class GrayBlink : Behaviour
    {
        private float elapsed;

        protected override void Update()
        {
            elapsed += Clock.DeltaTime;
            if (elapsed >= GrayPeriod && GetComponent<TMPGray>() is { } gray)
            {
                elapsed -= GrayPeriod;
                gray.gray = !gray.gray;
            }
        }
    }
}
