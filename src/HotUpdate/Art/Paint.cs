using Engine;

namespace MergeGame.Art;

/// <summary>
/// A square of straight-alpha colour that shapes are painted into by signed distance, so every edge is
/// smooth at any scale the board is shown at. Coordinates run from -1 to 1 with y up.
/// </summary>
public sealed class Paint
{
    private readonly Color[] pixels;

    public Paint(int size)
    {
        Size = size;
        pixels = new Color[size * size];
    }

    public int Size { get; }

    /// <summary>Width of one pixel in shape units; edges fade over it.</summary>
    public float Pixel => 2f / Size;

    /// <summary>Paints the shape <paramref name="distance"/> (negative inside) with the colour of <paramref name="color"/> over what is there.</summary>
    public void Fill(Func<float, float, float> distance, Func<float, float, Color> color)
    {
        var px = Pixel;
        for (var y = 0; y < Size; y++)
        {
            var v = -1f + ((y + 0.5f) * px);
            for (var x = 0; x < Size; x++)
            {
                var u = -1f + ((x + 0.5f) * px);
                var d = distance(u, v);
                var coverage = Math.Clamp(0.5f - (d / px), 0f, 1f);
                if (coverage <= 0f)
                {
                    continue;
                }

                var c = color(u, v);
                Over(ref pixels[(y * Size) + x], c, c.a * coverage);
            }
        }
    }

    public void Fill(Func<float, float, float> distance, Color color) => Fill(distance, (_, _) => color);

    /// <summary>Copies the square into <paramref name="target"/> at (<paramref name="left"/>, <paramref name="bottom"/>).</summary>
    public void CopyTo(Color32[] target, int targetWidth, int left, int bottom)
    {
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var c = pixels[(y * Size) + x];
                target[((bottom + y) * targetWidth) + left + x] = new Color32(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));
            }
        }
    }

    private static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    private static void Over(ref Color dst, Color src, float alpha)
    {
        var outA = alpha + (dst.a * (1f - alpha));
        if (outA <= 0f)
        {
            return;
        }

        dst = new Color(
            ((src.r * alpha) + (dst.r * dst.a * (1f - alpha))) / outA,
            ((src.g * alpha) + (dst.g * dst.a * (1f - alpha))) / outA,
            ((src.b * alpha) + (dst.b * dst.a * (1f - alpha))) / outA,
            outA);
    }
}
