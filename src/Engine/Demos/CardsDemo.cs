using Engine.UI;

namespace Engine.Demos;

/// <summary>
/// A grid of cards, each a picture from one shared atlas with a label over it: the screen that shows
/// whether drawing merges the pictures into one call and the labels into another.
/// </summary>
public sealed class CardsDemo : DemoScene
{
    public override string Title => "Batching: cards of a picture and a label";

    /// <summary>Number of cards the gallery shows.</summary>
    public int Count { get; init; } = 500;

    /// <summary>The cards' pictures, in building order.</summary>
    public List<Image> Pictures { get; } = new();

    /// <summary>The cards' labels, in building order.</summary>
    public List<RichText> Labels { get; } = new();

    public override void Build()
    {
        var canvas = DemoKit.Canvas();
        var background = DemoKit.Background(canvas.Transform);
        background.Color = new Color(0.08f, 0.09f, 0.13f, 1f);
        AddCards(canvas.Transform, Count, Pictures, Labels);
    }

    /// <summary>Lays out <paramref name="count"/> cards in rows of 20 across the design width, bottom row first.</summary>
    public static void AddCards(Transform parent, int count, List<Image> pictures, List<RichText> labels)
    {
        var sprites = AtlasSprites();
        const int perRow = 20;
        const float pitchX = 35f, pitchY = 60f;
        for (var i = 0; i < count; i++)
        {
            var x = ((i % perRow) - ((perRow - 1) / 2f)) * pitchX;
            var y = ((i / perRow) * pitchY) - 740f;
            var picture = DemoKit.Add<Image>(parent, $"Card{i}", new Vector2(32, 56), new Vector2(x, y));
            picture.Sprite = sprites[i % sprites.Length];
            var label = DemoKit.Label(picture.Transform, (i % 100).ToString("00", System.Globalization.CultureInfo.InvariantCulture), new Vector2(30, 24), new Vector2(0, -12), 18, Color.White);
            label.RaycastTarget = false;
            pictures.Add(picture);
            labels.Add(label);
        }
    }

    /// <summary>Four coloured tiles cut from one 64 x 64 texture.</summary>
    public static Sprite[] AtlasSprites()
    {
        var atlas = new Texture2D(64, 64) { FilterMode = FilterMode.Point };
        var pixels = new Color32[64 * 64];
        var tiles = new[] { new Color32(230, 90, 80, 255), new Color32(90, 200, 120, 255), new Color32(80, 140, 240, 255), new Color32(240, 200, 70, 255) };
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                pixels[(y * 64) + x] = tiles[((y / 32) * 2) + (x / 32)];
            }
        }

        atlas.SetPixels32(pixels);
        atlas.Apply();
        var sprites = new Sprite[4];
        for (var t = 0; t < 4; t++)
        {
            sprites[t] = Sprite.Create(atlas, new Rect((t % 2) * 32, (t / 2) * 32, 32, 32), new Vector2(0.5f, 0.5f), 100f, Vector4.Zero);
        }

        return sprites;
    }
}
