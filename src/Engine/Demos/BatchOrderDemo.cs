using Engine.Rendering;
using Engine.UI;

namespace Engine.Demos;

/// <summary>
/// Cards laid out to test the order draw calls keep: apart, fanned over each other, half-transparent
/// over each other, clipped by a mask with one card across its edge, and labels with outline, underlay,
/// shadow and outline effects over pictures. Drawn with merged calls it must look as drawn in order.
/// </summary>
public sealed class BatchOrderDemo : DemoScene
{
    public override string Title => "Batching: order of overlapping cards, masks and text effects";

    public override void Build()
    {
        var canvas = DemoKit.Canvas();
        var root = canvas.Transform;
        var background = DemoKit.Add<Image>(root, "Background", new Vector2(CanvasScaler.DesignWidth, CanvasScaler.DesignHeight), Vector2.Zero);
        background.Color = new Color(0.1f, 0.11f, 0.16f, 1f);
        var sprites = CardsDemo.AtlasSprites();

        // Apart: nothing overlaps between cards, so all pictures can share a call and all labels another.
        for (var i = 0; i < 6; i++)
        {
            Card(root, sprites[i % 4], new Vector2(-280 + (i * 112), 620), i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        // Fanned: each card covers the label of the one before, which must stay under it.
        for (var i = 0; i < 6; i++)
        {
            Card(root, sprites[(i + 1) % 4], new Vector2(-250 + (i * 55), 400 + (i * 12)), "F" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        // Half-transparent over each other: blending shows any change of order.
        for (var i = 0; i < 5; i++)
        {
            var glass = DemoKit.Add<Image>(root, "Glass" + i, new Vector2(150, 110), new Vector2(-220 + (i * 60), 170 - (i * 20)));
            glass.Color = new Color(i % 2 == 0 ? 1f : 0.2f, 0.5f, i % 2 == 0 ? 0.2f : 1f, 0.55f);
            DemoKit.Label(glass.Transform, "glass", new Vector2(140, 40), new Vector2(0, -20), 26, new Color(1f, 1f, 1f, 0.7f));
        }

        // A mask with cards inside it and one across its edge; clipped entries are drawn in calls of their own.
        var window = DemoKit.Add<Image>(root, "Mask window", new Vector2(420, 220), new Vector2(-80, -140));
        window.Color = new Color(0.22f, 0.25f, 0.33f, 1f);
        window.SceneObject.AddComponent<RectMask>();
        for (var i = 0; i < 8; i++)
        {
            Card(window.Transform, sprites[i % 4], new Vector2(-230 + (i * 70), (i % 2) * 60 - 30), "M" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        Card(root, sprites[2], new Vector2(150, -60), "edge");

        // Text effects over pictures.
        var plate = DemoKit.Add<Image>(root, "Plate", new Vector2(600, 200), new Vector2(0, -440));
        plate.Sprite = sprites[3];
        var effects = DemoKit.Label(plate.Transform, "Outline + underlay", new Vector2(580, 80), new Vector2(0, 40), 48, Color.White);
        var material = effects.FontMaterial!;
        material.EnableKeyword(RichText.OutlineKeyword);
        material.SetFloat(RichText.OutlineWidthProperty, 0.25f);
        material.SetColor(RichText.OutlineColorProperty, new Color(0.6f, 0f, 0.2f, 1f));
        material.EnableKeyword(RichText.UnderlayKeyword);
        material.SetColor(RichText.UnderlayColorProperty, new Color(0f, 0f, 0f, 0.8f));
        material.SetFloat(RichText.UnderlayOffsetXProperty, 0.6f);
        material.SetFloat(RichText.UnderlayOffsetYProperty, -0.6f);
        var shadowed = DemoKit.Label(plate.Transform, "Shadow and outline", new Vector2(580, 70), new Vector2(0, -45), 40, new Color(1f, 0.95f, 0.6f, 1f));
        var shadow = shadowed.SceneObject.AddComponent<Shadow>()!;
        shadow.EffectDistance = new Vector2(4, -4);
        shadow.EffectColor = new Color(0f, 0f, 0f, 0.8f);
        var outline = shadowed.SceneObject.AddComponent<Outline>()!;
        outline.EffectColor = new Color(0.1f, 0.3f, 0.9f, 1f);
        var overPlate = DemoKit.Add<Image>(root, "Over the plate", new Vector2(120, 120), new Vector2(260, -380));
        overPlate.Sprite = sprites[0];
        var gray = DemoKit.Add<Image>(root, "Gray", new Vector2(120, 120), new Vector2(-260, -380));
        gray.Sprite = sprites[1];
        gray.Material = new Material(ShaderRegistry.Find(ShaderRegistry.UIGray)!) { Name = "Gray" };
    }

    private static void Card(Transform parent, Sprite sprite, Vector2 position, string text)
    {
        var picture = DemoKit.Add<Image>(parent, "Card " + text, new Vector2(96, 140), position);
        picture.Sprite = sprite;
        DemoKit.Label(picture.Transform, text, new Vector2(90, 44), new Vector2(0, -40), 32, Color.White);
    }
}
