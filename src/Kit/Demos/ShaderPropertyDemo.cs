using DuzeRuv.VFXKit;
using Engine;
using Engine.Demos;
using Engine.UI;
using static DuzeRuv.TweenerEase;

namespace DuzeRuv.Demos;

/// <summary>
/// Two tiles tinted through their material's "_Color": one by a ping-ponging property tween, one by a held
/// value that a small driver changes four times a second, as keyframe animation would.
/// </summary>
public sealed class ShaderPropertyDemo : DemoScene
{
    /// <summary>The colour property of the UI shader.</summary>
    public const string ColorProperty = "_Color";

    public override string Title => "Kit: shader property animation";

    public override void Build()
    {
        var canvas = DemoKit.Canvas();
        var root = canvas.Transform;
        DemoKit.Label(root, "Shader properties", new Vector2(640, 80), new Vector2(0, 620), 46, Color.White);
        var sprite = DemoKit.PanelSprite(new Color32(255, 255, 255, 255), new Color32(180, 180, 180, 255));

        var tweened = DemoKit.Add<Image>(root, "Tweened", new Vector2(260, 260), new Vector2(0, 240));
        tweened.Sprite = sprite;
        tweened.ImageType = Image.Type.Sliced;

        // Set up while inactive: enabled without a property, the tween would switch itself off at once.
        tweened.SceneObject.SetActive(false);
        var tween = tweened.SceneObject.AddComponent<VFXTweenShaderPropertyValue>()!;
        tween.propertyName = ColorProperty;
        tween.propertyType = VFXTweenShaderPropertyValue.PropertyType.Color;
        tween.fromColor = Color.White;
        tween.toColor = new Color(0.2f, 0.8f, 1f, 1f);
        tween.loopStyle = LoopStyle.PingPong;
        tween.easeType = EaseType.InOutSine;
        tween.duration = 1.5f;
        DemoKit.Label(tweened.Transform, "tween", new Vector2(260, 60), Vector2.Zero, 30, Color.Black);
        tweened.SceneObject.SetActive(true);

        var held = DemoKit.Add<Image>(root, "Held", new Vector2(260, 260), new Vector2(0, -160));
        held.Sprite = sprite;
        held.ImageType = Image.Type.Sliced;
        var value = held.SceneObject.AddComponent<VFXShaderPropertyValue>()!;
        value.propertyName = ColorProperty;
        value.propertyType = VFXShaderPropertyValue.PropertyType.Color;
        held.SceneObject.AddComponent<Blink>();
        DemoKit.Label(held.Transform, "value", new Vector2(260, 60), Vector2.Zero, 30, Color.Black);
    }

    /// <summary>Steps the held colour through a small palette, four colours a second.</summary>
    public sealed class Blink : Behaviour
    {
        /// <summary>The colours shown in turn.</summary>
        public static readonly Color[] Palette =
        [
            new(1f, 0.4f, 0.4f, 1f),
            new(1f, 0.85f, 0.3f, 1f),
            new(0.4f, 1f, 0.5f, 1f),
            new(0.6f, 0.5f, 1f, 1f),
        ];

        protected override void Update()
        {
            var value = GetComponent<VFXShaderPropertyValue>();
            if (value is not null)
            {
                value.valueColor = Palette[(int)(Clock.Time * 4f) % Palette.Length];
            }
        }
    }
}
