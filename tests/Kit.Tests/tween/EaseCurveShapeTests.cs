/*
 * Compares the easing curves of EaseManager with reference formulas in double precision, over
 * several ranges and also outside 0 to 1. Two further tests look at single curves: the overshoot
 * of the back curves and the points where the bounce arcs are lowest.
 */
using static DuzeRuv.TweenerEase;

namespace Kit.Tests.Tween;

public class EaseCurveShapeTests
{
    public static TheoryData<EaseType, float, float> CurvesAndRanges()
    {
        var data = new TheoryData<EaseType, float, float>();
        foreach (EaseType type in Enum.GetValues<EaseType>())
        {
            // A null reference marks a type without a formula to compare with, so it is left out.
            if (EaseReference.Normalised(type, 0.5) is null)
            {
                continue;
            }
            // The ranges cover the plain unit, a start below zero and a falling curve with a
            // change of -7.5.
            data.Add(type, 0f, 1f);
            data.Add(type, -3f, 5f);
            data.Add(type, 10f, 2.5f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(CurvesAndRanges))]
    public void CurveFollowsItsDefinitionInsideAndOutsideTheUnitRange(EaseType type, float start, float end)
    {
        double b = (double)end - start;
        // -0.25 to 1.25 in twentieths: the ends, the in-out midpoint and both sides of the unit range.
        for (int i = 0; i <= 30; i++)
        {
            // Steps 5, 15 and 25 give 0, 0.5 and 1. The reference receives the same rounded float,
            // so rounding of t is not counted as an error.
            float t = (float)(i / 20.0 - 0.25);
            double normalised = EaseReference.Normalised(type, t)!.Value;
            float actual = EaseManager.EasingFromType(start, end, t, type);
            // NaN fails every comparison, so the tolerance check below could not accept it where
            // the reference expects it.
            if (double.IsNaN(normalised))
            {
                Assert.True(float.IsNaN(actual), $"{type} at t={t}: expected NaN, got {actual}");
                continue;
            }
            double expected = start + b * normalised;
            // The allowance grows with the values involved: from -3 to 5 with a normalised value
            // up to 1 it is 1e-5 * (3 + 8) = 1.1e-4.
            double tolerance = 1e-5 * (Math.Abs(start) + Math.Abs(b) * Math.Max(1, Math.Abs(normalised)));
            Assert.True(Math.Abs(actual - expected) <= tolerance,
                $"{type} from {start} to {end} at t={t}: expected {expected}, got {actual}");
        }
    }

    [Theory]
    [InlineData(EaseType.OutBack, 1.1, 0.58)]
    [InlineData(EaseType.InBack, -0.1, 0.42)]
    public void BackCurvesOvershootByATenth(EaseType type, double extreme, double at)
    {
        float best = EaseManager.EasingFromType(0f, 1f, 0f, type);
        float bestT = 0f;
        for (int i = 1; i <= 10000; i++)
        {
            float t = i / 10000f;
            float v = EaseManager.EasingFromType(0f, 1f, t, type);
            // The sign of the expected extreme decides whether the highest or the lowest value is
            // sought.
            if (extreme > 0 ? v > best : v < best)
            {
                best = v;
                bestT = t;
            }
        }
        Assert.Equal(extreme, best, 5e-4);
        // The curve is nearly flat around its extreme, so the position is held less tightly than
        // the value.
        Assert.Equal(at, bestT, 5e-3);
    }

    /// <summary>
    /// At 1.5, 2.25 and 2.625 over 2.75 the squared term of the arc is zero, which leaves only its
    /// offset, such as 0.75.
    /// </summary>
    [Theory]
    [InlineData(0.0, 0.0)]
    [InlineData(1.5 / 2.75, 0.75)]
    [InlineData(2.25 / 2.75, 0.9375)]
    [InlineData(2.625 / 2.75, 0.984375)]
    [InlineData(1.0, 1.0)]
    public void BounceReachesItsArcBottoms(double v, double expected)
    {
        Assert.Equal(expected, EaseManager.EasingFromType(0f, 1f, (float)v, EaseType.OutBounce), 1e-6);
    }
}
