/*
 * Compares vector, scalar and rectangle helpers with results worked out by hand. Exact equality is
 * used where floats represent the result exactly, and a tolerance elsewhere.
 */
using Engine;

namespace Engine.Tests.MathTypes;

public class VectorAndScalarTests
{
    [Fact]
    public void VectorOperationsAgainstHandValues()
    {
        var a = new Vector3(3f, 4f, 0f);

        Assert.Equal(5f, a.Magnitude);
        MathAssert.Near(new Vector3(0.6f, 0.8f, 0f), a.Normalized, 1e-6f);
        // Vectors this short normalize to zero, so noise is not blown up into a direction.
        Assert.Equal(Vector3.Zero, new Vector3(1e-6f, 0f, 0f).Normalized);
        Assert.Equal(Vector3.Forward, Vector3.Cross(Vector3.Right, Vector3.Up)); // left-handed
        MathAssert.Near(90f, Vector3.Angle(Vector3.Up, Vector3.Right));
        // The axis has length 5, but only its direction matters.
        Assert.Equal(new Vector3(3f, 0f, 0f), Vector3.Project(a, Vector3.Right * 5f));
        Assert.Equal(new Vector3(0f, 4f, 0f), Vector3.ProjectOnPlane(a, Vector3.Right));
        Assert.Equal(new Vector3(3f, -4f, 0f), Vector3.Reflect(a, Vector3.Up));
        // The vector has length 5, so 3 units along it give 0.6 * 3 = 1.8 and 0.8 * 3 = 2.4. A
        // step of 30 stops at the target.
        MathAssert.Near(new Vector3(1.8f, 2.4f, 0f), Vector3.MoveTowards(Vector3.Zero, a, 3f), 1e-6f);
        Assert.Equal(a, Vector3.MoveTowards(Vector3.Zero, a, 30f));
        Assert.Equal(new Vector3(6f, 8f, 0f), a * 2f);
        // Lerp clamps the factor 7 to 1, while LerpUnclamped goes on past the end.
        Assert.Equal(a, Vector3.Lerp(Vector3.Zero, a, 7f));
        Assert.Equal(a * 2f, Vector3.LerpUnclamped(Vector3.Zero, a, 2f));
        Assert.Equal("(3.00, 4.00, 0.00)", a.ToString());
        Assert.Equal("(0.50, -1.25)", new Vector2(0.5f, -1.25f).ToString());
        Assert.Equal(4f, a[1]);
    }

    [Fact]
    public void ImplicitConversionsDropOrZeroExtraComponents()
    {
        Vector3 fromV2 = new Vector2(1f, 2f);
        Vector2 fromV3 = new Vector3(1f, 2f, 3f);
        Vector4 fromV3To4 = new Vector3(1f, 2f, 3f);
        Vector3 fromV4 = new Vector4(1f, 2f, 3f, 4f);

        Assert.Equal(new Vector3(1f, 2f, 0f), fromV2);
        Assert.Equal(new Vector2(1f, 2f), fromV3);
        Assert.Equal(new Vector4(1f, 2f, 3f, 0f), fromV3To4);
        Assert.Equal(new Vector3(1f, 2f, 3f), fromV4);
        // A difference of 0.0001 in one component is enough to make vectors unequal.
        Assert.True(new Vector3(1f, 2f, 3f) != new Vector3(1f, 2f, 3.0001f));
    }

    /// <summary>
    /// The raw difference is wrapped by whole turns: 350 - 10 = 340 becomes -20, and 45 + 720 = 765
    /// becomes 45. A half turn stays positive.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(-720f, 45f, 45f)]
    public void DeltaAngleIsTheShortSignedTurn(float current, float target, float expected)
    {
        MathAssert.Near(expected, Mathx.DeltaAngle(current, target));
    }

    [Fact]
    public void ScalarHelpers()
    {
        // Repeat wraps upwards, -1.5 + 2 = 0.5, where the % operator would keep the negative sign.
        Assert.Equal(0.5f, Mathx.Repeat(-1.5f, 2f));
        // 2.5 runs 0.5 past the length 2 and is reflected back to 1.5.
        Assert.Equal(1.5f, Mathx.PingPong(2.5f, 2f));
        Assert.Equal(0.25f, Mathx.InverseLerp(2f, 6f, 3f));
        // Equal ends give 0 instead of a division by zero.
        Assert.Equal(0f, Mathx.InverseLerp(2f, 2f, 3f));
        // The turn is 20 degrees, and a quarter of it adds 5.
        MathAssert.Near(355f, Mathx.LerpAngle(350f, 370f, 0.25f));
        Assert.Equal(3f, Mathx.MoveTowards(2f, 10f, 1f));
        Assert.Equal(10f, Mathx.MoveTowards(9.5f, 10f, 1f));
        // Zero counts as positive here, unlike MathF.Sign, which returns 0.
        Assert.Equal(1f, Mathx.Sign(0f));
        Assert.Equal(5, Mathx.Clamp(9, 0, 5));
        Assert.Equal(0.5f, Mathx.SmoothStep(0f, 1f, 0.5f));
        Assert.True(Mathx.Approximately(1f, 1f + 1e-7f));
        Assert.False(Mathx.Approximately(1f, 1.001f));
        Assert.Equal(2f, Mathx.Round(2.5f)); // halves to even
    }

    [Fact]
    public void RectEdgesAndContainment()
    {
        // Takes the two corners, whereas the constructor takes a corner and a size: 5 - 1 = 4 wide
        // and 4 - 2 = 2 high.
        Rect r = Rect.MinMaxRect(1f, 2f, 5f, 4f);

        Assert.Equal(new Rect(1f, 2f, 4f, 2f), r);
        Assert.Equal(new Vector2(3f, 3f), r.center);
        Assert.True(r.Contains(new Vector2(1f, 2f)));
        Assert.False(r.Contains(new Vector2(5f, 3f))); // maximum edge is outside
        Assert.True(r.Overlaps(new Rect(4.5f, 3.5f, 1f, 1f)));
        // Rectangles that only share an edge do not overlap.
        Assert.False(r.Overlaps(new Rect(5f, 2f, 1f, 1f)));

        r.xMin = 0f; // keeps the right edge
        Assert.Equal(5f, r.xMax);
        Assert.Equal(5f, r.width);
        r.yMax = 10f; // keeps the bottom edge
        Assert.Equal(2f, r.yMin);
        // Moving the center keeps the size of 5 by 8, so the minimum lands at half of it, (-2.5,
        // -4).
        r.center = Vector2.Zero;
        Assert.Equal(new Vector2(-2.5f, -4f), r.min);
        Assert.Equal(Rect.Zero, new Rect(0f, 0f, 0f, 0f));
    }
}
