namespace Engine;

/// <summary>
/// A region of a texture drawn as one picture: its pixel rectangle, pivot, pixels per unit, nine-slice
/// border and transparent padding, and optionally a tight mesh. Pixel values count from the texture's
/// bottom-left corner.
/// </summary>
public sealed class Sprite : AssetObject
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border, Vector4 padding, bool packed)
    {
        Texture = texture;
        Rect = rect;
        Pivot = pivot;
        PixelsPerUnit = pixelsPerUnit;
        Border = border;
        Padding = padding;
        Packed = packed;
        Vertices = [new(0f, 0f), new(0f, 1f), new(1f, 1f), new(1f, 0f)];
        Uv = new Vector2[4];
        Triangles = [0, 1, 2, 2, 3, 0];
        for (var i = 0; i < 4; i++)
        {
            var corner = Vertices[i];
            Uv[i] = new Vector2(Mathx.Lerp(OuterUV.x, OuterUV.z, corner.x), Mathx.Lerp(OuterUV.y, OuterUV.w, corner.y));
            Vertices[i] = new Vector2((corner.x * rect.width) - PivotPixels.x, (corner.y * rect.height) - PivotPixels.y) / pixelsPerUnit;
        }
    }

    /// <summary>The texture the sprite is cut from.</summary>
    public Texture2D Texture { get; }

    /// <summary>The sprite's rectangle in texture pixels.</summary>
    public Rect Rect { get; }

    /// <summary>The pivot relative to the rectangle: (0,0) bottom-left, (1,1) top-right.</summary>
    public Vector2 Pivot { get; }

    /// <summary>The pivot in pixels from the rectangle's bottom-left corner.</summary>
    public Vector2 PivotPixels => new(Pivot.x * Rect.width, Pivot.y * Rect.height);

    /// <summary>How many texture pixels make one world unit.</summary>
    public float PixelsPerUnit { get; }

    /// <summary>The nine-slice border in pixels: left, bottom, right, top.</summary>
    public Vector4 Border { get; }

    /// <summary>Transparent margins inside the rectangle in pixels: left, bottom, right, top.</summary>
    public Vector4 Padding { get; }

    /// <summary>True when the sprite shares an atlas texture with others (its uvs do not span the texture).</summary>
    public bool Packed { get; }

    /// <summary>The rectangle's uvs: xMin, yMin, xMax, yMax.</summary>
    public Vector4 OuterUV
    {
        get
        {
            var t = Texture.TexelSize;
            return new Vector4(Rect.xMin * t.x, Rect.yMin * t.y, Rect.xMax * t.x, Rect.yMax * t.y);
        }
    }

    /// <summary>The uvs of the rectangle less the border (the centre part of a nine-slice): xMin, yMin, xMax, yMax.</summary>
    public Vector4 InnerUV
    {
        get
        {
            var t = Texture.TexelSize;
            return new Vector4((Rect.xMin + Border.x) * t.x, (Rect.yMin + Border.y) * t.y, (Rect.xMax - Border.z) * t.x, (Rect.yMax - Border.w) * t.y);
        }
    }

    /// <summary>The sprite's extent in world units around its pivot.</summary>
    public Rect LocalBounds => new(-PivotPixels.x / PixelsPerUnit, -PivotPixels.y / PixelsPerUnit, Rect.width / PixelsPerUnit, Rect.height / PixelsPerUnit);

    /// <summary>Mesh vertices in world units around the pivot (a quad unless a tight mesh was given).</summary>
    public Vector2[] Vertices { get; private set; }

    /// <summary>Texture coordinates of <see cref="Vertices"/>.</summary>
    public Vector2[] Uv { get; private set; }

    /// <summary>Triangles over <see cref="Vertices"/>, three indices each.</summary>
    public ushort[] Triangles { get; private set; }

    /// <summary>The wrap mode of the sprite's texture.</summary>
    public TextureWrapMode WrapMode => Texture.WrapMode;

    /// <summary>A sprite over a region of a texture; <paramref name="pivot"/> is relative to the region (0.5, 0.5 is its centre).</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit = 100f, Vector4 border = default) =>
        Create(texture, rect, pivot, pixelsPerUnit, border, default, packed: rect.width < texture.Width || rect.height < texture.Height);

    /// <summary>A sprite with every property given, as sprite files describe them.</summary>
    public static Sprite Create(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit, Vector4 border, Vector4 padding, bool packed)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (rect.xMin < 0 || rect.yMin < 0 || rect.xMax > texture.Width || rect.yMax > texture.Height || rect.width < 0 || rect.height < 0)
        {
            throw new ArgumentException($"Sprite rectangle {rect} lies outside the {texture.Width}x{texture.Height} texture.", nameof(rect));
        }

        if (!(pixelsPerUnit > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), "Pixels per unit must be positive.");
        }

        return new Sprite(texture, rect, pivot, pixelsPerUnit, border, padding, packed) { Name = texture.Name };
    }

    /// <summary>Replaces the quad with a tight mesh: vertices in pixels relative to the rectangle's bottom-left corner.</summary>
    public void OverrideGeometry(Vector2[] pixelVertices, ushort[] triangles)
    {
        ArgumentNullException.ThrowIfNull(pixelVertices);
        ArgumentNullException.ThrowIfNull(triangles);
        if (triangles.Length % 3 != 0 || triangles.Any(i => i >= pixelVertices.Length))
        {
            throw new ArgumentException("Triangles must come in threes and index the given vertices.", nameof(triangles));
        }

        var t = Texture.TexelSize;
        Vertices = pixelVertices.Select(v => (v - PivotPixels) / PixelsPerUnit).ToArray();
        Uv = pixelVertices.Select(v => new Vector2((Rect.x + v.x) * t.x, (Rect.y + v.y) * t.y)).ToArray();
        Triangles = (ushort[])triangles.Clone();
    }
}
