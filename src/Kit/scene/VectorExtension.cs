using Engine;

namespace DuzeRuv;

/// <summary>Vector arithmetic and angles between vectors, as extension methods of the engine's vectors.</summary>
public static class VectorExtension
{
    private const float DegToRad = 0.017453292f;
    private const float RadToDeg = 57.29578f;
    private const float ZeroLength = 0.00001f;
    private const double ZeroLengthProduct = 1e-15;

    public static Vector2 Divide(this Vector2 a, Vector2 b) => new(a.x / b.x, a.y / b.y);

    public static Vector3 Divide(this Vector3 a, Vector3 b) => new(a.x / b.x, a.y / b.y, a.z / b.z);

    /// <summary>Turns the vector anticlockwise by the given degrees.</summary>
    public static Vector2 Rotate(this Vector2 v, float degrees)
    {
        var r = degrees * DegToRad;
        var cos = MathF.Cos(r);
        var sin = MathF.Sin(r);
        return new Vector2((v.x * cos) - (v.y * sin), (v.x * sin) + (v.y * cos));
    }

    /// <summary>Unsigned angle from the dot product of the normalised vectors; not clamped, so rounding can give NaN.</summary>
    public static float VectorAngleByDot(this Vector3 a, Vector3 b)
    {
        var na = NormalOrZero(a);
        var nb = NormalOrZero(b);
        return MathF.Acos(Vector3.Dot(na, nb)) * RadToDeg;
    }

    /// <summary>Angle from the length of the cross product of the normalised vectors, in 0 to 90.</summary>
    public static float VectorAngleByCross(this Vector3 a, Vector3 b)
    {
        var na = NormalOrZero(a);
        var nb = NormalOrZero(b);
        return MathF.Asin(Vector3.Cross(na, nb).Magnitude) * RadToDeg;
    }

    /// <summary>Signed angle from a to b; positive when the turn agrees with <paramref name="up"/> (or when a and b are parallel).</summary>
    public static float VectorAngle(this Vector3 a, Vector3 b, Vector3 up)
    {
        var m = MathF.Sqrt(a.SqrMagnitude * b.SqrMagnitude);
        var angle = m < ZeroLengthProduct ? 0f : MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / m, -1f, 1f)) * RadToDeg;
        var c = NormalOrZero(Vector3.Cross(a, b));
        return Vector3.Dot(up, c) >= 0f ? angle : -angle;
    }

    private static Vector3 NormalOrZero(Vector3 v)
    {
        var length = v.Magnitude;
        return length > ZeroLength ? v / length : Vector3.Zero;
    }
}
