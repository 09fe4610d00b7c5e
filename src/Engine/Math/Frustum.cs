namespace Engine;

/// <summary>View-frustum planes taken from a clip matrix, and box tests against them.</summary>
public static class Frustum
{
    /// <summary>Number of planes: left, right, bottom, top, near, far.</summary>
    public const int PlaneCount = 6;

    /// <summary>
    /// The six planes (left, right, bottom, top, near, far) of a world-to-clip matrix (projection * view), normals
    /// pointing into the frustum.
    /// </summary>
    public static Plane[] CalculatePlanes(Matrix4x4 worldToClip)
    {
        var planes = new Plane[PlaneCount];
        CalculatePlanes(worldToClip, planes);
        return planes;
    }

    /// <summary>Fills planes (at least six) without allocating; see <see cref="CalculatePlanes(Matrix4x4)"/>.</summary>
    public static void CalculatePlanes(Matrix4x4 worldToClip, Plane[] planes)
    {
        ArgumentNullException.ThrowIfNull(planes);
        if (planes.Length < PlaneCount)
        {
            throw new ArgumentException("Frustum needs room for six planes", nameof(planes));
        }

        // A point is inside when -w <= x, y, z <= w in clip space; each inequality is a plane in world space.
        Vector4 r0 = worldToClip.GetRow(0), r1 = worldToClip.GetRow(1), r2 = worldToClip.GetRow(2), r3 = worldToClip.GetRow(3);
        planes[0] = FromCoefficients(r3 + r0);
        planes[1] = FromCoefficients(r3 - r0);
        planes[2] = FromCoefficients(r3 + r1);
        planes[3] = FromCoefficients(r3 - r1);
        planes[4] = FromCoefficients(r3 + r2);
        planes[5] = FromCoefficients(r3 - r2);
    }

    /// <summary>True when the box lies at least partly inside every plane (conservative near the frustum's corners).</summary>
    public static bool TestPlanesAABB(ReadOnlySpan<Plane> planes, Bounds bounds)
    {
        foreach (Plane plane in planes)
        {
            Vector3 n = plane.normal;
            float reach = bounds.extents.x * MathF.Abs(n.x) + bounds.extents.y * MathF.Abs(n.y) + bounds.extents.z * MathF.Abs(n.z);
            if (plane.GetDistanceToPoint(bounds.center) + reach < 0f)
            {
                return false;
            }
        }

        return true;
    }

    private static Plane FromCoefficients(Vector4 c)
    {
        float length = MathF.Sqrt(c.x * c.x + c.y * c.y + c.z * c.z);
        return new Plane { normal = new Vector3(c.x / length, c.y / length, c.z / length), distance = c.w / length };
    }
}
