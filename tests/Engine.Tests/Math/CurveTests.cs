/*
 * Tests Curve, which interpolates between time-ordered keys with cubic Hermite segments and holds
 * the end values outside them. Expected numbers are worked out from the Hermite weights, with
 * tangents multiplied by the length of the segment. Further tests cover key insertion, empty and
 * single-key curves, stepped segments, and the factory methods with their independence from one
 * another.
 */
using Engine;

namespace Engine.Tests.MathTypes;

public class CurveTests
{
    [Theory]
    // Keys (0, 0, out 2) and (2, 4, in -1): dt = 2, m0 = 4, m1 = -2.
    // s = 0.5: h00 0.5, h10 0.125, h01 0.5, h11 -0.125 -> 0 + 0.5 + 2 + 0.25 = 2.75.
    [InlineData(1f, 2.75f)]
    // s = 0.25: h10 = 0.140625, h01 = 0.15625, h11 = -0.046875 -> 0.5625 + 0.625 + 0.09375 = 1.28125.
    [InlineData(0.5f, 1.28125f)]
    [InlineData(0f, 0f)]
    [InlineData(2f, 4f)]
    [InlineData(-5f, 0f)] // held at the first key
    [InlineData(9f, 4f)] // held at the last key
    public void EvaluatesCubicHermiteWithTangentsScaledByTheInterval(float time, float expected)
    {
        // Keyframe takes time, value, in tangent and out tangent. The 7 and 9 point away from the
        // segment, so they must not affect any result; a curve that mixed up in and out would
        // fail.
        var curve = new Curve(new Keyframe(0f, 0f, 7f, 2f), new Keyframe(2f, 4f, -1f, 9f));

        MathAssert.Near(expected, curve.Evaluate(time), 1e-5f);
    }

    [Fact]
    public void PicksTheRightSegmentAmongManyKeys()
    {
        var curve = new Curve();
        // AddKey returns the index where the key landed, or -1 when a key already has that time.
        Assert.Equal(0, curve.AddKey(new Keyframe(0f, 0f, 1f, 1f)));
        Assert.Equal(1, curve.AddKey(new Keyframe(3f, 10f)));
        Assert.Equal(1, curve.AddKey(new Keyframe(1f, 1f, 1f, 1f))); // inserted in time order
        // The refused key must not overwrite the old one: the value at time 1 is still 1 at the
        // end of this test, not 99.
        Assert.Equal(-1, curve.AddKey(new Keyframe(1f, 99f)));

        Assert.Equal(3, curve.Length);
        MathAssert.Near(0.5f, curve.Evaluate(0.5f), 1e-6f); // straight segment between the first two keys
        // dt = 2, s = 0.5: 0.5 * 1 + 0.125 * (1 * 2) + 0.5 * 10 = 5.75.
        MathAssert.Near(5.75f, curve.Evaluate(2f), 1e-5f);
        Assert.Equal(1f, curve.Evaluate(1f));
    }

    [Fact]
    public void SingleKeyEmptyCurveAndSteppedSegment()
    {
        // With no keys there is nothing to hold, and the result is 0. A single key gives its value
        // at any time, whatever its tangents.
        Assert.Equal(0f, new Curve().Evaluate(1f));
        Assert.Equal(3f, new Curve(new Keyframe(5f, 3f, 9f, 9f)).Evaluate(-100f));
        Assert.Equal(3f, new Curve(new Keyframe(5f, 3f, 9f, 9f)).Evaluate(100f));

        // An infinite out tangent turns the segment into a step. It keeps the left value 1 up to
        // the next key and takes 2 exactly at that key's time.
        var stepped = new Curve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 2f));
        Assert.Equal(1f, stepped.Evaluate(0.99f));
        Assert.Equal(2f, stepped.Evaluate(1f));
    }

    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(0.25f, 3f)]
    [InlineData(0.5f, 4f)]
    [InlineData(1f, 6f)]
    public void LinearIsAStraightLine(float t, float expected)
    {
        // The line runs from 2 at time 0 to 6 at time 1, so the value is 2 + 4t.
        MathAssert.Near(expected, Curve.Linear(0f, 2f, 1f, 6f).Evaluate(t), 1e-5f);
    }

    [Fact]
    public void EaseInOutHasFlatEndsAndConstantIsFlat()
    {
        Curve ease = Curve.EaseInOut(0f, 0f, 2f, 1f);

        MathAssert.Near(0.5f, ease.Evaluate(1f), 1e-6f);
        // With flat tangents Hermite reduces to smoothstep. Time 0.5 of 2 is s = 0.25, giving 3 *
        // 0.0625 - 2 * 0.015625 = 0.15625.
        MathAssert.Near(Mathx.SmoothStep(0f, 1f, 0.25f), ease.Evaluate(0.5f), 1e-6f);
        Assert.True(ease.Evaluate(0.01f) < 0.001f);
        Assert.Equal(0f, ease[0].outTangent);
        Assert.Equal(5f, Curve.Constant(0f, 1f, 5f).Evaluate(0.3f));
    }

    /// <summary>
    /// The ramp is a straight line, while the two falling curves ease. At 0.25 the eased share is
    /// 0.15625, so OneToHalf gives 1 - 0.5 * 0.15625 = 0.921875 and the fade gives 0.84375.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 1f, 0.75f, 0.5f)]
    [InlineData(1f, 1f, 1f, 0.5f, 0f)]
    [InlineData(0.25f, 0.25f, 1f, 0.921875f, 0.84375f)]
    public void DefaultCurvesOfTheKit(float t, float ramp, float flat, float oneToHalf, float fade)
    {
        MathAssert.Near(ramp, Curve.RampZeroToOne().Evaluate(t), 1e-6f);
        MathAssert.Near(flat, Curve.FlatOne().Evaluate(t), 1e-6f);
        MathAssert.Near(oneToHalf, Curve.OneToHalf().Evaluate(t), 1e-6f);
        MathAssert.Near(fade, Curve.FadeOneToZero().Evaluate(t), 1e-6f);
    }

    [Fact]
    public void DefaultFactoriesHandOutIndependentCurves()
    {
        Curve a = Curve.RampZeroToOne();
        Assert.Equal(new Keyframe(0f, 0f, 0f, 1f), a[0]);
        Assert.Equal(new Keyframe(1f, 1f, 1f, 0f), a[1]);

        // Changes the end of this curve to 5. A new ramp must still end at 1, which fails if the
        // factory hands out one shared instance.
        a.MoveKey(1, new Keyframe(1f, 5f));
        Assert.Equal(1f, Curve.RampZeroToOne().Evaluate(1f));

        // Removing a key from the clone must leave the source with both of its keys.
        Curve copy = a.Clone();
        copy.RemoveKey(0);
        Assert.Equal(2, a.Length);
    }
}
