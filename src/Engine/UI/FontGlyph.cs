namespace Engine.UI;

/// <summary>
/// One character of a font asset: metrics in pixels at the asset's point size (y grows upwards from the
/// baseline) and where its picture sits in the atlas.
/// </summary>
public sealed class FontGlyph
{
    internal FontGlyph(int codePoint, float advance, float bearingX, float bearingY, float width, float height, Rect atlasRect)
    {
        CodePoint = codePoint;
        Advance = advance;
        BearingX = bearingX;
        BearingY = bearingY;
        Width = width;
        Height = height;
        AtlasRect = atlasRect;
    }

    /// <summary>The Unicode code point.</summary>
    public int CodePoint { get; }

    /// <summary>How far the pen moves after this character.</summary>
    public float Advance { get; }

    /// <summary>From the pen position to the left edge of the picture.</summary>
    public float BearingX { get; }

    /// <summary>From the baseline up to the top edge of the picture.</summary>
    public float BearingY { get; }

    /// <summary>Width of the picture, padding included.</summary>
    public float Width { get; }

    /// <summary>Height of the picture, padding included.</summary>
    public float Height { get; }

    /// <summary>The picture in atlas pixels (from the bottom-left corner).</summary>
    public Rect AtlasRect { get; }

    /// <summary>The picture in atlas uvs; changes when the atlas grows.</summary>
    public Rect UvRect { get; internal set; }
}
