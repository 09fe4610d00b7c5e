/*
 * Builds two card groups on one canvas, a ring of eight and an arc of six, each set up through the
 * fields of its own layout mode. Build creates and configures each group, then Cards fills it with
 * numbered children. Only the ring carries a Turn, which rewrites its initAngle each frame, so the
 * arc keeps the angles given here.
 */
using DuzeRuv.DERIZed;
using Engine;
using Engine.Demos;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>Eight cards on a full circle that slowly turns (total mode) above six cards on an arc about 90 degrees (average mode).</summary>
public sealed class CircleLayoutGroupDemo : DemoScene
{
    public override string Title => "Kit: circle layout group";

    /// <summary>The full-circle group (total mode).</summary>
    public CircleLayoutGroup? Ring { get; private set; }

    /// <summary>The arc group (average mode).</summary>
    public CircleLayoutGroup? Arc { get; private set; }

    public override void Build()
    {
        var canvas = DemoKit.Canvas();
        var root = canvas.Transform;
        DemoKit.Label(root, "Circle layout", new Vector2(640, 80), new Vector2(0, 660), 40, Color.White);

        var ring = DemoKit.Add<CircleLayoutGroup>(root, "Ring", new Vector2(100, 100), new Vector2(0, 250));
        ring.mode = CircleLayoutGroup.LayoutMode.total;
        ring.radius = 230;
        ring.totalAngle = 360;
        ring.SceneObject.AddComponent<Turn>();
        Cards(ring.Transform, 8, new Color32(250, 190, 60, 255), new Color32(200, 110, 20, 255));
        Ring = ring;

        var arc = DemoKit.Add<CircleLayoutGroup>(root, "Arc", new Vector2(100, 100), new Vector2(0, -560));
        arc.mode = CircleLayoutGroup.LayoutMode.average;
        arc.radius = 300;
        arc.averageAngle = 25;
        arc.centerAngle = 90;
        Cards(arc.Transform, 6, new Color32(80, 180, 255, 255), new Color32(30, 110, 200, 255));
        Arc = arc;
    }

    private static void Cards(Transform parent, int count, Color32 fill, Color32 rim)
    {
        // One sprite is made per call and shared by the whole group, so changing it later alters
        // all its cards.
        var sprite = DemoKit.PanelSprite(fill, rim);
        for (var i = 0; i < count; i++)
        {
            // Each card starts at the parent's centre, because its place on the circle is the
            // group's job.
            var card = DemoKit.Add<Image>(parent, "Card" + i, new Vector2(90, 90), Vector2.Zero);
            card.Sprite = sprite;
            card.ImageType = Image.Type.Sliced;
            var label = DemoKit.Label(card.Transform, i.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(90, 90), Vector2.Zero, 40, new Color(0.1f, 0.1f, 0.15f, 1f));
            label.RaycastTarget = false;
        }
    }

    /// <summary>Turns a total-mode group by moving its first angle, ten degrees a second.</summary>
    public sealed class Turn : Behaviour
    {
        protected override void Update()
        {
            var group = GetComponent<CircleLayoutGroup>();
            if (group is not null)
            {
                // The angle comes from total time rather than a per-frame step, so frame rate does
                // not change the speed. At 40 seconds 400 wraps to 40; a full turn takes 36
                // seconds.
                group.initAngle = Mathx.Repeat(Clock.Time * 10f, 360f);
            }
        }
    }
}
