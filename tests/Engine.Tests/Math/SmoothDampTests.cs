/*
 * Steps the damped follow functions for scalars and vectors through simulated time, checking that
 * they arrive, never pass the target and obey the speed limit. Each loop feeds the returned
 * position and the ref velocity into the next call, as the motion depends on both.
 */
using Engine;

namespace Engine.Tests.MathTypes;

public class SmoothDampTests
{
    [Theory]
    [InlineData(0f, 10f, 0.3f, 1f / 60f)]
    [InlineData(0f, 10f, 0.3f, 0.25f)]
    [InlineData(0f, 10f, 0.3f, 2f)] // step far longer than the smoothing time
    [InlineData(5f, -3f, 1f, 0.001f)]
    [InlineData(5f, -3f, 0f, 0.1f)] // smoothing time floored, not divided by zero
    public void ScalarReachesTheTargetWithoutOvershoot(float start, float target, float smoothTime, float dt)
    {
        float current = start, velocity = 0f;
        // The sign lets the same checks serve both directions: going from 5 to -3 it is -1, so a
        // falling value still gives positive progress.
        float sign = MathF.Sign(target - start);

        // The loop ends early on exact arrival; the cap only bounds cases that keep creeping
        // closer.
        for (int i = 0; i < 20000 && current != target; i++)
        {
            float next = Mathx.SmoothDamp(current, target, ref velocity, smoothTime, Mathx.Infinity, dt);
            Assert.True((target - next) * sign >= 0f, $"passed the target: {next}");
            Assert.True((next - current) * sign >= 0f, $"moved backwards: {current} -> {next}");
            current = next;
        }

        Assert.True(MathF.Abs(current - target) < 1e-3f, $"ended at {current}");
    }

    [Fact]
    public void ScalarApproachesLikeASpringCoveringMostOfTheWayInSmoothTime()
    {
        float current = 0f, velocity = 0f;
        // Sixty steps of 1/120 s add up to 0.5 s, exactly one smoothing time.
        for (int i = 0; i < 60; i++)
        {
            current = Mathx.SmoothDamp(current, 1f, ref velocity, 0.5f, Mathx.Infinity, 1f / 120f);
        }

        // Critically damped with omega = 4: 1 - (1 + 2) e^-2 = 0.594 after 0.5 s.
        MathAssert.Near(0.594f, current, 0.01f);
    }

    [Theory]
    [InlineData(0.002f, 0.1f)]
    [InlineData(0.02f, 0.6f)] // coarse steps lag the continuous spring but never exceed the limit
    public void ScalarRespectsMaxSpeed(float dt, float tolerance)
    {
        float current = 0f, velocity = 0f, speed = 0f;
        // Runs 4 simulated seconds, 2000 or 200 steps. At 5 units per second that covers at most
        // about 20 of the 1000 units, so the target never slows the motion.
        for (int i = 0; i < 4f / dt; i++)
        {
            float next = Mathx.SmoothDamp(current, 1000f, ref velocity, 0.1f, 5f, dt);
            // Speed is measured from the movement itself, so the limit is checked independently of
            // the reported velocity.
            speed = (next - current) / dt;
            Assert.True(speed <= 5f * 1.001f, $"speed {speed}");
            current = next;
        }

        // Far from the target the speed settles at the limit.
        MathAssert.Near(5f, speed, tolerance);
        MathAssert.Near(5f, velocity, tolerance);
    }

    [Fact]
    public void ZeroStepChangesNothing()
    {
        float velocity = 3f;

        // With no time elapsed, deriving velocity from distance over time would divide by zero;
        // both position and velocity must stay exactly as they were.
        Assert.Equal(2f, Mathx.SmoothDamp(2f, 10f, ref velocity, 0.3f, Mathx.Infinity, 0f));
        Assert.Equal(3f, velocity);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.5f)]
    [InlineData(3f)]
    public void VectorsReachTheTargetWithoutOvershootAndAtLimitedSpeed(float dt)
    {
        var target3 = new Vector3(3f, -4f, 12f);
        Vector3 current3 = Vector3.Zero, velocity3 = Vector3.Zero;
        var target2 = new Vector2(-6f, 8f);
        Vector2 current2 = Vector2.Zero, velocity2 = Vector2.Zero;
        const float maxSpeed = 4f;

        for (int i = 0; i < 5000; i++)
        {
            Vector3 next3 = Vector3.SmoothDamp(current3, target3, ref velocity3, 0.2f, maxSpeed, dt);
            Vector2 next2 = Vector2.SmoothDamp(current2, target2, ref velocity2, 0.2f, maxSpeed, dt);
            // Starting at the origin makes the target also the travel direction, so a negative dot
            // product of the remainder means it was passed.
            Assert.True(Vector3.Dot(target3 - next3, target3) >= -1e-4f, "3D passed the target");
            Assert.True(Vector2.Dot(target2 - next2, target2) >= -1e-4f, "2D passed the target");
            // The limit applies to the length of the whole step, not to each component: at 3 s a
            // step may cover 12 of the 13 units.
            Assert.True((next3 - current3).Magnitude <= maxSpeed * dt * 1.001f + 1e-5f);
            Assert.True((next2 - current2).Magnitude <= maxSpeed * dt * 1.001f + 1e-5f);
            current3 = next3;
            current2 = next2;
        }

        MathAssert.Near(target3, current3, 1e-3f);
        MathAssert.Near(target2, current2, 1e-3f);
    }
}
