/*
 * Checks that rotations built from Euler angles, an axis and angle, a look direction or a pair of
 * vectors agree with each other and turn vectors as the left-handed axes demand. Most cases build
 * a quaternion, apply it to a basis vector or convert it back, and compare within a tolerance.
 * Rotations are compared with SameRotation because q and -q turn vectors identically, so comparing
 * components would be too strict.
 */
using Engine;

namespace Engine.Tests.MathTypes;

public class QuaternionTests
{
    /// <summary>
    /// Crosses 7 pitches with 6 yaws and 6 rolls, 252 cases. Pitches of 90 and 270 are left out
    /// because yaw and roll then turn about the same line and cannot be told apart; 89 and 271 come
    /// within one degree of that.
    /// </summary>
    public static TheoryData<float, float, float> OrdinaryAngles()
    {
        var data = new TheoryData<float, float, float>();
        float[] xs = [0f, 30f, 45f, 300f, 359f, 271f, 89f];
        float[] yz = [0f, 90f, 180f, 270f, 359f, 45f];
        foreach (float x in xs)
        {
            foreach (float y in yz)
            {
                foreach (float z in yz)
                {
                    data.Add(x, y, z);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(OrdinaryAngles))]
    public void EulerAnglesComeBackAwayFromGimbalLock(float x, float y, float z)
    {
        Vector3 euler = Quaternion.Euler(x, y, z).EulerAngles;

        MathAssert.AngleNear(x, euler.x, 0.02f);
        MathAssert.AngleNear(y, euler.y, 0.02f);
        MathAssert.AngleNear(z, euler.z, 0.02f);
    }

    [Theory]
    [InlineData(180f, 0f, 0f)]
    [InlineData(90f, 30f, 0f)]
    [InlineData(270f, 10f, 20f)]
    [InlineData(-90f, 0f, 45f)]
    [InlineData(180f, 90f, 270f)]
    [InlineData(-45f, -720f, 1000f)]
    [InlineData(0f, -0.0001f, 0f)]
    public void AnyEulerAnglesGiveTheSameRotationBackWithinRange(float x, float y, float z)
    {
        // The angles may come back as a different triple, so the rotation is compared instead. For
        // example (180, 0, 0) and (0, 180, 180) describe the same turn.
        Quaternion q = Quaternion.Euler(x, y, z);

        Vector3 euler = q.EulerAngles;

        for (int i = 0; i < 3; i++)
        {
            Assert.InRange(euler[i], 0f, 359.99999f);
        }

        MathAssert.SameRotation(q, Quaternion.Euler(euler), 0.05f);
    }

    [Fact]
    public void EulerAppliesZThenXThenY()
    {
        // The rightmost factor acts on a vector first, so this product rolls by 70, then pitches
        // by 25, then yaws by 40. Swapping factors would give another rotation.
        Quaternion composed = Quaternion.AngleAxis(40f, Vector3.Up) * Quaternion.AngleAxis(25f, Vector3.Right) *
                              Quaternion.AngleAxis(70f, Vector3.Forward);

        MathAssert.SameRotation(composed, Quaternion.Euler(25f, 40f, 70f));
    }

    [Theory]
    // Left-handed, y up, z forward: a positive turn is clockwise looking along the axis.
    [InlineData(0f, 90f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)] // yaw right: forward -> right
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f, 0f, 0f, -1f)] // right -> back
    [InlineData(90f, 0f, 0f, 0f, 0f, 1f, 0f, -1f, 0f)] // pitch down: forward -> down
    [InlineData(90f, 0f, 0f, 0f, 1f, 0f, 0f, 0f, 1f)] // up -> forward
    [InlineData(0f, 0f, 90f, 1f, 0f, 0f, 0f, 1f, 0f)] // roll: right -> up
    [InlineData(0f, 0f, 90f, 0f, 1f, 0f, -1f, 0f, 0f)] // up -> left
    [InlineData(0f, 180f, 0f, 0f, 0f, 1f, 0f, 0f, -1f)]
    public void RotatingAxes(float ex, float ey, float ez, float vx, float vy, float vz, float rx, float ry, float rz)
    {
        Vector3 rotated = Quaternion.Euler(ex, ey, ez) * new Vector3(vx, vy, vz);

        MathAssert.Near(new Vector3(rx, ry, rz), rotated);
    }

    [Fact]
    public void ProductAppliesRightOperandFirst()
    {
        Quaternion yaw = Quaternion.AngleAxis(90f, Vector3.Up);
        Quaternion pitch = Quaternion.AngleAxis(90f, Vector3.Right);

        // Pitch turns forward to down; yaw leaves down alone.
        MathAssert.Near(Vector3.Down, yaw * pitch * Vector3.Forward);
        // Yaw turns forward to right; pitch leaves right alone.
        MathAssert.Near(Vector3.Right, pitch * yaw * Vector3.Forward);
    }

    [Fact]
    public void SlerpGoesTheShortWayEvenWhenTheTargetHasTheOtherSign()
    {
        // Half angles of 5 and 175 degrees give w of about 0.996 and -0.996, so the dot product is
        // cos 170, about -0.985. Blending without flipping one sign would travel 340 degrees
        // instead of 20.
        Quaternion a = Quaternion.AngleAxis(10f, Vector3.Up);
        Quaternion b = Quaternion.AngleAxis(350f, Vector3.Up); // -10 degrees, stored with w < 0
        Assert.True(Quaternion.Dot(a, b) < 0f);

        // The short path runs from 10 to -10 degrees: half of it ends at 0, and a quarter at 10 -
        // 5 = 5. A factor of 5 is clamped to 1 and ends at b.
        Quaternion mid = Quaternion.Slerp(a, b, 0.5f);
        Quaternion quarter = Quaternion.Slerp(a, b, 0.25f);

        MathAssert.SameRotation(Quaternion.Identity, mid);
        MathAssert.SameRotation(Quaternion.AngleAxis(5f, Vector3.Up), quarter);
        MathAssert.SameRotation(b, Quaternion.Slerp(a, b, 5f));
    }

    [Fact]
    public void SlerpKeepsConstantAngularSpeedAndLerpStaysOnTheShortArc()
    {
        Quaternion a = Quaternion.Identity;
        Quaternion b = Quaternion.AngleAxis(170f, Vector3.Forward);

        for (int i = 0; i <= 10; i++)
        {
            float t = i / 10f;
            // Each step of 0.1 must add 17 degrees. Lerp gets only an upper bound, since blending
            // components does not keep the angular speed constant.
            MathAssert.Near(170f * t, Quaternion.Angle(a, Quaternion.Slerp(a, b, t)), 0.02f);
            Assert.True(Quaternion.Angle(a, Quaternion.Lerp(a, b, t)) <= 170.01f);
        }
    }

    [Fact]
    public void LookRotationPointsForwardAndKeepsUpUpright()
    {
        var target = new Vector3(1f, 1f, 1f);

        Quaternion q = Quaternion.LookRotation(target, Vector3.Up);

        // Up is only a hint: forward must match the target exactly, while the up axis tilts as far
        // as needed and right stays level.
        MathAssert.Near(target.Normalized, q * Vector3.Forward);
        Vector3 right = q * Vector3.Right;
        Assert.True(MathF.Abs(right.y) < 1e-5f, "right axis stays level");
        Assert.True((q * Vector3.Up).y > 0f);
        // Equal x and z give a yaw of 45. The target rises by asin(1/√3) = 35.264 degrees, and
        // since positive pitch turns downwards, it is reported as 360 - 35.264.
        MathAssert.Near(45f, q.EulerAngles.y, 1e-3f);
        MathAssert.Near(360f - 35.26439f, q.EulerAngles.x, 1e-3f);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(0f, 0f, -1f, 180f)]
    [InlineData(-1f, 0f, 0f, 270f)]
    public void LookRotationAlongTheHorizonIsAPureYaw(float fx, float fy, float fz, float yaw)
    {
        Quaternion q = Quaternion.LookRotation(new Vector3(fx, fy, fz));

        MathAssert.SameRotation(Quaternion.Euler(0f, yaw, 0f), q);
    }

    [Fact]
    public void LookRotationWithDegenerateInputStillPointsForward()
    {
        // A zero vector has no direction to look along, so the result is exactly the identity.
        Assert.Equal(Quaternion.Identity, Quaternion.LookRotation(Vector3.Zero));
        // With forward parallel to up, their cross product vanishes and the roll is undetermined,
        // so only the forward direction is checked.
        MathAssert.Near(Vector3.Up, Quaternion.LookRotation(Vector3.Up, Vector3.Up) * Vector3.Forward);
    }

    /// <summary>
    /// The rows cover a right angle, three exact opposites and a general pair. Opposites are the
    /// hard case: the cross product is zero, so a perpendicular axis has to be chosen some other
    /// way.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, -2f, 0f)]
    [InlineData(1f, 2f, 3f, -3f, 0.5f, 2f)]
    public void FromToRotationTurnsFromOntoTo(float ax, float ay, float az, float bx, float by, float bz)
    {
        var from = new Vector3(ax, ay, az);
        var to = new Vector3(bx, by, bz);

        Quaternion q = Quaternion.FromToRotation(from, to);

        // A rotation keeps the length of from, so both sides are normalized before comparing
        // directions.
        MathAssert.Near(to.Normalized, (q * from).Normalized);
        // Equal angles prove the shortest arc was taken, with no added twist about the target.
        MathAssert.Near(Vector3.Angle(from, to), Quaternion.Angle(Quaternion.Identity, q), 0.02f);
    }

    [Fact]
    public void AngleAxisRoundTripsAndInverseUndoes()
    {
        // The axis is not of unit length; the conversion back must return it normalized, with the
        // angle unaffected by its length.
        var axis = new Vector3(1f, -2f, 0.5f);
        Quaternion q = Quaternion.AngleAxis(123f, axis);

        q.ToAngleAxis(out float angle, out Vector3 back);

        MathAssert.Near(123f, angle, 1e-3f);
        MathAssert.Near(axis.Normalized, back);
        MathAssert.Near(new Vector3(3f, 4f, 5f), Quaternion.Inverse(q) * (q * new Vector3(3f, 4f, 5f)), 1e-4f);
        MathAssert.SameRotation(Quaternion.Identity, q * Quaternion.Inverse(q));
    }

    [Fact]
    public void RotateTowardsStepsByAtMostTheGivenAngle()
    {
        Quaternion from = Quaternion.Identity;
        Quaternion to = Quaternion.Euler(0f, 100f, 0f);

        // Of the 100 degrees between the two, a step of 30 leaves 70. A step of 500 exceeds the
        // gap and must stop at the target.
        Quaternion step = Quaternion.RotateTowards(from, to, 30f);

        MathAssert.Near(30f, Quaternion.Angle(from, step), 0.01f);
        MathAssert.Near(70f, Quaternion.Angle(step, to), 0.01f);
        MathAssert.SameRotation(to, Quaternion.RotateTowards(from, to, 500f));
    }

    [Fact]
    public void NormalizeGivesUnitLengthAndZeroBecomesIdentity()
    {
        Quaternion q = new Quaternion(1f, 2f, 3f, 4f).Normalized;

        MathAssert.Near(1f, Quaternion.Dot(q, q));
        // Four zeros have no length to divide by, so the identity is returned instead of NaN
        // components.
        Assert.Equal(Quaternion.Identity, Quaternion.Normalize(new Quaternion(0f, 0f, 0f, 0f)));
    }
}
