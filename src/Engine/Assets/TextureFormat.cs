namespace Engine;

/// <summary>How a <see cref="Texture2D"/> keeps its pixels in memory.</summary>
public enum TextureFormat
{
    /// <summary>Four bytes a pixel: red, green, blue, alpha.</summary>
    RGBA32,

    /// <summary>
    /// One byte a pixel, the alpha; the colour reads as white. For masks and glyph atlases, which carry nothing
    /// in their colour: a quarter of the memory, on the CPU and in the GPU copy alike.
    /// </summary>
    Alpha8,
}
