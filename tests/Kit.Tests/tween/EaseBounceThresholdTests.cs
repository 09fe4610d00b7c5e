using static DuzeRuv.TweenerEase;

namespace Kit.Tests.Tween;

public class EaseBounceThresholdTests
{
    // Each threshold sits where two arcs meet at 1, so both arcs give 1 up to rounding; the float results,
    // worked out operation by operation in single precision, tell which arc ran. A threshold taken with the
    // wrong comparison, or at the wrong precision, lands on the neighbouring arc and its different last bits.
    [Theory]
    [InlineData(1 / 2.75, false, 0)]   // exactly 1/2.75 takes the second arc (the first would give 1 + 1 ulp)
    [InlineData(1 / 2.75, true, 3)]    // the float before it is still on the first arc
    [InlineData(2 / 2.75, false, 1)]   // exactly 2/2.75 takes the third arc (the second would give 1)
    [InlineData(2 / 2.75, true, 2)]    // the float before it is still on the second arc
    [InlineData(2.5 / 2.75, false, 1)] // the float nearest 2.5/2.75 lies above it: the last arc (the third would give 1)
    [InlineData(2.5 / 2.75, true, 1)]  // the float before it is on the third arc (the last would give 1)
    public void BounceSwitchesArcsExactlyAtTheThresholds(double threshold, bool floatBefore, int ulpsBelowOne)
    {
        float v = (float)threshold;
        if (floatBefore)
        {
            v = MathF.BitDecrement(v);
        }
        float expected = 1f;
        for (int i = 0; i < ulpsBelowOne; i++)
        {
            expected = MathF.BitDecrement(expected);
        }
        Assert.Equal(expected, EaseManager.EasingFromType(0f, 1f, v, EaseType.OutBounce));
    }
}
