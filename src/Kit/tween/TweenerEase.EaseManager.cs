/*
 * Turns a progress value and an easing type into a value between a start and an end.
 * Tweener.Sample calls EasingFromType with the range 0 to 1, and the switch there picks one
 * private curve method. The methods keep no state, so calls may come in any order. In each curve b
 * is the signed distance from start to end, so a falling range works like a rising one. The in-out
 * curves double the progress into u and join two half-height pieces at the midpoint, and the other
 * two bounce curves are built from OutBounce.
 */
namespace DuzeRuv;

public static partial class TweenerEase
{
    /// <summary>Evaluates the easing curves between a start and an end value, in single precision.</summary>
    /// <remarks>
    /// Every result is computed in 32-bit floats with the constants written out as float literals, so a curve
    /// gives the same bits wherever it runs; powers are formed first, then products left to right. Inputs are
    /// not clamped except by the linear group and the spring: the other curves extrapolate past [0, 1], and the
    /// circular ones give not-a-number where their square root has no real value.
    /// </remarks>
    public static class EaseManager
    {
        /// <summary>The shape of one curve: (start, end, progress) to value.</summary>
        public delegate float EaseDelegate(float start, float end, float t);

        /// <summary>
        /// A quarter turn: the sine curves multiply progress by it, so 0 to 1 covers one quarter of
        /// the wave.
        /// </summary>
        private const float HalfPi = 1.5707964f;
        private const float Pi = 3.1415927f;
        /// <summary>
        /// Divided by the elastic period, this turns progress into an angle, one full wave per 0.3
        /// of progress.
        /// </summary>
        private const float TwoPi = 6.2831855f;

        // Penner's back overshoot (about 10 %) and the in-out variant scaled by 1.525.
        private const float BackOvershoot = 1.70158f;
        /// <summary>
        /// Must stay exactly one above the overshoot: at progress 1 InBack's bracket is then
        /// 2.70158 - 1.70158 = 1, which lands the curve on its end.
        /// </summary>
        private const float BackOvershootPlusOne = 2.70158f;
        private const float InOutBackOvershoot = 2.5949094f;
        /// <summary>
        /// The same rule of one above its partner, for the in-out pair.
        /// </summary>
        private const float InOutBackOvershootPlusOne = 3.5949094f;

        // Elastic period and its quarter (the phase), with the amplitude equal to the distance.
        private const float ElasticPeriod = 0.3f;
        /// <summary>
        /// At a quarter period the sine stands at a peak or trough where the decay factor is 1,
        /// which joins the elastic curves to their ends without a jump.
        /// </summary>
        private const float ElasticPhase = 0.075f;

        /// <summary>Value of curve <paramref name="type"/> at progress <paramref name="t"/> between start and end.</summary>
        public static float EasingFromType(float start, float end, float t, EaseType type)
        {
            // A new easing type needs its own case here; without one it runs linearly and no error
            // is logged.
            switch (type)
            {
                case EaseType.InSine: return InSine(start, end, t);
                case EaseType.OutSine: return OutSine(start, end, t);
                case EaseType.InOutSine: return InOutSine(start, end, t);
                case EaseType.InQuad: return InQuad(start, end, t);
                case EaseType.OutQuad: return OutQuad(start, end, t);
                case EaseType.InOutQuad: return InOutQuad(start, end, t);
                case EaseType.InCubic: return InCubic(start, end, t);
                case EaseType.OutCubic: return OutCubic(start, end, t);
                case EaseType.InOutCubic: return InOutCubic(start, end, t);
                case EaseType.InQuart: return InQuart(start, end, t);
                case EaseType.OutQuart: return OutQuart(start, end, t);
                case EaseType.InOutQuart: return InOutQuart(start, end, t);
                case EaseType.InQuint: return InQuint(start, end, t);
                case EaseType.OutQuint: return OutQuint(start, end, t);
                case EaseType.InOutQuint: return InOutQuint(start, end, t);
                case EaseType.InExpo: return InExpo(start, end, t);
                case EaseType.OutExpo: return OutExpo(start, end, t);
                case EaseType.InOutExpo: return InOutExpo(start, end, t);
                case EaseType.InCirc: return InCirc(start, end, t);
                case EaseType.OutCirc: return OutCirc(start, end, t);
                case EaseType.InOutCirc: return InOutCirc(start, end, t);
                case EaseType.InElastic: return InElastic(start, end, t);
                case EaseType.OutElastic: return OutElastic(start, end, t);
                case EaseType.InOutElastic: return InOutElastic(start, end, t);
                case EaseType.InBack: return InBack(start, end, t);
                case EaseType.OutBack: return OutBack(start, end, t);
                case EaseType.InOutBack: return InOutBack(start, end, t);
                case EaseType.InBounce: return InBounce(start, end, t);
                case EaseType.OutBounce: return OutBounce(start, end, t);
                case EaseType.InOutBounce: return InOutBounce(start, end, t);
                case EaseType.Spring: return Spring(start, end, t);
                // None, the flash members, the internal members, Punch and unknown values all run linearly.
                default: return Linear(start, end, t);
            }
        }

        /// <summary>
        /// Not-a-number fails both comparisons and is returned unchanged.
        /// </summary>
        private static float Clamp01(float value)
        {
            if (value < 0f)
            {
                return 0f;
            }
            return value > 1f ? 1f : value;
        }

        private static float Pow2(float exponent) => MathF.Pow(2f, exponent);

        private static float Linear(float start, float end, float value)
        {
            return start + (end - start) * Clamp01(value);
        }

        /// <summary>
        /// Subtracts a falling cosine from the end value, so progress 0.5 over 0 to 1 gives 1 -
        /// 0.707 = 0.293.
        /// </summary>
        private static float InSine(float start, float end, float value)
        {
            float b = end - start;
            return start + b - b * MathF.Cos(value * HalfPi);
        }

        private static float OutSine(float start, float end, float value)
        {
            float b = end - start;
            return start + b * MathF.Sin(value * HalfPi);
        }

        /// <summary>
        /// The cosine runs from 1 to -1 over a half turn, so the bracket runs from 0 to -2; halving
        /// b and subtracting gives 0 to b.
        /// </summary>
        private static float InOutSine(float start, float end, float value)
        {
            float b = end - start;
            return start - b / 2f * (MathF.Cos(Pi * value) - 1f);
        }

        private static float InQuad(float start, float end, float value)
        {
            float b = end - start;
            return start + b * (value * value);
        }

        /// <summary>
        /// The product value * (value - 2) is negative inside the range, hence the subtraction: at
        /// 0.5 it is -0.75, giving 0.75 of the distance.
        /// </summary>
        private static float OutQuad(float start, float end, float value)
        {
            float b = end - start;
            return start - b * value * (value - 2f);
        }

        private static float InOutQuad(float start, float end, float value)
        {
            float b = end - start;
            float u = 2f * value;
            if (u < 1f)
            {
                return start + b / 2f * (u * u);
            }
            // Meets the first half at u = 1, where the bracket is -1 and the result is half the
            // distance. At progress 0.75, u is 1.5 and the result is 0.875.
            return start - b / 2f * ((u - 1f) * (u - 3f) - 1f);
        }

        private static float InCubic(float start, float end, float value)
        {
            float b = end - start;
            return start + b * (value * value * value);
        }

        private static float OutCubic(float start, float end, float value)
        {
            float b = end - start;
            // Shifts progress to run from -1 to 0, so the cube climbs from -1 to 0 and adding 1
            // gives 0 to 1. Progress 0.5 gives 0.875.
            float c = value - 1f;
            return start + b * (c * c * c + 1f);
        }

        private static float InOutCubic(float start, float end, float value)
        {
            float b = end - start;
            float u = 2f * value;
            if (u < 1f)
            {
                return start + b / 2f * (u * u * u);
            }
            // For the second half w runs from -1 to 0, so the bracket goes from 1 to 2 and the
            // curve from half the distance to all of it.
            float w = u - 2f;
            return start + b / 2f * (w * w * w + 2f);
        }

        private static float InQuart(float start, float end, float value)
        {
            float b = end - start;
            return start + b * (value * value * value * value);
        }

        private static float OutQuart(float start, float end, float value)
        {
            float b = end - start;
            float c = value - 1f;
            // An even power loses the sign of c, so this subtracts c^4 - 1 where the cubic and
            // quintic add c^n + 1. Progress 0.5 gives 0.9375.
            return start - b * (c * c * c * c - 1f);
        }

        private static float InOutQuart(float start, float end, float value)
        {
            float b = end - start;
            float u = 2f * value;
            if (u < 1f)
            {
                return start + b / 2f * (u * u * u * u);
            }
            float w = u - 2f;
            // The sign is flipped for the even power here too: the bracket runs from -1 to -2.
            // Progress 0.75 gives 0.96875.
            return start - b / 2f * (w * w * w * w - 2f);
        }

        private static float InQuint(float start, float end, float value)
        {
            float b = end - start;
            return start + b * (value * value * value * value * value);
        }

        private static float OutQuint(float start, float end, float value)
        {
            float b = end - start;
            float c = value - 1f;
            // The odd power keeps the sign of c, so this adds: progress 0.5 gives 1 - 0.03125 =
            // 0.96875.
            return start + b * (c * c * c * c * c + 1f);
        }

        private static float InOutQuint(float start, float end, float value)
        {
            float b = end - start;
            float u = 2f * value;
            if (u < 1f)
            {
                return start + b / 2f * (u * u * u * u * u);
            }
            float w = u - 2f;
            return start + b / 2f * (w * w * w * w * w + 2f);
        }

        // The exponential curves never reach their ends exactly (they miss by 2^-10 of the distance); tweens
        // that need exact end values rely on the finishing sample of the tweener, not on the curve.
        private static float InExpo(float start, float end, float value)
        {
            float b = end - start;
            // The power doubles with every 0.1 of progress: 2^-10 at 0, 2^-5 = 0.03125 at 0.5 and
            // 1 at 1.
            return start + b * Pow2(10f * (value - 1f));
        }

        private static float OutExpo(float start, float end, float value)
        {
            float b = end - start;
            // The gap to the end halves with every 0.1 of progress; at 0.5 it is 2^-5, giving
            // 0.96875.
            return start + b * (1f - Pow2(-10f * value));
        }

        private static float InOutExpo(float start, float end, float value)
        {
            float b = end - start;
            float u = 2f * value;
            if (u < 1f)
            {
                return start + b / 2f * Pow2(10f * (u - 1f));
            }
            // Both pieces give half the distance at u = 1, where the power is 1. Since each piece
            // is half height, the gap at the outer ends is halved as well, to 2^-11.
            return start + b / 2f * (2f - Pow2(-10f * (u - 1f)));
        }

        private static float InCirc(float start, float end, float value)
        {
            float b = end - start;
            // Follows a quarter circle: progress 0.6 gives 1 - 0.8 = 0.2. The root is real only
            // for progress from -1 to 1.
            return start - b * (MathF.Sqrt(1f - value * value) - 1f);
        }

        private static float OutCirc(float start, float end, float value)
        {
            float b = end - start;
            float c = value - 1f;
            // With c = value - 1 the root is real for progress from 0 to 2. Progress 0.4 gives c =
            // -0.6 and a result of 0.8.
            return start + b * MathF.Sqrt(1f - c * c);
        }

        private static float InOutCirc(float start, float end, float value)
        {
            float b = end - start;
            float u = 2f * value;
            if (u < 1f)
            {
                return start - b / 2f * (MathF.Sqrt(1f - u * u) - 1f);
            }
            float w = u - 2f;
            // The root rises from 0 to 1 as w goes from -1 to 0. Progress 0.7 gives w = -0.6 and a
            // result of 0.9, mirroring the 0.1 at progress 0.3.
            return start + b / 2f * (MathF.Sqrt(1f - w * w) + 1f);
        }

        // The elastic curves snap to their ends exactly: the decaying sine alone would miss them by up to 2^-10.
        private static float InElastic(float start, float end, float value)
        {
            float b = end - start;
            if (value == 0f)
            {
                return start;
            }
            if (value == 1f)
            {
                return start + b;
            }
            float c = value - 1f;
            // The power grows to 1 as c rises to 0 while the sine swings around the start value,
            // so results dip below it: at progress 0.85 the sine is -1 and the result is about
            // -0.354 of the distance.
            return start + b * Pow2(10f * c) * MathF.Sin((c - ElasticPhase) * -TwoPi / ElasticPeriod);
        }

        private static float OutElastic(float start, float end, float value)
        {
            float b = end - start;
            if (value == 0f)
            {
                return start;
            }
            if (value == 1f)
            {
                return start + b;
            }
            // The sine swings around the end value with a shrinking power. At progress 0.15 it
            // peaks at 1, so the result is 1 + 2^-1.5, about 1.354 of the distance.
            return start + b + b * Pow2(-10f * value) * MathF.Sin((value - ElasticPhase) * TwoPi / ElasticPeriod);
        }

        private static float InOutElastic(float start, float end, float value)
        {
            float b = end - start;
            if (value == 0f)
            {
                return start;
            }
            float u = 2f * value;
            // Doubling a float is exact, so this is true just when progress is 1.
            if (u == 2f)
            {
                return start + b;
            }
            // Progress measured from the midpoint, from -1 to 1. At a = 0 both formulas give half
            // the distance, so the pieces join.
            float a = u - 1f;
            if (u < 1f)
            {
                return start + 0.5f * b * Pow2(10f * a) * MathF.Sin((a - ElasticPhase) * -TwoPi / ElasticPeriod);
            }
            return start + b + 0.5f * b * Pow2(-10f * a) * MathF.Sin((a - ElasticPhase) * TwoPi / ElasticPeriod);
        }

        private static float InBack(float start, float end, float value)
        {
            float b = end - start;
            // The last bracket is negative below a progress of about 0.63, so the curve first
            // backs away from the end, by up to a tenth of the distance near 0.42.
            return start + b * (value * value) * (BackOvershootPlusOne * value - BackOvershoot);
        }

        private static float OutBack(float start, float end, float value)
        {
            float b = end - start;
            float c = value - 1f;
            // InBack mirrored through c: at progress 0.5 the result is about 1.088, already past
            // the end, before it settles back to 1.
            return start + b * ((c * c) * (BackOvershootPlusOne * c + BackOvershoot) + 1f);
        }

        private static float InOutBack(float start, float end, float value)
        {
            float b = end - start;
            float u = 2f * value;
            if (u < 1f)
            {
                // The larger constant makes up for the half height: at progress 0.25 the result is
                // about -0.0997, close to the full curve's tenth.
                return start + b / 2f * (u * u) * (InOutBackOvershootPlusOne * u - InOutBackOvershoot);
            }
            float w = u - 2f;
            return start + b / 2f * ((w * w) * (InOutBackOvershootPlusOne * w + InOutBackOvershoot) + 2f);
        }

        private static float InBounce(float start, float end, float value)
        {
            float b = end - start;
            // Plays OutBounce backwards and upside down. It is given a start of 0 so that only the
            // distance is subtracted and start counts once. At progress 0.5 the result is 1 -
            // 0.765625 = 0.234375.
            return start + b - OutBounce(0f, b, 1f - value);
        }

        private static float OutBounce(float start, float end, float value)
        {
            float b = end - start;
            float k;
            // Four arcs of one parabola, split at 4/11, 8/11 and 10/11. The factor 7.5625 is 2.75
            // squared, which makes the first arc reach 1 at 4/11.
            if (value < 0.36363637f)
            {
                k = 7.5625f * (value * value);
            }
            else if (value < 0.72727275f)
            {
                // Centres the arc at 6/11, where it dips to 0.75. At both borders w is 2/11 in
                // size, adding 0.25, so k is 1 there and meets its neighbours. Each offset and
                // added height must be changed together to keep this.
                float w = value - 0.54545456f;
                k = 7.5625f * (w * w) + 0.75f;
            }
            // Compared in double against the exact quotient. No float lies between it and the float nearest to
            // it (which is above it), so this agrees with a float comparison against 2.5f / 2.75f.
            else if ((double)value < 2.5 / 2.75)
            {
                float w = value - 0.8181818f;
                k = 7.5625f * (w * w) + 0.9375f;
            }
            else
            {
                // The last arc is centred at 10.5/11 and dips to 0.984375; at progress 1 it adds
                // 0.015625, so k ends at 1.
                float w = value - 0.95454544f;
                k = 7.5625f * (w * w) + 0.984375f;
            }
            return start + b * k;
        }

        private static float InOutBounce(float start, float end, float value)
        {
            float b = end - start;
            float u = 2f * value;
            if (value < 0.5f)
            {
                // The first half is InBounce at half height, again with start 0 inside the call.
                // Progress 0.25 gives 0.5 * (1 - 0.765625), about 0.117.
                return start + 0.5f * (b - OutBounce(0f, b, 1f - u));
            }
            return start + 0.5f * b + 0.5f * OutBounce(0f, b, u - 1f);
        }

        private static float Spring(float start, float end, float value)
        {
            float b = end - start;
            // Beyond 1 the rest would turn negative, and a negative base with the exponent 2.2
            // gives not-a-number, so the clamp has to come first.
            float s = Clamp01(value);
            float rest = 1f - s;
            // The cube of s raises the frequency as progress grows, so the swings come faster
            // towards the end.
            float wave = MathF.Sin(Pi * s * (0.2f + 2.5f * (s * s * s)));
            // The wave is damped by the shrinking rest, and the last factor falls from 2.2 to 1.
            // At 0 the sum is 0 and at 1 the rest is 0, so both ends are met; progress 0.5 already
            // gives about 1.05.
            return start + b * (s + MathF.Pow(rest, 2.2f) * wave) * (1f + 1.2f * rest);
        }
    }
}
