using System.Globalization;

namespace Engine;

/// <summary>An axis-aligned 2D rectangle by position (its minimum corner) and size; y up.</summary>
public struct Rect : IEquatable<Rect>
{
    /// <summary>Left edge.</summary>
    public float x;

    /// <summary>Bottom edge.</summary>
    public float y;

    /// <summary>Width; negative when the rectangle is flipped.</summary>
    public float width;

    /// <summary>Height; negative when the rectangle is flipped.</summary>
    public float height;

    /// <summary>Creates a rectangle from its minimum corner and size.</summary>
    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    /// <summary>Creates a rectangle from its minimum corner and size.</summary>
    public Rect(Vector2 position, Vector2 size)
        : this(position.x, position.y, size.x, size.y)
    {
    }

    /// <summary>The empty rectangle at the origin.</summary>
    public static Rect Zero => new(0f, 0f, 0f, 0f);

    /// <summary>The minimum corner (x, y).</summary>
    public Vector2 position
    {
        readonly get => new(x, y);
        set
        {
            x = value.x;
            y = value.y;
        }
    }

    /// <summary>(width, height).</summary>
    public Vector2 size
    {
        readonly get => new(width, height);
        set
        {
            width = value.x;
            height = value.y;
        }
    }

    /// <summary>The centre; setting moves the rectangle and keeps its size.</summary>
    public Vector2 center
    {
        readonly get => new(x + width / 2f, y + height / 2f);
        set
        {
            x = value.x - width / 2f;
            y = value.y - height / 2f;
        }
    }

    /// <summary>(xMin, yMin); setting keeps the maximum corner.</summary>
    public Vector2 min
    {
        readonly get => new(xMin, yMin);
        set
        {
            xMin = value.x;
            yMin = value.y;
        }
    }

    /// <summary>(xMax, yMax); setting keeps the minimum corner.</summary>
    public Vector2 max
    {
        readonly get => new(xMax, yMax);
        set
        {
            xMax = value.x;
            yMax = value.y;
        }
    }

    /// <summary>Left edge; setting keeps the right edge.</summary>
    public float xMin
    {
        readonly get => MathF.Min(x, x + width);
        set
        {
            float oldMax = xMax;
            x = value;
            width = oldMax - x;
        }
    }

    /// <summary>Right edge; setting keeps the left edge.</summary>
    public float xMax
    {
        readonly get => MathF.Max(x, x + width);
        set => width = value - x;
    }

    /// <summary>Bottom edge; setting keeps the top edge.</summary>
    public float yMin
    {
        readonly get => MathF.Min(y, y + height);
        set
        {
            float oldMax = yMax;
            y = value;
            height = oldMax - y;
        }
    }

    /// <summary>Top edge; setting keeps the bottom edge.</summary>
    public float yMax
    {
        readonly get => MathF.Max(y, y + height);
        set => height = value - y;
    }

    /// <summary>A rectangle from its edges.</summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    /// <summary>True when the point lies inside; the minimum edges are inside, the maximum edges are not.</summary>
    public readonly bool Contains(Vector2 point) => point.x >= xMin && point.x < xMax && point.y >= yMin && point.y < yMax;

    /// <summary>True when the point's x and y lie inside.</summary>
    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.x, point.y));

    /// <summary>True when the two rectangles share an area (touching edges do not count).</summary>
    public readonly bool Overlaps(Rect other) =>
        other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    /// <summary>The point at normalised coordinates (0..1 across each axis).</summary>
    public static Vector2 NormalizedToPoint(Rect rectangle, Vector2 normalizedRectCoordinates) => new(
        Mathx.Lerp(rectangle.x, rectangle.xMax, normalizedRectCoordinates.x),
        Mathx.Lerp(rectangle.y, rectangle.yMax, normalizedRectCoordinates.y));

    /// <summary>Normalised coordinates (0..1, clamped) of a point.</summary>
    public static Vector2 PointToNormalized(Rect rectangle, Vector2 point) => new(
        Mathx.InverseLerp(rectangle.x, rectangle.xMax, point.x),
        Mathx.InverseLerp(rectangle.y, rectangle.yMax, point.y));

    /// <summary>Exact equality of position and size.</summary>
    public static bool operator ==(Rect a, Rect b) => a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height;

    /// <summary>Exact inequality of position or size.</summary>
    public static bool operator !=(Rect a, Rect b) => !(a == b);

    /// <inheritdoc/>
    public readonly bool Equals(Rect other) =>
        x.Equals(other.x) && y.Equals(other.y) && width.Equals(other.width) && height.Equals(other.height);

    /// <inheritdoc/>
    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    /// <inheritdoc/>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    /// <summary>"(x:.., y:.., width:.., height:..)" with two decimals.</summary>
    public override readonly string ToString() =>
        "(x:" + x.ToString("F2", CultureInfo.InvariantCulture) + ", y:" + y.ToString("F2", CultureInfo.InvariantCulture) +
        ", width:" + width.ToString("F2", CultureInfo.InvariantCulture) + ", height:" +
        height.ToString("F2", CultureInfo.InvariantCulture) + ")";
}
