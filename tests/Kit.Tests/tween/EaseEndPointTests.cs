/*
 * Pins down what the easing curves return at and beyond the ends of their progress, mostly with
 * exact float equality. The curve families differ there: some clamp, some miss their ends
 * slightly, some land on them exactly and some turn into NaN. The last tests hold for the whole
 * enum: a range of zero length, and the names and numbers of its members.
 */
using static DuzeRuv.TweenerEase;

namespace Kit.Tests.Tween;

public class EaseEndPointTests
{
    /// <summary>
    /// Types that ease linearly. The last three are numbers without an enum member and must stay at
    /// the end, because EveryTypeAndStart takes them by position.
    /// </summary>
    private static readonly EaseType[] LinearGroup =
    [
        EaseType.None, EaseType.Linear, EaseType.Flash, EaseType.InFlash, EaseType.OutFlash, EaseType.InOutFlash,
        EaseType.INTERNAL_Zero, EaseType.INTERNAL_Custom, EaseType.Punch, (EaseType)(-1), (EaseType)40, (EaseType)1000,
    ];

    public static TheoryData<EaseType> LinearTypes() => new(LinearGroup);

    /// <summary>
    /// Progress below 0 gives the start and above 1 the end, so -0.5 yields 2 and 1.5 yields 10.
    /// Numbers without a member take the same path instead of throwing.
    /// </summary>
    [Theory]
    [MemberData(nameof(LinearTypes))]
    public void LinearGroupClampsItsProgress(EaseType type)
    {
        // 2 + 8 t is exact in floats for these t.
        Assert.Equal(2f, EaseManager.EasingFromType(2f, 10f, -0.5f, type));
        Assert.Equal(2f, EaseManager.EasingFromType(2f, 10f, 0f, type));
        Assert.Equal(4f, EaseManager.EasingFromType(2f, 10f, 0.25f, type));
        Assert.Equal(8f, EaseManager.EasingFromType(2f, 10f, 0.75f, type));
        Assert.Equal(10f, EaseManager.EasingFromType(2f, 10f, 1f, type));
        Assert.Equal(10f, EaseManager.EasingFromType(2f, 10f, 1.5f, type));
    }

    /// <summary>
    /// These curves are powers of two that never reach zero. InExpo from -3 to 5 starts at -3 + 8 /
    /// 1024 = -2.9921875, and InOutExpo from 4 to 0 still has 4 / 2048 = 0.001953125 left at t = 1.
    /// </summary>
    [Theory]
    // 2^-10 = 0.0009765625 and 2^-11 = 0.00048828125 are exact in floats.
    [InlineData(EaseType.InExpo, 0f, 1f, 0f, 0.0009765625f)]
    [InlineData(EaseType.InExpo, -3f, 5f, 0f, -2.9921875f)]
    [InlineData(EaseType.OutExpo, 0f, 1f, 1f, 0.9990234375f)]
    [InlineData(EaseType.OutExpo, -3f, 5f, 1f, 4.9921875f)]
    [InlineData(EaseType.InOutExpo, 0f, 1f, 0f, 0.00048828125f)]
    [InlineData(EaseType.InOutExpo, 0f, 1f, 1f, 0.99951171875f)]
    [InlineData(EaseType.InOutExpo, 4f, 0f, 1f, 0.001953125f)]
    public void ExponentialCurvesMissTheirEnds(EaseType type, float start, float end, float t, float expected)
    {
        Assert.Equal(expected, EaseManager.EasingFromType(start, end, t, type));
    }

    [Theory]
    [InlineData(EaseType.InElastic, 3f, 7f)]
    [InlineData(EaseType.OutElastic, 3f, 7f)]
    [InlineData(EaseType.InOutElastic, 3f, 7f)]
    [InlineData(EaseType.InElastic, 0.1f, 0.7f)]
    [InlineData(EaseType.OutElastic, 0.1f, 0.7f)]
    [InlineData(EaseType.InOutElastic, 0.1f, 0.7f)]
    [InlineData(EaseType.InOutElastic, 5f, -2f)]
    public void ElasticCurvesLandExactlyOnTheirEnds(EaseType type, float start, float end)
    {
        Assert.Equal(start, EaseManager.EasingFromType(start, end, 0f, type));
        // The end is written as start plus change because, in floats, that sum can differ from end
        // in its last bit.
        Assert.Equal(start + (end - start), EaseManager.EasingFromType(start, end, 1f, type));
    }

    [Fact]
    public void InOutElasticTakesItsSecondHalfAtTheMidpoint()
    {
        // At t = 0.5 the halves agree in exact arithmetic but not in floats: the first half gives 0.1 + 0.3,
        // the second (0.1 + 0.6) - 0.3, one unit in the last place higher.
        float secondHalf = BitConverter.Int32BitsToSingle(0x3ECCCCCD);
        // The comparison has no tolerance, since the first half's result is only one unit in the
        // last place away.
        Assert.Equal(secondHalf, EaseManager.EasingFromType(0.1f, 0.7f, 0.5f, EaseType.InOutElastic));
    }

    /// <summary>
    /// Progress outside 0 to 1 gives exactly the nearer end, even as far out as 40 and on the
    /// falling range from 5 to -3.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(2f, 6f)]
    [InlineData(5f, -3f)]
    public void SpringClampsItsProgress(float start, float end)
    {
        Assert.Equal(end, EaseManager.EasingFromType(start, end, 1f, EaseType.Spring));
        Assert.Equal(end, EaseManager.EasingFromType(start, end, 1.5f, EaseType.Spring));
        Assert.Equal(end, EaseManager.EasingFromType(start, end, 40f, EaseType.Spring));
        Assert.Equal(start, EaseManager.EasingFromType(start, end, 0f, EaseType.Spring));
        Assert.Equal(start, EaseManager.EasingFromType(start, end, -0.5f, EaseType.Spring));
    }

    /// <summary>
    /// The curves take the root of 1 - x², which is negative once x leaves -1 to 1. InCirc uses t
    /// itself, so 1.01 gives 1 - 1.0201; OutCirc uses t - 1; InOutCirc uses 2t, or 2t - 2 in its
    /// second half, so 1.75 gives x = 1.5.
    /// </summary>
    [Theory]
    [InlineData(EaseType.InCirc, 1.01f)]
    [InlineData(EaseType.InCirc, 1.5f)]
    [InlineData(EaseType.InCirc, -1.5f)]
    [InlineData(EaseType.OutCirc, -0.01f)]
    [InlineData(EaseType.OutCirc, 2.5f)]
    [InlineData(EaseType.InOutCirc, -0.75f)]
    [InlineData(EaseType.InOutCirc, 1.75f)]
    public void CircularCurvesAreNotANumberOutsideTheirDomain(EaseType type, float t)
    {
        Assert.True(float.IsNaN(EaseManager.EasingFromType(0f, 1f, t, type)));
    }

    /// <summary>
    /// Here x is exactly 1, -1 or, for the half curves, the same after doubling, so the root is 0
    /// and not NaN. InOutCirc at 1.5 has x = 3 - 2 = 1, which leaves 0.5 * (0 + 1) = 0.5.
    /// </summary>
    [Theory]
    [InlineData(EaseType.InCirc, 1f, 1f)]
    [InlineData(EaseType.OutCirc, 0f, 0f)]
    [InlineData(EaseType.OutCirc, 2f, 0f)]
    [InlineData(EaseType.InCirc, -1f, 1f)]
    [InlineData(EaseType.InOutCirc, -0.5f, 0.5f)]
    [InlineData(EaseType.InOutCirc, 1.5f, 0.5f)]
    public void CircularCurvesStayDefinedOnTheEdgeOfTheirDomain(EaseType type, float t, float expected)
    {
        Assert.Equal(expected, EaseManager.EasingFromType(0f, 1f, t, type));
    }

    public static TheoryData<EaseType, float> EveryTypeAndStart()
    {
        var data = new TheoryData<EaseType, float>();
        // Adds the three numbers without a member to the defined types.
        foreach (EaseType type in Enum.GetValues<EaseType>().Concat(LinearGroup[^3..]))
        {
            data.Add(type, 3.25f);
            data.Add(type, -0.7f);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryTypeAndStart))]
    public void EveryCurveStaysOnStartWhenStartEqualsEnd(EaseType type, float value)
    {
        // All of these lie within 0 to 1, where the circular curves are defined; outside, NaN
        // times a change of zero would still be NaN.
        foreach (float t in new[] { 0f, 0.1f, 0.3f, 0.5f, 0.75f, 0.9f, 1f })
        {
            // With no change between start and end, the curve's contribution has to vanish without
            // any rounding left over.
            Assert.Equal(value, EaseManager.EasingFromType(value, value, t, type));
        }
    }

    /// <summary>
    /// A value saved as a number picks its curve by position, so inserting, removing or reordering
    /// a member would silently turn saved values into other curves. New members belong after the
    /// last one, and this list and the count of 40 grow with them.
    /// </summary>
    [Fact]
    public void EaseTypesKeepTheirStoredValues()
    {
        string[] names =
        [
            "None", "Linear", "InSine", "OutSine", "InOutSine", "InQuad", "OutQuad", "InOutQuad", "InCubic",
            "OutCubic", "InOutCubic", "InQuart", "OutQuart", "InOutQuart", "InQuint", "OutQuint", "InOutQuint",
            "InExpo", "OutExpo", "InOutExpo", "InCirc", "OutCirc", "InOutCirc", "InElastic", "OutElastic",
            "InOutElastic", "InBack", "OutBack", "InOutBack", "InBounce", "OutBounce", "InOutBounce", "Flash",
            "InFlash", "OutFlash", "InOutFlash", "INTERNAL_Zero", "INTERNAL_Custom", "Spring", "Punch",
        ];
        // GetNames returns the names in order of their values, so the list checks the order as
        // well as the spelling.
        Assert.Equal(names, Enum.GetNames<EaseType>());
        Assert.Equal(Enumerable.Range(0, 40), Enum.GetValues<EaseType>().Select(t => (int)t));
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(typeof(EaseType)));
    }
}
