namespace Engine;

/// <summary>A half-line from an origin along a unit direction.</summary>
public struct Ray
{
    private Vector3 direction;

    /// <summary>Creates a ray; the direction is normalised.</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        this.direction = direction.Normalized;
    }

    /// <summary>Start point.</summary>
    public Vector3 origin;

    /// <summary>Unit direction; setting normalises.</summary>
    public Vector3 Direction
    {
        readonly get => direction;
        set => direction = value.Normalized;
    }

    /// <summary>The point distance units along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => origin + direction * distance;

    /// <inheritdoc/>
    public override readonly string ToString() => "Origin: " + origin + ", Dir: " + direction;
}
