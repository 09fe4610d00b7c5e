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
    public static readonly Vector3 CameraHome = new(0f, 2f, -8f);

    public override string Title => "Kit: camera shake";

    public override void Build()
    {
        var view = new SceneObject("Main Camera", typeof(Camera)) { Tag = Camera.MainCameraTag };
        view.Transform.Position = CameraHome;
        view.Transform.LookAt(Vector3.Zero);
        var camera = view.GetComponent<Camera>()!;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.1f, 0.11f, 0.16f, 1f);

        for (var i = 0; i < 5; i++)
        {
            var crate = Primitive.Create(PrimitiveType.Cube, "Crate " + i);
            crate.Transform.Position = new Vector3(-4f + (2f * i), 0f, 0f);
            var material = new Material(Primitive.DefaultMaterial) { Name = "Crate " + i };
            material.SetColor(Material.ColorProperty, Color.Lerp(new Color(0.9f, 0.6f, 0.3f, 1f), new Color(0.4f, 0.6f, 0.9f, 1f), i / 4f));
            crate.GetComponent<MeshRenderer>()!.SharedMaterial = material;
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
