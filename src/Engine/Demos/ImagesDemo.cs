/*
 * Builds one screen that draws images sliced, filled, tiled and raw, with two captions. Build
 * creates the backing panel first, because later siblings are drawn over earlier ones, and the
 * rest follow under the same canvas root. The two filled images each get a FillSweep, which drives
 * their fill from the shared clock on every update.
 */
using Engine.UI;

namespace Engine.Demos;

/// <summary>Images in every drawing kind: sliced panels, a radial fill that sweeps, tiles and a raw image.</summary>
public sealed class ImagesDemo : DemoScene
{
    public override string Title => "UI: images";

    public override void Build()
    {
        var canvas = DemoKit.Canvas();
        var root = canvas.Transform;
        var panel = DemoKit.Add<Image>(root, "Panel", new Vector2(640, 1400), Vector2.Zero);
        panel.Sprite = DemoKit.PanelSprite(new Color32(40, 48, 70, 255), new Color32(120, 140, 200, 255));
        // Slicing stretches the 48 px sprite to 640 x 1400 without distorting its rounded corners:
        // the 16 px borders keep their size and the middle takes up the rest.
        panel.ImageType = Image.Type.Sliced;

        DemoKit.Label(root, "Sliced · Filled · Tiled", new Vector2(600, 80), new Vector2(0, 620), 46, Color.White);

        var button = DemoKit.Add<Image>(root, "Sliced", new Vector2(420, 120), new Vector2(0, 440));
        button.Sprite = DemoKit.PanelSprite(new Color32(250, 190, 60, 255), new Color32(200, 110, 20, 255));
        button.ImageType = Image.Type.Sliced;

        var dial = DemoKit.Add<Image>(root, "Radial360", new Vector2(260, 260), new Vector2(-150, 140));
        dial.Sprite = DemoKit.PanelSprite(new Color32(90, 200, 120, 255), new Color32(40, 140, 70, 255));
        dial.ImageType = Image.Type.Filled;
        dial.Method = Image.FillMethod.Radial360;
        dial.FillAmount = 0.25f;
        // The sweep replaces the 0.25 set above on its first update, so that value is just a
        // starting state.
        dial.SceneObject.AddComponent<FillSweep>();

        var bar = DemoKit.Add<Image>(root, "Horizontal", new Vector2(260, 60), new Vector2(150, 140));
        bar.Sprite = DemoKit.PanelSprite(new Color32(80, 180, 255, 255), new Color32(30, 110, 200, 255));
        bar.ImageType = Image.Type.Filled;
        bar.Method = Image.FillMethod.Horizontal;
        bar.FillAmount = 0.6f;
        bar.SceneObject.AddComponent<FillSweep>();

        var tiles = DemoKit.Add<RawImage>(root, "Tiled", new Vector2(560, 260), new Vector2(0, -220));
        tiles.Texture = DemoKit.Checker(2, 16, new Color32(230, 230, 240, 255), new Color32(90, 100, 140, 255));
        // The checker is 2 cells of 16 px, so 32 px a side; dividing the size by 32 gives 17.5 by
        // 8.125 repeats at one texel per unit. This relies on the texture's Repeat wrap mode.
        tiles.UvRect = new Rect(0, 0, 560f / 32f, 260f / 32f);

        DemoKit.Label(root, "Привет, мир! Hello!", new Vector2(600, 80), new Vector2(0, -480), 44, new Color(1f, 0.9f, 0.5f, 1f));
    }

    /// <summary>Sweeps an image's fill amount round and round.</summary>
    public sealed class FillSweep : Behaviour
    {
        protected internal override void Update()
        {
            var image = GetComponent<Image>();
            if (image is not null)
            {
                // Clock time times 0.25 wraps at 1, so a sweep lasts 4 seconds: at 5 s the product
                // 1.25 gives 0.25. Images sharing this component stay in step, as none keeps its
                // own timer.
                image.FillAmount = Mathx.Repeat(Clock.Time * 0.25f, 1f);
            }
        }
    }
}
