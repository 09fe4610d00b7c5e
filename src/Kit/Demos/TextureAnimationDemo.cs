/*
 * Builds a scene with three moving textures: a quad in world space, and a flip-book and a
 * scrolling strip on a canvas. Build first makes the orthographic camera and the quad, then the
 * canvas items, and puts an animating component on each of the three. Sheet paints the flip-book's
 * texture from the same Cells and Rows constants that size its uv window, so texture and window
 * stay in step. The three component properties are null until Build has run.
 */
using DuzeRuv.DERIZed;
using DuzeRuv.VFXKit;
using Engine;
using Engine.Demos;
using Engine.Rendering;
using Engine.UI;

namespace DuzeRuv.Demos;

/// <summary>
/// A flip-book over a 4 x 2 sheet of coloured cells, a checker that scrolls diagonally, and a 3D quad
/// seen by an orthographic camera whose material scrolls its main texture.
/// </summary>
public sealed class TextureAnimationDemo : DemoScene
{
    /// <summary>Cells across and down the flip-book's sheet.</summary>
    public const int Cells = 4;
    public const int Rows = 2;

    public override string Title => "Kit: texture animation and UV scrolling";

    public AnimatedTexture? FlipBook { get; private set; }

    public UIUVScroller? Scroller { get; private set; }

    public VFXUVScroller? QuadScroller { get; private set; }

    public override void Build()
    {
        var cameraObject = new SceneObject("Camera", typeof(Camera));
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        var camera = cameraObject.GetComponent<Camera>()!;
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.BackgroundColor = new Color(0.1f, 0.11f, 0.16f, 1f);

        var quad = Primitive.Create(PrimitiveType.Quad, "Scrolling quad");
        quad.Transform.Position = new Vector3(0, -3, 0);
        quad.Transform.LocalScale = new Vector3(3, 3, 1);
        // Unlit: the scrolling texture is the point, not the light on it.
        quad.GetComponent<MeshRenderer>()!.SharedMaterial = new Material(ShaderRegistry.Find(ShaderRegistry.UnlitTexture)!)
        {
            Name = "Scrolling checker",
            MainTexture = DemoKit.Checker(4, 8, new Color32(240, 240, 250, 255), new Color32(200, 80, 80, 255)),
        };
        QuadScroller = quad.AddComponent<VFXUVScroller>()!;
        // Names the main texture, the same slot the checker was put in above, so that is the
        // texture being scrolled.
        QuadScroller.textureName = Material.MainTextureProperty;
        QuadScroller.multiplier = new Vector2(0.25f, 0f);

        var canvas = DemoKit.Canvas();
        var root = canvas.Transform;
        DemoKit.Label(root, "Flip-book · UV scroll", new Vector2(640, 70), new Vector2(0, 640), 44, Color.White);

        var book = DemoKit.Add<RawImage>(root, "Flip-book", new Vector2(300, 300), new Vector2(0, 380));
        book.Texture = Sheet();
        // One cell of the sheet: 1/4 = 0.25 of the width by 1/2 = 0.5 of the height.
        book.UvRect = new Rect(0, 0, 1f / Cells, 1f / Rows);
        FlipBook = book.SceneObject.AddComponent<AnimatedTexture>()!;
        // m_iRow takes the count across (4) and m_iColumn the count down (2), matching the split
        // of the uv rectangle above.
        FlipBook.m_iRow = Cells;
        FlipBook.m_iColumn = Rows;
        FlipBook.m_fInterval = 0.25f;
        FlipBook.isReverse = true;

        var strip = DemoKit.Add<RawImage>(root, "Scroller", new Vector2(560, 200), new Vector2(0, 60));
        strip.Texture = DemoKit.Checker(2, 16, new Color32(90, 200, 120, 255), new Color32(30, 90, 60, 255));
        // The checker is 2 x 16 = 32 texels a side, so the strip holds 17.5 by 6.25 copies at one
        // texel per canvas unit.
        strip.UvRect = new Rect(0, 0, 560f / 32f, 200f / 32f);
        Scroller = strip.SceneObject.AddComponent<UIUVScroller>()!;
        Scroller.m_scrollSpeedX = 0.5f;
        Scroller.m_scrollSpeedY = 0.25f;
    }

    /// <summary>A sheet of distinct colours, frame 0 at the top left.</summary>
    private static Texture2D Sheet()
    {
        const int cell = 16;
        var tex = new Texture2D(Cells * cell, Rows * cell) { WrapMode = TextureWrapMode.Repeat, FilterMode = FilterMode.Point };
        var pixels = new Color32[Cells * cell * Rows * cell];
        for (var y = 0; y < Rows * cell; y++)
        {
            for (var x = 0; x < Cells * cell; x++)
            {
                // Rows of y count upwards while frames count from the top, hence the reversed row:
                // pixel (20, 5) gives (2 - 1 - 0) * 4 + 1 = 5, and (20, 20) gives 1.
                var frame = ((Rows - 1 - (y / cell)) * Cells) + (x / cell);
                var edge = x % cell == 0 || y % cell == 0;
                // Frames 0 to 7 keep the casts in range: red runs from 60 to 228 and green from
                // 220 down to 80. A sheet with more than nine cells would overflow red.
                pixels[(y * Cells * cell) + x] = edge ? new Color32(20, 20, 30, 255) : new Color32((byte)(60 + (frame * 24)), (byte)(220 - (frame * 20)), (byte)(frame % 2 == 0 ? 240 : 90), 255);
            }
        }

        tex.SetPixels32(pixels);
        tex.Apply();
        return tex;
    }
}
