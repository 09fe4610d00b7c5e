/*
 * Shows the mirror effect on simple, sliced and tiled images. Build paints one lopsided sprite
 * with Corner and shares it between the three simple images, made through Mirrored, and the tiled
 * one; the sliced panel has a sprite of its own. The horizontal, quarter and tiled mirrors are
 * kept in properties, which are null until Build has run.
 */
using DuzeRuv.DERIZed;
using Engine;
using Engine.Demos;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>A lopsided picture mirrored each way, a mirrored sliced panel and tiles flipped every other column.</summary>
public sealed class UIMirrorDemo : DemoScene
{
    public override string Title => "Kit: mirror effect";

    /// <summary>The horizontally mirrored simple image (240 x 160).</summary>
    public UIMirror? Horizontal { get; private set; }

    /// <summary>The quarter-mirrored simple image (240 x 160).</summary>
    public UIMirror? Quarter { get; private set; }

    /// <summary>The tiled image with every other column flipped.</summary>
    public UIMirror? Tiled { get; private set; }

    public override void Build()
    {
        var canvas = DemoKit.Canvas();
        var root = canvas.Transform;
        DemoKit.Label(root, "UIMirror", new Vector2(600, 80), new Vector2(0, 640), 46, Color.White);
        var art = Corner();

        Horizontal = Mirrored(root, "Horizontal", art, new Vector2(-170, 420), UIMirror.MirrorType.Horizontal);
        Mirrored(root, "Vertical", art, new Vector2(170, 420), UIMirror.MirrorType.Vertical);
        Quarter = Mirrored(root, "Quarter", art, new Vector2(-170, 180), UIMirror.MirrorType.Quarter);

        var panel = DemoKit.Add<Image>(root, "Sliced", new Vector2(240, 160), new Vector2(170, 180));
        panel.Sprite = DemoKit.PanelSprite(new Color32(250, 190, 60, 255), new Color32(200, 110, 20, 255));
        panel.ImageType = Image.Type.Sliced;
        panel.SceneObject.AddComponent<UIMirror>()!.mirrorType = UIMirror.MirrorType.Horizontal;

        // A multiple of the 64-texel art each way: at one unit per texel, 576 / 64 = 9 columns and
        // 192 / 64 = 3 rows.
        var tiles = DemoKit.Add<Image>(root, "Tiled", new Vector2(576, 192), new Vector2(0, -120));
        tiles.Sprite = art;
        tiles.ImageType = Image.Type.Tiled;
        Tiled = tiles.SceneObject.AddComponent<UIMirror>()!;
        Tiled.mirrorType = UIMirror.MirrorType.Horizontal;
    }

    /// <summary>
    /// Adds a 240 x 160 image at the given position, puts a mirror of the given type on it and
    /// returns the mirror, so the caller may keep it or drop it.
    /// </summary>
    private static UIMirror Mirrored(Transform root, string name, Sprite art, Vector2 position, UIMirror.MirrorType type)
    {
        var image = DemoKit.Add<Image>(root, name, new Vector2(240, 160), position);
        image.Sprite = art;
        var mirror = image.SceneObject.AddComponent<UIMirror>()!;
        mirror.mirrorType = type;
        return mirror;
    }

    // A corner piece: a diagonal band and a dot, so every mirror axis shows.
    private static Sprite Corner()
    {
        const int size = 64;
        var tex = new Texture2D(size, size) { FilterMode = Engine.FilterMode.Bilinear };
        var pixels = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                // Eleven texels wide along a row: at y = 30 it covers x from 25 to 35.
                var band = Math.Abs(x - y) < 6;
                // A disc of radius 8 about (16, 44), compared in squares (8 * 8 = 64) to avoid a
                // root. It lies well off the diagonal, so it never meets the band and breaks the
                // band's symmetry.
                var dot = (x - 16) * (x - 16) + (y - 44) * (y - 44) < 64;
                pixels[y * size + x] = band ? new Color32(250, 120, 80, 255) : dot ? new Color32(255, 240, 120, 255) : new Color32(50, 70, 120, 255);
            }
        }

        tex.SetPixels32(pixels);
        tex.Apply();
        return Sprite.Create(tex, new Rect(0, 0, size, size), new Vector2(0.5f, 0.5f));
    }
}
