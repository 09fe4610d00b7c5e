using Engine;
using Engine.Demos;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>
/// A tile that circles and turns, followed by a badge that keeps a fixed offset below it and copies its rotation.
/// The badge is pushed aside once a second and snaps back on the same frame.
/// </summary>
public sealed class TransformFollowerDemo : DemoScene
{
    /// <summary>Radius of the target's circle, in canvas units.</summary>
    public const float Radius = 180f;

    /// <summary>Where the badge sits relative to the target.</summary>
    public static readonly Vector3 BadgeOffset = new(0f, -160f, 0f);

    public override string Title => "Kit: transform follower";

    public override void Build()
    {
        var canvas = DemoKit.Canvas();
        var root = canvas.Transform;
        DemoKit.Label(root, "TransformFollower", new Vector2(640, 80), new Vector2(0, 620), 46, Color.White);

        var target = DemoKit.Add<Image>(root, "Target", new Vector2(160, 160), new Vector2(Radius, 100));
        target.Sprite = DemoKit.PanelSprite(new Color32(250, 200, 80, 255), new Color32(190, 130, 30, 255));
        target.ImageType = Image.Type.Sliced;
        target.SceneObject.AddComponent<Orbit>();
        DemoKit.Label(target.Transform, "target", new Vector2(160, 50), Vector2.Zero, 26, Color.Black);

        var badge = DemoKit.Add<Image>(root, "Badge", new Vector2(120, 120), Vector2.Zero);
        badge.Sprite = DemoKit.PanelSprite(new Color32(90, 170, 250, 255), new Color32(40, 100, 190, 255));
        badge.ImageType = Image.Type.Sliced;
        DemoKit.Label(badge.Transform, "badge", new Vector2(120, 50), Vector2.Zero, 24, Color.White);
        badge.SceneObject.AddComponent<Nudge>();

        // Local values: both sit under the canvas, so the offset reads in canvas units.
        badge.SceneObject.SetActive(false);
        var follower = badge.SceneObject.AddComponent<TransformFollower>()!;
        follower.useLocal = true;
        follower.followRotation = true;
        follower.offset = BadgeOffset;
        follower.target = target.Transform;
        badge.SceneObject.SetActive(true);
    }

    /// <summary>Moves its object round a circle about (0, 100) and turns it, once every four seconds.</summary>
    public sealed class Orbit : Behaviour
    {
        protected override void Update()
        {
            var angle = Clock.Time * MathF.PI * 0.5f;
            Transform.LocalPosition = new Vector3(MathF.Cos(angle) * Radius, 100f + (MathF.Sin(angle) * Radius), 0f);
            Transform.LocalRotation = Quaternion.Euler(0f, 0f, angle * Mathx.Rad2Deg);
        }
    }

    /// <summary>Pushes its object sideways once a second, to show the follower pulling it back.</summary>
    public sealed class Nudge : Behaviour
    {
        private int lastSecond = -1;

        protected override void Update()
        {
            var second = (int)Clock.Time;
            if (second != lastSecond)
            {
                lastSecond = second;
                Transform.LocalPosition += new Vector3(300f, 0f, 0f);
            }
        }
    }
}
