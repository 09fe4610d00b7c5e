using DuzeRuv.VFXKit;
using Engine;
using Engine.Demos;
using Engine.Rendering;

namespace DuzeRuv.Demos;

/// <summary>
/// A row of crates before the main camera and an explosion point among them that shakes the camera for half a
/// second, once every two seconds; between shakes the camera is back exactly where it was.
/// </summary>
public sealed class VFXCameraShakeDemo : DemoScene
{
    /// <summary>Seconds between two shakes.</summary>
    public const float Period = 2f;

    /// <summary>Where the camera stands between shakes.</summary>
    public static readonly Vector3 CameraHome = new(0f, 3f, -8f);

    public override string Title => "Kit: camera shake";

    public override void Build()
    {
        // Framed for the portrait window: the crates stand in a small stack on a floor, not in a wide row.
        DemoKit.MainCamera(CameraHome, new Vector3(0f, 1f, 0f));
        DemoKit.Sun();
        DemoKit.Cube("Floor", new Vector3(0f, -0.55f, 1f), new Vector3(6f, 0.1f, 8f), new Color(0.32f, 0.34f, 0.38f, 1f));
        Vector3[] places = [new(-1.3f, 0f, 0f), new(0f, 0f, 0f), new(1.3f, 0f, 0f), new(-0.65f, 1.02f, 0f), new(0.65f, 1.02f, 0f)];
        for (var i = 0; i < places.Length; i++)
        {
            var tint = Color.Lerp(new Color(0.9f, 0.6f, 0.3f, 1f), new Color(0.4f, 0.6f, 0.9f, 1f), i / 4f);
            var crate = DemoKit.Cube("Crate " + i, places[i], Vector3.One, tint);
            crate.Transform.Rotation = Quaternion.Euler(0f, (i * 9f) - 18f, 0f);
        }

        var blast = new SceneObject("Blast");
        blast.Transform.Position = new Vector3(0f, 0f, 2f);
        var shake = blast.AddComponent<VFXCameraShake>()!;
        shake.magnitude = 2f;
        blast.AddComponent<Replay>();

        var canvas = DemoKit.Canvas();
        DemoKit.Label(canvas.Transform, "VFXCameraShake", new Vector2(640, 80), new Vector2(0, 660), 46, Color.White);
    }

    /// <summary>Plays the shake again once per period.</summary>
    public sealed class Replay : Behaviour
    {
        private float next = Period;

        protected override void Update()
        {
            if (Clock.UnscaledTime >= next)
            {
                next += Period;
                GetComponent<VFXCameraShake>()?.Play();
            }
        }
    }
}
