using System.Globalization;

namespace Engine;

/// <summary>
/// A rotation as a unit quaternion. Euler angles are degrees applied Z first, then X, then Y, each about the fixed
/// world axes; positive angles turn clockwise when looking along the axis (left-handed frame).
/// </summary>
public struct Quaternion : IEquatable<Quaternion>
{
    /// <summary>Dot products above this count as the same rotation.</summary>
    public const float DotEpsilon = 0.999999f;

    /// <summary>X component.</summary>
    public float x;

    /// <summary>Y component.</summary>
    public float y;

    /// <summary>Z component.</summary>
    public float z;

    /// <summary>W (scalar) component.</summary>
    public float w;

    /// <summary>Creates a quaternion from its components.</summary>
    public Quaternion(float x, float y, float z, float w)
    {
        this.x = x;
        this.y = y;
        this.z = z;
        this.w = w;
    }

    /// <summary>No rotation.</summary>
    public static Quaternion Identity => new(0f, 0f, 0f, 1f);

    /// <summary>Component by index 0..3 (x, y, z, w).</summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            3 => w,
            _ => throw new IndexOutOfRangeException("Invalid Quaternion index " + index),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                case 3: w = value; break;
                default: throw new IndexOutOfRangeException("Invalid Quaternion index " + index);
            }
        }
    }

    /// <summary>The Euler angles in degrees, each in 0..360; setting replaces the rotation.</summary>
    public Vector3 EulerAngles
    {
        readonly get => ToEuler(this);
        set => this = Euler(value);
    }

    /// <summary>This rotation scaled to unit length.</summary>
    public readonly Quaternion Normalized => Normalize(this);

    /// <summary>Scales this quaternion to unit length.</summary>
    public void Normalize() => this = Normalize(this);

    /// <summary>Sets all four components.</summary>
    public void Set(float newX, float newY, float newZ, float newW)
    {
        x = newX;
        y = newY;
        z = newZ;
        w = newW;
    }

    /// <summary>Rotation angle in degrees and its unit axis; identity gives 0 about the x axis.</summary>
    public readonly void ToAngleAxis(out float angle, out Vector3 axis)
    {
        Quaternion q = Normalize(this);
        if (q.w < 0f)
        {
            // Reporting the short way keeps angles in 0..180.
            q = new Quaternion(-q.x, -q.y, -q.z, -q.w);
        }

        angle = 2f * MathF.Acos(Mathx.Clamp(q.w, -1f, 1f)) * Mathx.Rad2Deg;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - q.w * q.w));
        axis = s < 1e-6f ? Vector3.Right : new Vector3(q.x / s, q.y / s, q.z / s);
    }

    /// <summary>Rotation of angle degrees about axis.</summary>
    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        Vector3 n = axis.Normalized;
        if (n.SqrMagnitude == 0f)
        {
            return Identity;
        }

        float half = angle * Mathx.Deg2Rad * 0.5f;
        float s = MathF.Sin(half);
        return new Quaternion(n.x * s, n.y * s, n.z * s, MathF.Cos(half));
    }

    /// <summary>Rotation from Euler angles in degrees: z about Z, then x about X, then y about Y.</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        float hx = x * Mathx.Deg2Rad * 0.5f;
        float hy = y * Mathx.Deg2Rad * 0.5f;
        float hz = z * Mathx.Deg2Rad * 0.5f;
        float sx = MathF.Sin(hx), cx = MathF.Cos(hx);
        float sy = MathF.Sin(hy), cy = MathF.Cos(hy);
        float sz = MathF.Sin(hz), cz = MathF.Cos(hz);

        // Expanded product qy * qx * qz.
        return new Quaternion(
            cy * sx * cz + sy * cx * sz,
            sy * cx * cz - cy * sx * sz,
            cy * cx * sz - sy * sx * cz,
            cy * cx * cz + sy * sx * sz);
    }

    /// <summary>Rotation from Euler angles in degrees.</summary>
    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    /// <summary>Rotation whose forward (z) axis points along forward and whose up axis leans towards up.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = forward.Normalized;
        if (f.SqrMagnitude == 0f)
        {
            return Identity;
        }

        Vector3 right = Vector3.Cross(up, f);
        if (right.SqrMagnitude < 1e-12f)
        {
            // Up parallel to forward leaves roll undefined; the shortest turn from the forward axis picks one.
            return FromToRotation(Vector3.Forward, f);
        }

        right.Normalize();
        Vector3 u = Vector3.Cross(f, right);
        return FromBasis(right, u, f);
    }

    /// <summary>Rotation whose forward axis points along forward, keeping world up as up.</summary>
    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.Up);

    /// <summary>The shortest rotation that turns the direction from into the direction to.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = from.Normalized;
        Vector3 b = to.Normalized;
        if (a.SqrMagnitude == 0f || b.SqrMagnitude == 0f)
        {
            return Identity;
        }

        float d = Vector3.Dot(a, b);
        if (d < -DotEpsilon)
        {
            // Opposite directions: any axis at right angles does; prefer one near the world axes.
            Vector3 axis = Vector3.Cross(Vector3.Right, a);
            if (axis.SqrMagnitude < 1e-6f)
            {
                axis = Vector3.Cross(Vector3.Up, a);
            }

            return AngleAxis(180f, axis);
        }

        Vector3 c = Vector3.Cross(a, b);
        return Normalize(new Quaternion(c.x, c.y, c.z, 1f + d));
    }

    /// <summary>Spherical interpolation the short way, t clamped to 0..1.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathx.Clamp01(t));

    /// <summary>Spherical interpolation the short way, extrapolating outside 0..1.</summary>
    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float d = Dot(a, b);
        if (d < 0f)
        {
            // q and -q are the same rotation; flipping picks the arc under 180 degrees.
            b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
            d = -d;
        }

        float wa, wb;
        if (d > 0.9995f)
        {
            wa = 1f - t;
            wb = t;
        }
        else
        {
            float theta = MathF.Acos(Mathx.Clamp(d, -1f, 1f));
            float sinTheta = MathF.Sin(theta);
            wa = MathF.Sin((1f - t) * theta) / sinTheta;
            wb = MathF.Sin(t * theta) / sinTheta;
        }

        return Normalize(new Quaternion(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb));
    }

    /// <summary>Normalised linear interpolation the short way, t clamped to 0..1; cheaper than slerp.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t) => LerpUnclamped(a, b, Mathx.Clamp01(t));

    /// <summary>Normalised linear interpolation the short way, extrapolating outside 0..1.</summary>
    public static Quaternion LerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        float sign = Dot(a, b) < 0f ? -1f : 1f;
        float wa = 1f - t;
        float wb = t * sign;
        return Normalize(new Quaternion(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb));
    }

    /// <summary>The conjugate scaled by the inverse squared length; the conjugate itself for unit quaternions.</summary>
    public static Quaternion Inverse(Quaternion q)
    {
        float sqr = Dot(q, q);
        if (sqr == 0f)
        {
            return Identity;
        }

        float inv = 1f / sqr;
        return new Quaternion(-q.x * inv, -q.y * inv, -q.z * inv, q.w * inv);
    }

    /// <summary>Angle in degrees between two rotations, 0..180.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        float d = MathF.Min(MathF.Abs(Dot(a, b)), 1f);
        return d > DotEpsilon ? 0f : MathF.Acos(d) * 2f * Mathx.Rad2Deg;
    }

    /// <summary>Four-component dot product; near ±1 means the same rotation.</summary>
    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;

    /// <summary>Turns from towards to by at most maxDegreesDelta; a negative step turns away.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        if (angle == 0f)
        {
            return to;
        }

        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>q scaled to unit length; identity when q is zero.</summary>
    public static Quaternion Normalize(Quaternion q)
    {
        float m = MathF.Sqrt(Dot(q, q));
        if (m < float.Epsilon)
        {
            return Identity;
        }

        return new Quaternion(q.x / m, q.y / m, q.z / m, q.w / m);
    }

    /// <summary>Composition: rotating by the result is rotating by rhs, then by lhs.</summary>
    public static Quaternion operator *(Quaternion lhs, Quaternion rhs) => new(
        lhs.w * rhs.x + lhs.x * rhs.w + lhs.y * rhs.z - lhs.z * rhs.y,
        lhs.w * rhs.y + lhs.y * rhs.w + lhs.z * rhs.x - lhs.x * rhs.z,
        lhs.w * rhs.z + lhs.z * rhs.w + lhs.x * rhs.y - lhs.y * rhs.x,
        lhs.w * rhs.w - lhs.x * rhs.x - lhs.y * rhs.y - lhs.z * rhs.z);

    /// <summary>Rotates a point or direction.</summary>
    public static Vector3 operator *(Quaternion rotation, Vector3 point)
    {
        float x2 = rotation.x * 2f, y2 = rotation.y * 2f, z2 = rotation.z * 2f;
        float xx = rotation.x * x2, yy = rotation.y * y2, zz = rotation.z * z2;
        float xy = rotation.x * y2, xz = rotation.x * z2, yz = rotation.y * z2;
        float wx = rotation.w * x2, wy = rotation.w * y2, wz = rotation.w * z2;

        return new Vector3(
            (1f - (yy + zz)) * point.x + (xy - wz) * point.y + (xz + wy) * point.z,
            (xy + wz) * point.x + (1f - (xx + zz)) * point.y + (yz - wx) * point.z,
            (xz - wy) * point.x + (yz + wx) * point.y + (1f - (xx + yy)) * point.z);
    }

    /// <summary>True when both describe the same rotation within rounding (q and -q included).</summary>
    public static bool operator ==(Quaternion a, Quaternion b) => Dot(a, b) > DotEpsilon || Dot(a, b) < -DotEpsilon;

    /// <summary>True when the rotations differ beyond rounding.</summary>
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    /// <summary>Exact component equality, as needed for hashing.</summary>
    public readonly bool Equals(Quaternion other) =>
        x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z) && w.Equals(other.w);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Quaternion other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);

    /// <summary>"(x, y, z, w)" with five decimals, culture-independent.</summary>
    public override readonly string ToString() =>
        "(" + x.ToString("F5", CultureInfo.InvariantCulture) + ", " + y.ToString("F5", CultureInfo.InvariantCulture) + ", " +
        z.ToString("F5", CultureInfo.InvariantCulture) + ", " + w.ToString("F5", CultureInfo.InvariantCulture) + ")";

    private static Quaternion FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        // The basis vectors are the columns of the rotation matrix: m00 = right.x, m01 = up.x, m02 = forward.x, ...
        float m00 = right.x, m01 = up.x, m02 = forward.x;
        float m10 = right.y, m11 = up.y, m12 = forward.y;
        float m20 = right.z, m21 = up.z, m22 = forward.z;
        float trace = m00 + m11 + m22;
        Quaternion q;
        if (trace > 0f)
        {
            float s = MathF.Sqrt(trace + 1f) * 2f;
            q = new Quaternion((m21 - m12) / s, (m02 - m20) / s, (m10 - m01) / s, 0.25f * s);
        }
        else if (m00 > m11 && m00 > m22)
        {
            float s = MathF.Sqrt(1f + m00 - m11 - m22) * 2f;
            q = new Quaternion(0.25f * s, (m01 + m10) / s, (m02 + m20) / s, (m21 - m12) / s);
        }
        else if (m11 > m22)
        {
            float s = MathF.Sqrt(1f + m11 - m00 - m22) * 2f;
            q = new Quaternion((m01 + m10) / s, 0.25f * s, (m12 + m21) / s, (m02 - m20) / s);
        }
        else
        {
            float s = MathF.Sqrt(1f + m22 - m00 - m11) * 2f;
            q = new Quaternion((m02 + m20) / s, (m12 + m21) / s, 0.25f * s, (m10 - m01) / s);
        }

        return Normalize(q);
    }

    internal static Quaternion FromRotationMatrix(in Matrix4x4 m) =>
        FromBasis(new Vector3(m.m00, m.m10, m.m20), new Vector3(m.m01, m.m11, m.m21), new Vector3(m.m02, m.m12, m.m22));

    private static Vector3 ToEuler(Quaternion q)
    {
        q = Normalize(q);
        float xx = q.x * q.x, yy = q.y * q.y, zz = q.z * q.z;
        float xy = q.x * q.y, xz = q.x * q.z, yz = q.y * q.z;
        float wx = q.w * q.x, wy = q.w * q.y, wz = q.w * q.z;

        // Matrix of Ry * Rx * Rz: m12 = -sin x, m02/m22 give y, m10/m11 give z.
        float m12 = 2f * (yz - wx);
        float sinX = Mathx.Clamp(-m12, -1f, 1f);
        float ex = MathF.Asin(sinX);
        float ey, ez;
        if (MathF.Abs(sinX) > 0.9999995f)
        {
            // Gimbal lock: y and z turn about the same axis; put it all in y.
            float m00 = 1f - 2f * (yy + zz);
            float m20 = 2f * (xz - wy);
            ey = MathF.Atan2(-m20, m00);
            ez = 0f;
        }
        else
        {
            ey = MathF.Atan2(2f * (xz + wy), 1f - 2f * (xx + yy));
            ez = MathF.Atan2(2f * (xy + wz), 1f - 2f * (xx + zz));
        }

        return new Vector3(WrapDegrees(ex * Mathx.Rad2Deg), WrapDegrees(ey * Mathx.Rad2Deg), WrapDegrees(ez * Mathx.Rad2Deg));
    }

    private static float WrapDegrees(float degrees)
    {
        float r = degrees % 360f;
        if (r < 0f)
        {
            r += 360f;
        }

        // Tiny negative values wrap to exactly 360 in float; the range is 0 inclusive to 360 exclusive.
        return r >= 360f ? 0f : r;
    }
}
