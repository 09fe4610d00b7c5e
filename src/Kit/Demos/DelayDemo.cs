using Engine;
using Engine.Demos;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>
/// Three tiles that show one after another and one that hides, all under a manager; the group is hidden and
/// shown again every few seconds so the stagger replays.
/// </summary>
public sealed class DelayDemo : DemoScene
{
    /// <summary>Seconds between two replays of the group.</summary>
    public const float ReplaySeconds = 3f;

    public override string Title => "Kit: delayed show and hide";

    public override void Build()
    {
        var canvas = DemoKit.Canvas();
        var root = canvas.Transform;
        DemoKit.Label(root, "Delay · DelayManager", new Vector2(640, 80), new Vector2(0, 620), 46, Color.White);

        // Built inactive: the manager claims what is below it when it is first enabled.
        var group = new SceneObject("Group", typeof(RectTransform));
        group.SetActive(false);
        group.Transform.SetParent(root, worldPositionStays: false);
        group.AddComponent<DelayManager>();

        var sprite = DemoKit.PanelSprite(new Color32(90, 200, 120, 255), new Color32(40, 140, 70, 255));
        for (var i = 0; i < 3; i++)
        {
            Tile(group.Transform, sprite, "Show " + (i + 1), new Vector2(-220 + (220 * i), 200), Delay.DelayType.DelayShow, 0.5f * (i + 1));
        }

        var hideSprite = DemoKit.PanelSprite(new Color32(240, 90, 80, 255), new Color32(170, 40, 40, 255));
        Tile(group.Transform, hideSprite, "Hide", new Vector2(0, -120), Delay.DelayType.DelayHide, 2f);

        group.SetActive(true);
        canvas.SceneObject.AddComponent<Replay>();
    }

    private static void Tile(Transform parent, Sprite sprite, string name, Vector2 position, Delay.DelayType type, float seconds)
    {
        var image = DemoKit.Add<Image>(parent, name, new Vector2(180, 180), position);
        image.Sprite = sprite;
        image.ImageType = Image.Type.Sliced;
        DemoKit.Label(image.Transform, name + " " + seconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " s", new Vector2(180, 60), Vector2.Zero, 26, Color.White);
        var delay = image.SceneObject.AddComponent<Delay>()!;
        delay.delayType = type;
        delay.delayTime = seconds;
    }

    /// <summary>Hides and shows the group on a fixed period, which reruns every cycle through the manager.</summary>
    public sealed class Replay : Behaviour
    {
        private float next = ReplaySeconds;

        protected override void Update()
        {
            if (Clock.Time < next)
            {
                return;
            }

            next += ReplaySeconds;
            var group = Transform.Find("Group")?.SceneObject;
            if (group is not null)
            {
                group.SetActive(false);
                group.SetActive(true);
            }
        }
    }
}
