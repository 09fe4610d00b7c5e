/*
 * Checks the vector helpers for rotation, angles and division against values worked out by hand.
 * The tests share no state and can run in any order.
 */
using DuzeRuv;
using Engine;

namespace Kit.Tests.Scene;

public class VectorExtensionTests
{
    /// <summary>
    /// Turning (1, 0) by 90 gives (cos 90, sin 90) = (0, 1), and the length is kept. Five decimals
    /// absorb the rounding of sine and cosine.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 90f, 0f, 1f)]
    [InlineData(1f, 0f, -90f, 0f, -1f)]
    [InlineData(0f, 2f, 180f, 0f, -2f)]
    [InlineData(3f, 4f, 0f, 3f, 4f)]
    public void RotateTurnsAnticlockwise(float x, float y, float degrees, float ex, float ey)
    {
        var r = new Vector2(x, y).Rotate(degrees);
        Assert.Equal(ex, r.x, 5);
        Assert.Equal(ey, r.y, 5);
    }

    /// <summary>
    /// The sign follows the cross product measured along the up vector: (0, 1, 0) x (1, 0, 0) = (0,
    /// 0, -1), which agrees with up and gives +90. A zero vector gives 0, and opposite vectors give
    /// +180 although their cross product has no direction.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, 0f, 0f, -1f, 90f)]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, -1f, -90f)]
    [InlineData(2f, 0f, 0f, 5f, 0f, 0f, 0f, 0f, -1f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f, 0f, 0f, 1f, 180f)]
    public void VectorAngleIsSignedByTheUpVector(float ax, float ay, float az, float bx, float by, float bz, float ux, float uy, float uz, float expected)
    {
        var angle = new Vector3(ax, ay, az).VectorAngle(new Vector3(bx, by, bz), new Vector3(ux, uy, uz));
        Assert.Equal(expected, angle, 3);
    }

    [Fact]
    public void CrossAngleFoldsIntoZeroToNinetyAndDotAngleDoesNot()
    {
        var a = new Vector3(1, 0, 0);
        var b = new Vector3(-1, 1, 0);
        // The cross product has length 1 against a length product of √2, so its sine gives 45; the
        // dot of -1 keeps the obtuse 135.
        Assert.Equal(45f, a.VectorAngleByCross(b), 3);
        Assert.Equal(135f, a.VectorAngleByDot(b), 3);
        // Vectors shorter than the zero length count as zero: the dot is 0 and the angle 90.
        Assert.Equal(90f, new Vector3(1e-6f, 0, 0).VectorAngleByDot(a), 3);
    }

    [Fact]
    public void DivideIsComponentWiseWithOrdinaryFloatDivision()
    {
        var q = new Vector3(1, 4, -9).Divide(new Vector3(2, 0, 3));
        Assert.Equal(0.5f, q.x);
        Assert.True(float.IsPositiveInfinity(q.y));
        Assert.Equal(-3f, q.z);
        Assert.Equal(new Vector2(2, -1), new Vector2(4, 3).Divide(new Vector2(2, -3)));
    }
}
