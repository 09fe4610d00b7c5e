namespace Engine;

/// <summary>A plane of points p with Dot(normal, p) + distance = 0; the normal side is positive.</summary>
public struct Plane
{
    /// <summary>Unit normal.</summary>
    public Vector3 normal;

    /// <summary>Signed distance of the origin from the plane, measured along the normal.</summary>
    public float distance;

    /// <summary>Plane through point with the given normal (normalised).</summary>
    public Plane(Vector3 inNormal, Vector3 inPoint)
    {
        normal = inNormal.Normalized;
        distance = -Vector3.Dot(normal, inPoint);
    }

    /// <summary>Plane with the given normal (normalised) and distance term.</summary>
    public Plane(Vector3 inNormal, float d)
    {
        normal = inNormal.Normalized;
        distance = d;
    }

    /// <summary>Plane through three points; the normal follows the left-hand rule from a to b to c.</summary>
    public Plane(Vector3 a, Vector3 b, Vector3 c)
    {
        normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        distance = -Vector3.Dot(normal, a);
    }

    /// <summary>The same plane facing the other way.</summary>
    public readonly Plane Flipped => new() { normal = -normal, distance = -distance };

    /// <summary>Moves the plane through point with the given normal.</summary>
    public void SetNormalAndPosition(Vector3 inNormal, Vector3 inPoint)
    {
        normal = inNormal.Normalized;
        distance = -Vector3.Dot(normal, inPoint);
    }

    /// <summary>Sets the plane through three points.</summary>
    public void Set3Points(Vector3 a, Vector3 b, Vector3 c) => this = new Plane(a, b, c);

    /// <summary>Turns the plane to face the other way.</summary>
    public void Flip() => this = Flipped;

    /// <summary>Signed distance of point: positive on the normal side.</summary>
    public readonly float GetDistanceToPoint(Vector3 point) => Vector3.Dot(normal, point) + distance;

    /// <summary>True when point is strictly on the normal side.</summary>
    public readonly bool GetSide(Vector3 point) => GetDistanceToPoint(point) > 0f;

    /// <summary>True when both points are on the same side.</summary>
    public readonly bool SameSide(Vector3 a, Vector3 b) => GetSide(a) == GetSide(b);

    /// <summary>The foot of the perpendicular from point to the plane.</summary>
    public readonly Vector3 ClosestPointOnPlane(Vector3 point) => point - normal * GetDistanceToPoint(point);

    /// <summary>
    /// Intersects a ray with the plane. True when the ray hits in front of its origin; enter is the distance
    /// along the ray, negative when the plane lies behind, and 0 when the ray runs parallel.
    /// </summary>
    public readonly bool Raycast(Ray ray, out float enter)
    {
        float along = Vector3.Dot(ray.Direction, normal);
        float toPlane = -Vector3.Dot(ray.origin, normal) - distance;
        if (MathF.Abs(along) < 1e-6f)
        {
            enter = 0f;
            return false;
        }

        enter = toPlane / along;
        return enter > 0f;
    }

    /// <inheritdoc/>
    public override readonly string ToString() => "(normal:" + normal + ", distance:" + distance.ToString("F2", System.Globalization.CultureInfo.InvariantCulture) + ")";
}
