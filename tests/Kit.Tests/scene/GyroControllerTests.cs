/*
 * Drives a gyroscope-controlled tilt by setting a static rotation rate and stepping the loop. The
 * controller sums the rate about x and y into angles, limits what it applies to 4 and 6 degrees,
 * and turns the object towards its starting orientation plus that tilt. Each rate unit adds 0.15
 * degrees per frame. The sums and the restore rate are private, so the tests reach them by
 * reflection. Locking puts the object back at its start but keeps the sums.
 */
using System.Reflection;
using DuzeRuv;
using DuzeRuv.Demos;
using Engine;

namespace Kit.Tests.Scene;

public class GyroControllerTests
{
    private readonly EngineLoop loop = new();

    /// <summary>
    /// The name is a plain string, so renaming the private field compiles but makes the tests that
    /// use it fail with a null reference.
    /// </summary>
    private static T Field<T>(GyroController g, string name) =>
        (T)typeof(GyroController).GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(g)!;

    private static void SetField(GyroController g, string name, object value) =>
        typeof(GyroController).GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(g, value);

    /// <summary>
    /// The orientation has to be set before the first step, because Start records it as the centre
    /// of the tilt. The single step runs Start and one update with no turning.
    /// </summary>
    private (SceneObject Obj, GyroController Gyro) Rig(Vector3 startEuler)
    {
        var so = new SceneObject("card");
        so.Transform.LocalEulerAngles = startEuler;
        var gyro = so.AddComponent<GyroController>()!;
        loop.Step(0.02f);
        return (so, gyro);
    }

    /// <summary>
    /// The rate is static input, so it is set back to zero afterwards; otherwise later steps, or
    /// another test, would go on turning.
    /// </summary>
    private void Turn(Vector3 rate, int frames)
    {
        Input.GyroRotationRateUnbiased = rate;
        loop.Run(frames, 0.02f);
        Input.GyroRotationRateUnbiased = Vector3.Zero;
    }

    /// <summary>
    /// Recorded Euler angles lie within 0 to 360 degrees, so -10 is kept as 350 and -5 as 355,
    /// while the quaternion describes the same orientation either way.
    /// </summary>
    [Fact]
    public void StartTakesTheOrientationWithAnglesInOneTurnAndSwitchesTheGyroscopeOn()
    {
        var (so, gyro) = Rig(new Vector3(-10f, 20f, -5f));

        Assert.True(Input.GyroEnabled);
        Assert.False(gyro.locked);
        Assert.Equal(350f, gyro.mInitEuler.x, 3);
        Assert.Equal(20f, gyro.mInitEuler.y, 3);
        Assert.Equal(355f, gyro.mInitEuler.z, 3);
        Assert.True(Quaternion.Euler(-10f, 20f, -5f) == Field<Quaternion>(gyro, "mInitRotation"));
        // Still at rest after its first frame: the target is the starting orientation.
        Assert.True(Quaternion.Angle(Quaternion.Euler(-10f, 20f, -5f), so.Transform.LocalRotation) < 0.01f);
    }

    [Theory]
    // Rate (per frame, rad/s) about x or y, frames, the summed angle, and the largest turn allowed.
    [InlineData(1f, 0f, 100, 15f, 4f)]
    [InlineData(0f, 1f, 100, 15f, 6f)]
    [InlineData(-1f, 0f, 10, -1.5f, 4f)]
    [InlineData(0f, -2f, 30, -9f, 6f)]
    public void ASteadyTurnKeepsSummingButTheObjectStopsAtItsLimit(float rx, float ry, int frames, float summed, float limit)
    {
        var start = new Vector3(10f, 30f, 0f);
        var (so, gyro) = Rig(start);

        Turn(new Vector3(rx, ry, 0f), frames);

        // The sum itself is not limited: 100 frames at rate 1 give 100 * 0.15 = 15 degrees even
        // though far less is applied.
        var sum = rx != 0f ? Field<float>(gyro, "mXRotateRate") : Field<float>(gyro, "mYRotateRate");
        Assert.Equal(summed, sum, 3);
        // Repeats the expected limiting with the sign kept: a sum of -9 with limit 6 applies -6,
        // while -1.5 with limit 4 is applied whole.
        var applied = MathF.Sign(summed) * MathF.Min(MathF.Abs(summed), limit);
        var expected = Quaternion.Euler(start.x + (rx != 0f ? applied : 0f), start.y + (ry != 0f ? applied : 0f), start.z);
        Assert.True(Quaternion.Angle(expected, so.Transform.LocalRotation) < 0.01f);
        Assert.True(Quaternion.Angle(Quaternion.Euler(start), so.Transform.LocalRotation) <= limit + 0.01f);
    }

    /// <summary>
    /// The sums reach 12 about x and -6 about y, so x goes well past its limit. Turning back has to
    /// undo the whole 12 degrees, which works only because the sum is kept beyond the limit.
    /// </summary>
    [Fact]
    public void TurningBackByTheSameAmountReturnsToTheStart()
    {
        var (so, gyro) = Rig(new Vector3(0f, 0f, 15f));
        var start = so.Transform.LocalRotation;

        Turn(new Vector3(2f, -1f, 0f), 40);
        // The limited tilts of 4 and 6 degrees combine to about 7.2, so the check proves a real
        // tilt before the way back is tested.
        Assert.True(Quaternion.Angle(start, so.Transform.LocalRotation) > 5f);
        Turn(new Vector3(-2f, 1f, 0f), 40);

        Assert.Equal(0f, Field<float>(gyro, "mXRotateRate"), 3);
        Assert.True(Quaternion.Angle(start, so.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void ASlowRestoreRateCoversATenthOfTheRemainingAngleEachFrame()
    {
        var (so, gyro) = Rig(Vector3.Zero);
        // Slows the approach so it can be measured. With the default rate the object reaches its
        // target within one step.
        SetField(gyro, "mRestoreRate", 0.1f);

        // One frame of turning sums 3 degrees about x; afterwards the target stays there.
        Turn(new Vector3(20f, 0f, 0f), 1);
        var target = Quaternion.Euler(3f, 0f, 0f);
        var remaining = Quaternion.Angle(so.Transform.LocalRotation, target);
        // The turning frame already covers a tenth of 3 degrees, leaving 2.7; the following frames
        // leave 2.43, then about 2.19.
        Assert.Equal(2.7f, remaining, 2);
        for (var i = 0; i < 5; i++)
        {
            loop.Step(0.02f);
            var now = Quaternion.Angle(so.Transform.LocalRotation, target);
            Assert.Equal(remaining * 0.9f, now, 2);
            remaining = now;
        }
    }

    /// <summary>
    /// Twenty frames at rate 1 sum 3 degrees about y. While locked the sum stays at 3, and after
    /// unlocking the object goes to 45 + 3 = 48 degrees.
    /// </summary>
    [Fact]
    public void LockingSnapsBackAndSwitchesOffAndUnlockingGoesOnFromTheSummedAngles()
    {
        var (so, gyro) = Rig(new Vector3(0f, 45f, 0f));
        var start = so.Transform.LocalRotation;
        Turn(new Vector3(0f, 1f, 0f), 20);

        gyro.locked = true;
        // Setting the lock again must change nothing, neither the recorded start nor the sums.
        gyro.locked = true;
        Turn(new Vector3(0f, 1f, 0f), 20);

        Assert.False(Input.GyroEnabled);
        Assert.True(gyro.locked);
        // Compared exactly, since locking assigns the starting rotation at once instead of easing
        // towards it.
        Assert.Equal(start, so.Transform.LocalRotation);
        Assert.Equal(3f, Field<float>(gyro, "mYRotateRate"), 3);

        gyro.locked = false;
        loop.Step(0.02f);
        Assert.True(Input.GyroEnabled);
        Assert.True(Quaternion.Angle(Quaternion.Euler(0f, 48f, 0f), so.Transform.LocalRotation) < 0.01f);
    }

    [Fact]
    public void TheDemoCardTiltsWithinItsLimitsAndKeepsItsRoll()
    {
        var demo = new GyroControllerDemo();
        demo.Build();
        var card = demo.Gyro.Transform;
        var start = card.LocalRotation;
        var largest = 0f;
        for (var i = 0; i < 300; i++)
        {
            loop.Step(0.02f);
            largest = MathF.Max(largest, Quaternion.Angle(start, card.LocalRotation));
            Assert.Equal(5f, card.LocalEulerAngles.z, 1);
        }

        // The upper bound combines both limits, sqrt(16 + 36), about 7.2 degrees, plus a small
        // tolerance. The lower bound makes sure that the demo's card moves at all.
        Assert.InRange(largest, 4f, MathF.Sqrt(4f * 4f + 6f * 6f) + 0.1f);
        var meta = typeof(GyroController).GetField("mRestoreRate", BindingFlags.NonPublic | BindingFlags.Instance)!.GetCustomAttribute<ValueRangeAttribute>()!;
        Assert.Equal((0f, 0.2f), (meta.Min, meta.Max));
    }
}
