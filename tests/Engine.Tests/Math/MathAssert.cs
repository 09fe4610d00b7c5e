/*
 * Gives the math tests comparisons that allow for float error and report both values on failure.
 * Each helper reduces the difference to one number and compares it with an inclusive tolerance.
 */
using Engine;

namespace Engine.Tests.MathTypes;

internal static class MathAssert
{
    /// <summary>
    /// A NaN on either side fails, because comparing NaN with the tolerance is false.
    /// </summary>
    public static void Near(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected} but was {actual} (tolerance {tolerance})");

    /// <summary>
    /// The tolerance limits the length of the difference vector, so small errors on several axes
    /// add up.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).Magnitude <= tolerance, $"expected {expected.ToString("F5")} but was {actual.ToString("F5")}");

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).Magnitude <= tolerance, $"expected {expected.ToString("F5")} but was {actual.ToString("F5")}");

    /// <summary>
    /// Compares by the angle between the rotations, in degrees, not component by component.
    /// </summary>
    public static void SameRotation(Quaternion expected, Quaternion actual, float toleranceDegrees = 0.01f)
    {
        float angle = Quaternion.Angle(expected, actual);
        Assert.True(angle <= toleranceDegrees, $"rotations differ by {angle} degrees: {expected} vs {actual}");
    }

    /// <summary>
    /// Takes the difference from Mathx.DeltaAngle instead of subtracting, and drops its sign so a
    /// miss either way counts.
    /// </summary>
    public static void AngleNear(float expected, float actual, float tolerance = 1e-3f)
    {
        float d = MathF.Abs(Mathx.DeltaAngle(expected, actual));
        Assert.True(d <= tolerance, $"expected angle {expected} but was {actual}");
    }
}
