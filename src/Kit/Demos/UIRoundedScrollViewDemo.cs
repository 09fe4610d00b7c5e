/*
 * Builds a ring of discs that can be turned, with one button to add discs and one to remove them.
 * Build sets up the view, a hidden disc template and the two buttons, then hands them to the
 * sample component along with one sprite per colour painted by Disc. Only after that does it call
 * the sample's OnAdd, once per colour, to fill the ring. View and Sample are null until Build
 * reaches them.
 */
using DuzeRuv.DERIZed;
using Engine;
using Engine.Demos;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>Six discs on a ring, the front one (at the bottom) largest and on top; drag or wheel to turn, buttons add and remove discs.</summary>
public sealed class UIRoundedScrollViewDemo : DemoScene
{
    /// <summary>
    /// Sets both the sprites given to the sample and the number of discs at the start, so a seventh
    /// colour would also add a seventh disc.
    /// </summary>
    private static readonly Color32[] Colours =
    [
        new(250, 190, 60, 255), new(90, 200, 120, 255), new(80, 180, 255, 255),
        new(230, 90, 90, 255), new(180, 120, 230, 255), new(240, 240, 240, 255),
    ];

    public override string Title => "Kit: rounded scroll view";

    /// <summary>The view the scene builds (for tests).</summary>
    public UIRoundedScrollView? View { get; private set; }

    /// <summary>The sample that adds and removes discs.</summary>
    public UIRoundedScrollViewTest? Sample { get; private set; }

    public override void Build()
    {
        var canvas = DemoKit.Canvas();
        var root = canvas.Transform;
        DemoKit.Label(root, "Drag the ring", new Vector2(640, 80), new Vector2(0, 620), 40, Color.White);

        var so = new SceneObject("RoundView", typeof(RectTransform));
        so.Transform.SetParent(root, worldPositionStays: false);
        var view = so.AddComponent<UIRoundedScrollView>()!;
        view.startAngleOffset = -90;
        view.symmetryScale = true;
        // A 100-unit disc is full size at the curve's start and 45 units at its end.
        view.curveScale = new Curve(new Keyframe(0f, 1f), new Keyframe(1f, 0.45f));
        // Sized after the view is on the object, so the view learns its ellipse from the size change.
        ((RectTransform)so.Transform).SizeDelta = new Vector2(560, 380);
        View = view;

        var template = DemoKit.Add<Image>(root, "DiscTemplate", new Vector2(100, 100), Vector2.Zero);
        template.RaycastTarget = false;
        // Hidden because it is a pattern for the discs and not one of them.
        template.SceneObject.SetActive(false);

        var add = DemoKit.Add<Button>(root, "Add", new Vector2(240, 100), new Vector2(-140, -500));
        var remove = DemoKit.Add<Button>(root, "Remove", new Vector2(240, 100), new Vector2(140, -500));
        foreach (var (button, text) in new[] { (add, "Add"), (remove, "Remove") })
        {
            var face = button.SceneObject.AddComponent<Image>()!;
            face.Sprite = DemoKit.PanelSprite(new Color32(60, 70, 100, 255), new Color32(140, 160, 220, 255));
            face.ImageType = Image.Type.Sliced;
            // The image is added after the button already exists, so the button is told which
            // graphic is its face.
            button.TargetGraphic = face;
            var label = DemoKit.Label(button.Transform, text, new Vector2(240, 100), Vector2.Zero, 40, Color.White);
            // Keeps the text from catching presses meant for the button's face beneath it.
            label.RaycastTarget = false;
        }

        var sample = so.AddComponent<UIRoundedScrollViewTest>()!;
        sample.scrollView = view;
        sample.template = (RectTransform)template.Transform;
        sample.SetButtons(add, remove);
        // The sprites must be in the list before the OnAdd calls below.
        foreach (var c in Colours)
        {
            sample.sprites.Add(Disc(c));
        }

        Sample = sample;
        for (var i = 0; i < Colours.Length; i++)
        {
            sample.OnAdd();
        }
    }

    private static Sprite Disc(Color32 fill)
    {
        const int size = 200;
        var tex = new Texture2D(size, size) { FilterMode = FilterMode.Bilinear };
        var pixels = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // 99.5 is the midpoint of pixels 0 to 199, so the disc is the same on all sides.
                var dx = x - 99.5f;
                var dy = y - 99.5f;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                // Clear beyond 99, a dark rim down to 90 and the fill inside that. Pixel (195,
                // 100) lies about 95.5 from the centre, in the rim; a corner lies about 140.7 away
                // and is clear.
                pixels[(y * size) + x] = d > 99f ? new Color32(0, 0, 0, 0) : d > 90f ? new Color32(30, 30, 40, 255) : fill;
            }
        }

        tex.SetPixels32(pixels);
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
    }
}
