/*
 * Shows two separate ways of changing UI materials on one canvas. The upper panel holds a
 * UIGrayGroup over an image and an outlined label, and Blink, on the same object, keeps flipping
 * the group's interactable flag. The lower column holds a UIModifyMat over four swatches: a plain
 * one, an excluded one, a child of the excluded one and an inactive one. Build wires both parts
 * and keeps the pieces in properties for callers to inspect.
 */
using DuzeRuv.DERIZed;
using Engine;
using Engine.Demos;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>
/// A panel with a button and an outlined label under a gray group that switches between its normal and
/// disabled looks every 1.5 seconds, and a column of images that take one material when they start.
/// </summary>
public sealed class GrayGroupDemo : DemoScene
{
    public override string Title => "Kit: gray group";

    /// <summary>
    /// Null until Build has run, despite the non-nullable type; the same holds for the properties
    /// below.
    /// </summary>
    public UIGrayGroup Group { get; private set; } = null!;

    public Image Button { get; private set; } = null!;

    public Text Label { get; private set; } = null!;

    public Outline LabelOutline { get; private set; } = null!;

    public UIModifyMat Modify { get; private set; } = null!;

    public Image Changed { get; private set; } = null!;

    public Image Excluded { get; private set; } = null!;

    public Image UnderExcluded { get; private set; } = null!;

    public Image Sleeping { get; private set; } = null!;

    /// <summary>A UI material that the desktop renderer draws in gray levels.</summary>
    public static Material GrayMaterial()
    {
        // Each call makes a new material, so the panel group and the column never share an
        // instance and a change to one leaves the other alone.
        var m = new Material(ShaderRegistry.Find(ShaderRegistry.UIDefault)!) { Name = "Gray" };
        m.EnableKeyword("GRAY_ON");
        return m;
    }

    public override void Build()
    {
        var root = DemoKit.Canvas().Transform;
        DemoKit.Label(root, "Gray group", new Vector2(600, 80), new Vector2(0, 660), 46, Color.White);

        var panel = DemoKit.Add<Image>(root, "Panel", new Vector2(520, 360), new Vector2(0, 320));
        panel.Sprite = DemoKit.PanelSprite(new Color32(40, 48, 70, 255), new Color32(120, 140, 200, 255));
        panel.ImageType = Image.Type.Sliced;
        Group = panel.SceneObject.AddComponent<UIGrayGroup>()!;
        Group._gray = GrayMaterial();
        Button = DemoKit.Add<Image>(panel.Transform, "Button", new Vector2(360, 120), new Vector2(0, 40));
        Button.Sprite = DemoKit.PanelSprite(new Color32(250, 190, 60, 255), new Color32(200, 110, 20, 255));
        Button.ImageType = Image.Type.Sliced;
        Label = DemoKit.Add<Text>(panel.Transform, "Label", new Vector2(360, 80), new Vector2(0, -100));
        Label.Font = DemoKit.Font;
        Label.FontSize = 40;
        Label.Alignment = TextAnchor.MiddleCenter;
        Label.Content = "Play";
        Label.Color = new Color(1f, 0.9f, 0.3f, 1f);
        LabelOutline = Label.SceneObject.AddComponent<Outline>()!;
        LabelOutline.EffectColor = new Color(0.6f, 0.1f, 0f, 1f);
        LabelOutline.EffectDistance = new Vector2(2f, -2f);
        panel.SceneObject.AddComponent<Blink>();

        var column = new SceneObject("Modified column", typeof(RectTransform));
        // The column stays inactive while it is filled, so UIModifyMat has its material, its flag
        // and all the swatches in place before it first becomes active. Activating it earlier
        // would let it start on an incomplete column.
        column.SetActive(false);
        column.Transform.SetParent(root, worldPositionStays: false);
        Modify = column.AddComponent<UIModifyMat>()!;
        Modify.material = GrayMaterial();
        Modify.bIncludeChild = false;
        Changed = Swatch(column.Transform, "Changed", new Vector2(-180, -200));
        Excluded = Swatch(column.Transform, "Excluded", new Vector2(0, -200));
        Excluded.SceneObject.AddComponent<UIModifyMatExclude>();
        // Parented to the excluded swatch rather than the column, so its position is relative to
        // that swatch: 160 below it, which is y -360 within the column.
        UnderExcluded = Swatch(Excluded.Transform, "Under the excluded one", new Vector2(0, -160));
        Sleeping = Swatch(column.Transform, "Inactive", new Vector2(180, -200));
        // Its own flag is off, so it stays hidden when the column is switched on below, giving the
        // case of a child that is inactive at start.
        Sleeping.SceneObject.SetActive(false);
        column.SetActive(true);
    }

    private static Image Swatch(Transform parent, string name, Vector2 position)
    {
        var image = DemoKit.Add<Image>(parent, name, new Vector2(140, 140), position);
        image.Sprite = DemoKit.PanelSprite(new Color32(90, 200, 120, 255), new Color32(40, 140, 70, 255));
        image.ImageType = Image.Type.Sliced;
        return image;
    }

    /// <summary>Switches the group between its looks every 1.5 seconds.</summary>
    public sealed class Blink : Behaviour
    {
        private float elapsed;

        protected override void Update()
        {
            elapsed += Clock.DeltaTime;
            if (elapsed < 1.5f)
            {
                return;
            }

            // Resetting to zero drops any overshoot, so a period is never shorter than 1.5 seconds
            // but can be longer. With 0.4 second frames the flip comes at 1.6 and the extra 0.1 is
            // lost.
            elapsed = 0f;
            var group = GetComponent<UIGrayGroup>();
            if (group is not null)
            {
                group.interactable = !group.interactable;
            }
        }
    }
}
