using Engine;

namespace MyGame.TMP;

/// <summary>
/// Compares effect keys with a small tolerance on colours and floats. The hash is exact, so in a map only
/// identical settings find each other again; keys within the tolerance that hash apart stay separate entries.
/// </summary>
public class TMPMatEqualityComparer : IEqualityComparer<TMPMatData>
{
    private const float ColorTolerance = 9.9999994e-11f;
    private const float FloatTolerance = 0.000001f;

    public bool Equals(TMPMatData? x, TMPMatData? y)
    {
        if (ReferenceEquals(x, y))
        {
            return true;
        }

        if (x is null || y is null)
        {
            return false;
        }

        // The underlay switch decides the shader and keywords written into the shared material, so two keys that
        // differ in it must never meet, even if their hashes collide.
        return SameColor(x.outlineColor, y.outlineColor)
            && MathF.Abs(x.size - y.size) < FloatTolerance
            && string.Equals(x.fontName, y.fontName, StringComparison.Ordinal)
            && x.underlayEnable == y.underlayEnable
            && MathF.Abs(x.underlayOffsetX - y.underlayOffsetX) < FloatTolerance
            && MathF.Abs(x.underlayOffsetY - y.underlayOffsetY) < FloatTolerance
            && MathF.Abs(x.underlaySoftness - y.underlaySoftness) < FloatTolerance
            && MathF.Abs(x.underlayDilate - y.underlayDilate) < FloatTolerance
            && SameColor(x.underlayColor, y.underlayColor);
    }

    public int GetHashCode(TMPMatData obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        unchecked
        {
            return ColorHash(obj.outlineColor)
                + obj.size.GetHashCode()
                + (obj.fontName?.GetHashCode(StringComparison.Ordinal) ?? 0)
                + (obj.underlayEnable ? 1 : 0)
                + ColorHash(obj.underlayColor)
                + obj.underlayDilate.GetHashCode()
                + obj.underlayOffsetX.GetHashCode()
                + obj.underlayOffsetY.GetHashCode()
                + obj.underlaySoftness.GetHashCode();
        }
    }

    private static bool SameColor(Color a, Color b)
    {
        var dr = a.r - b.r;
        var dg = a.g - b.g;
        var db = a.b - b.b;
        var da = a.a - b.a;
        return (dr * dr) + (dg * dg) + (db * db) + (da * da) < ColorTolerance;
    }

    private static int ColorHash(Color c) =>
        c.r.GetHashCode() ^ (c.g.GetHashCode() << 2) ^ (c.b.GetHashCode() >> 2) ^ (c.a.GetHashCode() >> 1);
}
