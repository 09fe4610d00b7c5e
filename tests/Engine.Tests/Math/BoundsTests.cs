/*
 * Checks Bounds with small boxes whose results can be worked out by hand, first growing and
 * resetting one box, then testing points and boxes on and just past its surface.
 */
using Engine;

namespace Engine.Tests.MathTypes;

public class BoundsTests
{
    [Fact]
    public void EncapsulateExpandAndCorners()
    {
        // The second argument is the full size, not the half size, so this box runs from -1 to 1
        // on each axis.
        var b = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f));

        b.Encapsulate(new Vector3(3f, 0f, 0f));
        Assert.Equal(new Vector3(-1f, -1f, -1f), b.min);
        Assert.Equal(new Vector3(3f, 1f, 1f), b.max);
        Assert.Equal(new Vector3(1f, 0f, 0f), b.center);

        // A box of size 1 centred at y = 5 reaches up to 5.5.
        b.Encapsulate(new Bounds(new Vector3(0f, 5f, 0f), Vector3.One));
        Assert.Equal(5.5f, b.max.y);

        // Expand adds to the full size, half on each side: (4, 6.5, 2) becomes (6, 8.5, 4).
        b.Expand(2f);
        Assert.Equal(new Vector3(6f, 8.5f, 4f), b.size);

        b.SetMinMax(Vector3.Zero, new Vector3(4f, 2f, 6f));
        Assert.Equal(new Vector3(2f, 1f, 3f), b.extents);
    }

    [Fact]
    public void ContainsIntersectsAndClosestPointIncludeTheSurface()
    {
        var b = new Bounds(Vector3.Zero, new Vector3(2f, 2f, 2f));

        Assert.True(b.Contains(new Vector3(1f, 1f, 1f)));
        Assert.False(b.Contains(new Vector3(1.01f, 0f, 0f)));
        // Both boxes have a face at x = 1, and touching counts. Moved to 2.1, the other box starts
        // at 1.1 and misses.
        Assert.True(b.Intersects(new Bounds(new Vector3(2f, 0f, 0f), new Vector3(2f, 2f, 2f))));
        Assert.False(b.Intersects(new Bounds(new Vector3(2.1f, 0f, 0f), new Vector3(2f, 2f, 2f))));
        Assert.Equal(new Vector3(1f, 0.5f, -1f), b.ClosestPoint(new Vector3(5f, 0.5f, -9f)));
        Assert.Equal(new Vector3(0.2f, 0.3f, 0.4f), b.ClosestPoint(new Vector3(0.2f, 0.3f, 0.4f)));
    }
}
