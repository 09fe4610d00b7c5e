namespace Engine;

/// <summary>A rasterised character: metrics in pixels (bearing Y from the baseline up to the top row) and its picture, top row first.</summary>
internal readonly record struct RasterGlyph(float Advance, int BearingX, int BearingY, int Width, int Height, byte[] Pixels);
