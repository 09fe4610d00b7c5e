using Engine;
using Engine.Demos;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>
/// A card that tilts with the gyroscope. The desktop has none, so a steady back-and-forth turn of the "phone" is
/// fed in, large enough that the card visibly stops at its limits of 4 degrees about x and 6 about y.
/// </summary>
public sealed class GyroControllerDemo : DemoScene
{
    public override string Title => "Kit: gyro parallax";

    public GyroController Gyro { get; private set; } = null!;

    public SimulatedPhone Phone { get; private set; } = null!;

    public override void Build()
    {
        var root = DemoKit.Canvas().Transform;
        DemoKit.Label(root, "Gyro parallax", new Vector2(640, 80), new Vector2(0, 660), 42, Color.White);
        var card = DemoKit.Add<Image>(root, "Card", new Vector2(480, 640), Vector2.Zero);
        card.Sprite = DemoKit.PanelSprite(new Color32(60, 120, 200, 255), new Color32(200, 220, 255, 255));
        card.ImageType = Image.Type.Sliced;
        card.Transform.LocalEulerAngles = new Vector3(0f, 0f, 5f);
        DemoKit.Label(card.Transform, "tilt the phone", new Vector2(400, 80), Vector2.Zero, 36, Color.White);
        Gyro = card.SceneObject.AddComponent<GyroController>()!;
        Phone = root.SceneObject.AddComponent<SimulatedPhone>()!;
    }

    /// <summary>Feeds a slow turn about x and y that reverses every two seconds.</summary>
    public sealed class SimulatedPhone : Behaviour
    {
        protected override void Update()
        {
            var phase = MathF.Sin(Clock.Time * MathF.PI / 2f);
            Input.GyroRotationRateUnbiased = new Vector3(phase * 0.8f, phase * 1.2f, 0f);
        }

        protected override void OnDisable() => Input.GyroRotationRateUnbiased = Vector3.Zero;
    }
}
