namespace Engine.UI;

/// <summary>Metrics of a font asset's face, in pixels at its point size.</summary>
public sealed class FontFaceInfo
{
    internal FontFaceInfo(string familyName, int pointSize, float scale, float ascender, float descender, float lineGap)
    {
        FamilyName = familyName;
        PointSize = pointSize;
        Scale = scale;
        Ascender = ascender;
        Descender = descender;
        LineHeight = ascender - descender + lineGap;
    }

    /// <summary>The family (or file) name of the source font.</summary>
    public string FamilyName { get; }

    /// <summary>The size the glyphs were sampled at: pixels from the lowest descender to the highest ascender.</summary>
    public int PointSize { get; }

    /// <summary>Pixels per font design unit at the point size.</summary>
    public float Scale { get; }

    /// <summary>From the baseline up to the top of the tallest letters.</summary>
    public float Ascender { get; }

    /// <summary>From the baseline down to the bottom of descenders (negative).</summary>
    public float Descender { get; }

    /// <summary>From one baseline to the next.</summary>
    public float LineHeight { get; }
}
