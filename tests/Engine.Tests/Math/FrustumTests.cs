/*
 * Checks the six planes taken from a camera matrix and the box test built on them. CameraPlanes
 * supplies the same simple camera to both tests: a 90 degree field with aspect 1, so the side
 * planes lie where |x| = z and |y| = z, with near at 1 and far at 100. Boxes are then placed
 * inside, outside and across those limits.
 */
using Engine;

namespace Engine.Tests.MathTypes;

public class FrustumTests
{
    // A camera at the origin looking down +z: the view matrix flips z for the -z-looking clip matrix.
    private static Plane[] CameraPlanes()
    {
        Matrix4x4 view = Matrix4x4.Scale(new Vector3(1f, 1f, -1f));
        Matrix4x4 projection = Matrix4x4.Perspective(90f, 1f, 1f, 100f);
        return Frustum.CalculatePlanes(projection * view);
    }

    /// <summary>
    /// The box at z = 100.3 spans 99.8 to 100.8 and so crosses the far plane. At x = 10.5 the box
    /// begins at x = 10 while its back reaches z = 10.5, so a corner is inside. At x = 12 it begins
    /// at 11.5 and misses.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 1f, true)]
    [InlineData(0f, 0f, -10f, 1f, false)] // behind
    [InlineData(0f, 0f, 150f, 1f, false)] // beyond far
    [InlineData(0f, 0f, 100.3f, 1f, true)] // straddles far
    [InlineData(0f, 0f, 0.5f, 0.2f, false)] // before near
    [InlineData(12f, 0f, 10f, 1f, false)] // right of the 45 degree edge
    [InlineData(10.5f, 0f, 10f, 1f, true)] // touching it
    [InlineData(0f, -12f, 10f, 1f, false)]
    [InlineData(0f, 0f, 50f, 500f, true)] // encloses the frustum
    public void BoxAgainstPlanes(float x, float y, float z, float size, bool expected)
    {
        var box = new Bounds(new Vector3(x, y, z), new Vector3(size, size, size));

        Assert.Equal(expected, Frustum.TestPlanesAABB(CameraPlanes(), box));
    }

    [Fact]
    public void PlanesFaceInwardInOrderLeftRightBottomTopNearFar()
    {
        Plane[] planes = CameraPlanes();

        Assert.Equal(6, planes.Length);
        // A point on the view axis between near and far is on the positive side of all six planes,
        // which shows that the normals face inward.
        Assert.All(planes, p => Assert.True(p.GetSide(new Vector3(0f, 0f, 50f))));
        MathAssert.Near(new Vector3(1f, 0f, 1f).Normalized, planes[0].normal);
        MathAssert.Near(new Vector3(-1f, 0f, 1f).Normalized, planes[1].normal);
        MathAssert.Near(new Vector3(0f, 1f, 1f).Normalized, planes[2].normal);
        MathAssert.Near(new Vector3(0f, -1f, 1f).Normalized, planes[3].normal);
        // Distances grow inward: z = 2 is 1 past the near plane at 1, and z = 90 is 10 short of
        // the far plane at 100. The far check allows more float error.
        MathAssert.Near(1f, planes[4].GetDistanceToPoint(new Vector3(0f, 0f, 2f)), 1e-4f);
        MathAssert.Near(10f, planes[5].GetDistanceToPoint(new Vector3(0f, 0f, 90f)), 1e-2f);
    }
}
