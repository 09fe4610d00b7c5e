namespace Engine;

/// <summary>
/// Ray queries against the colliders of active objects. There is no simulation: a query looks at the shapes as
/// they stand when it is made.
/// </summary>
public static class Physics
{
    /// <summary>Layer 2 ("Ignore Raycast") is left out of queries unless a mask names it.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>
    /// The nearest collider the ray from <paramref name="origin"/> along <paramref name="direction"/> enters
    /// within <paramref name="maxDistance"/>. A collider that already contains the origin is not hit, so a
    /// probe from inside or on the outer face of a shape only sees what lies beyond it.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        var dir = direction.Normalized;
        if (dir == Vector3.Zero || !IsFinite(origin) || !(maxDistance >= 0f))
        {
            return false;
        }

        var found = false;
        var best = maxDistance;
        foreach (var collider in SceneObject.FindObjectsOfType<Collider>())
        {
            if (!collider.Enabled || (layerMask & (1 << collider.SceneObject.Layer)) == 0)
            {
                continue;
            }

            if (Enter(collider, origin, dir, out var distance, out var normal) && distance <= best)
            {
                best = distance;
                hit = new RaycastHit(origin + dir * distance, normal, distance, collider);
                found = true;
            }
        }

        return found;
    }

    /// <summary>Like <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int)"/> without the hit details.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    private static bool Enter(Collider collider, Vector3 origin, Vector3 dir, out float distance, out Vector3 normal)
    {
        if (collider is BoxCollider box)
        {
            // Tested in the box's own space, so turned and scaled boxes are exact. The direction keeps its world
            // length's scale there, so the slab parameter is still a world distance.
            var toLocal = box.Transform.WorldToLocalMatrix;
            var half = box.Size * 0.5f;
            var localOrigin = toLocal.MultiplyPoint3x4(origin) - box.Center;
            var localDir = toLocal.MultiplyVector(dir);
            if (!Slabs(localOrigin, localDir, -half, half, out distance, out var axis, out var sign))
            {
                normal = default;
                return false;
            }

            var localNormal = Vector3.Zero;
            localNormal[axis] = sign;
            // Normals go to world space with the inverse transpose, which keeps them upright under uneven scale.
            normal = toLocal.Transpose.MultiplyVector(localNormal).Normalized;
            return true;
        }

        var bounds = collider.Bounds;
        if (!Slabs(origin, dir, bounds.min, bounds.max, out distance, out var worldAxis, out var worldSign))
        {
            normal = default;
            return false;
        }

        normal = Vector3.Zero;
        normal[worldAxis] = worldSign;
        return true;
    }

    /// <summary>Entry distance into the box [lo, hi]; false when the ray misses it or starts inside it.</summary>
    private static bool Slabs(Vector3 origin, Vector3 dir, Vector3 lo, Vector3 hi, out float enter, out int axis, out float sign)
    {
        enter = float.NegativeInfinity;
        var exit = float.PositiveInfinity;
        axis = 0;
        sign = 0f;
        for (var i = 0; i < 3; i++)
        {
            var o = origin[i];
            var d = dir[i];
            if (d == 0f)
            {
                if (o < lo[i] || o > hi[i])
                {
                    return false;
                }

                continue;
            }

            var t0 = (lo[i] - o) / d;
            var t1 = (hi[i] - o) / d;
            var faceSign = -1f;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
                faceSign = 1f;
            }

            if (t0 > enter)
            {
                enter = t0;
                axis = i;
                sign = faceSign;
            }

            exit = MathF.Min(exit, t1);
            if (enter > exit)
            {
                return false;
            }
        }

        return enter >= 0f && !float.IsNegativeInfinity(enter);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.x) && float.IsFinite(v.y) && float.IsFinite(v.z);
}
