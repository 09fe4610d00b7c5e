using static DuzeRuv.TweenerEase;

namespace Kit.Tests.Tween;

/// <summary>
/// Double-precision easing curves built from their definitions: each family is given once as an "in" curve
/// and its "out" and "in-out" forms are derived by the usual reflections, so a sign or offset slip in one of
/// the expanded single-precision formulas shows up as a mismatch.
/// </summary>
internal static class EaseReference
{
    private const double Overshoot = 1.70158;
    private const double InOutOvershoot = Overshoot * 1.525;
    private const double ElasticPeriod = 0.3;

    /// <summary>Normalised value (start 0, end 1) of the curve at t, or null when the type has no reference here.</summary>
    public static double? Normalised(EaseType type, double t) => type switch
    {
        EaseType.InSine => InSine(t),
        EaseType.OutSine => Out(InSine, t),
        EaseType.InOutSine => InOut(InSine, t),
        EaseType.InQuad => Power(t, 2),
        EaseType.OutQuad => Out(x => Power(x, 2), t),
        EaseType.InOutQuad => InOut(x => Power(x, 2), t),
        EaseType.InCubic => Power(t, 3),
        EaseType.OutCubic => Out(x => Power(x, 3), t),
        EaseType.InOutCubic => InOut(x => Power(x, 3), t),
        EaseType.InQuart => Power(t, 4),
        EaseType.OutQuart => Out(x => Power(x, 4), t),
        EaseType.InOutQuart => InOut(x => Power(x, 4), t),
        EaseType.InQuint => Power(t, 5),
        EaseType.OutQuint => Out(x => Power(x, 5), t),
        EaseType.InOutQuint => InOut(x => Power(x, 5), t),
        EaseType.InExpo => InExpo(t),
        EaseType.OutExpo => Out(InExpo, t),
        EaseType.InOutExpo => InOut(InExpo, t),
        EaseType.InCirc => InCirc(t),
        EaseType.OutCirc => Out(InCirc, t),
        EaseType.InOutCirc => InOut(InCirc, t),
        EaseType.InElastic => SnapEnds(InElastic, t),
        EaseType.OutElastic => SnapEnds(x => Out(InElastic, x), t),
        EaseType.InOutElastic => SnapEnds(x => InOut(InElastic, x), t),
        EaseType.InBack => InBack(Overshoot, t),
        EaseType.OutBack => Out(x => InBack(Overshoot, x), t),
        EaseType.InOutBack => InOut(x => InBack(InOutOvershoot, x), t),
        EaseType.InBounce => Out(OutBounce, t),
        EaseType.OutBounce => OutBounce(t),
        EaseType.InOutBounce => InOut(x => Out(OutBounce, x), t),
        EaseType.Spring => Spring(t),
        _ => null,
    };

    private static double Out(Func<double, double> inCurve, double t) => 1 - inCurve(1 - t);

    private static double InOut(Func<double, double> inCurve, double t) =>
        t < 0.5 ? inCurve(2 * t) / 2 : 1 - inCurve(2 - 2 * t) / 2;

    private static double SnapEnds(Func<double, double> curve, double t) => t == 0 ? 0 : t == 1 ? 1 : curve(t);

    private static double Power(double t, int n) => Math.Pow(t, n);

    private static double InSine(double t) => 1 - Math.Cos(t * Math.PI / 2);

    private static double InExpo(double t) => Math.Pow(2, 10 * (t - 1));

    private static double InCirc(double t) => 1 - Math.Sqrt(1 - t * t);

    private static double InBack(double s, double t) => t * t * ((s + 1) * t - s);

    // A sine of period p, phased by a quarter period so it starts at its crest, under a 2^(10(t-1)) envelope.
    private static double InElastic(double t) =>
        -Math.Pow(2, 10 * (t - 1)) * Math.Sin((t - 1 - ElasticPeriod / 4) * 2 * Math.PI / ElasticPeriod);

    // The ball touches 1 at 1, 2, 2.5 and 2.75 (in units of 1/2.75) and each arc between two touches is the
    // same parabola, 7.5625 = 2.75^2 times the squared distance from the arc's middle, lifted to touch 1.
    private static double OutBounce(double v)
    {
        double[] touches = [-1 / 2.75, 1 / 2.75, 2 / 2.75, 2.5 / 2.75, double.PositiveInfinity];
        int arc = 0;
        while (v >= touches[arc + 1])
        {
            arc++;
        }
        double left = touches[arc];
        double right = arc == 3 ? 1.0 : touches[arc + 1];
        double middle = (left + right) / 2;
        double halfWidth = (right - left) / 2;
        return 1 - 7.5625 * halfWidth * halfWidth + 7.5625 * (v - middle) * (v - middle);
    }

    private static double Spring(double t)
    {
        double s = Math.Clamp(t, 0, 1);
        return (s + Math.Pow(1 - s, 2.2) * Math.Sin(Math.PI * s * (0.2 + 2.5 * s * s * s))) * (1 + 1.2 * (1 - s));
    }
}
