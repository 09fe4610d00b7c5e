namespace Engine;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    /// <summary>Nearest texel.</summary>
    Point = 0,

    /// <summary>Linear between neighbouring texels.</summary>
    Bilinear = 1,

    /// <summary>Linear between texels and between mip levels.</summary>
    Trilinear = 2,
}
