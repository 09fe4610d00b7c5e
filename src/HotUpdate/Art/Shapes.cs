using Engine;

namespace MergeGame.Art;

/// <summary>Signed distances of the shapes the game's art is made of (negative inside, in shape units).</summary>
public static class Shapes
{
    public static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy))) - r;

    public static float Ellipse(float x, float y, float cx, float cy, float rx, float ry)
    {
        // Scaled circle: exact on the axes, close enough elsewhere for soft edges.
        var k = MathF.Min(rx, ry);
        return Circle((x - cx) / rx * k, (y - cy) / ry * k, 0, 0, k);
    }

    public static float RoundBox(float x, float y, float cx, float cy, float hw, float hh, float r)
    {
        var qx = MathF.Abs(x - cx) - hw + r;
        var qy = MathF.Abs(y - cy) - hh + r;
        var outside = MathF.Sqrt((MathF.Max(qx, 0) * MathF.Max(qx, 0)) + (MathF.Max(qy, 0) * MathF.Max(qy, 0)));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>A regular polygon of <paramref name="sides"/> with its first corner at <paramref name="angle"/> radians.</summary>
    public static float Polygon(float x, float y, float cx, float cy, float r, int sides, float angle)
    {
        var a = MathF.Atan2(y - cy, x - cx) - angle;
        var sector = MathF.Tau / sides;
        var local = ((a % sector) + sector) % sector - (sector / 2f);
        var len = MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy)));
        return (len * MathF.Cos(local)) - (r * MathF.Cos(sector / 2f));
    }

    /// <summary>A star of <paramref name="points"/> points, outer radius <paramref name="r"/>, inner radius r * <paramref name="inner"/>.</summary>
    public static float Star(float x, float y, float cx, float cy, float r, int points, float inner, float angle)
    {
        var dx = x - cx;
        var dy = y - cy;
        var a = MathF.Atan2(dy, dx) - angle;
        var sector = MathF.Tau / points;
        var t = MathF.Abs(((((a % sector) + sector) % sector) / sector) - 0.5f) * 2f;
        var edge = (r * inner) + ((r - (r * inner)) * t * t);
        return (MathF.Sqrt((dx * dx) + (dy * dy)) - edge) * 0.7f;
    }

    /// <summary>A convex polygon given by its corners counter-clockwise.</summary>
    public static float Convex(float x, float y, ReadOnlySpan<Vector2> corners)
    {
        var d = float.MinValue;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            var ex = b.x - a.x;
            var ey = b.y - a.y;
            var len = MathF.Sqrt((ex * ex) + (ey * ey));
            d = MathF.Max(d, (((x - a.x) * ey) - ((y - a.y) * ex)) / len);
        }

        return d;
    }

    public static Color Hsv(float hue, float saturation, float value, float alpha = 1f)
    {
        var h = ((hue % 360f) + 360f) % 360f / 60f;
        var c = value * saturation;
        var x = c * (1f - MathF.Abs((h % 2f) - 1f));
        var m = value - c;
        var (r, g, b) = h switch
        {
            < 1f => (c, x, 0f),
            < 2f => (x, c, 0f),
            < 3f => (0f, c, x),
            < 4f => (0f, x, c),
            < 5f => (x, 0f, c),
            _ => (c, 0f, x),
        };
        return new Color(r + m, g + m, b + m, alpha);
    }

    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
}
