/*
 * Pins the sign conventions of a plane: distance is the negated dot product of normal and point,
 * and positive results lie on the normal's side.
 */
using Engine;

namespace Engine.Tests.MathTypes;

public class PlaneTests
{
    [Fact]
    public void DistanceSideAndRaycast()
    {
        // The normal is given with length 2 and must be stored as a unit, giving a distance of -(1
        // * 3) = -3.
        var plane = new Plane(Vector3.Up * 2f, new Vector3(0f, 3f, 0f));

        Assert.Equal(Vector3.Up, plane.normal);
        Assert.Equal(-3f, plane.distance);
        Assert.Equal(2f, plane.GetDistanceToPoint(new Vector3(5f, 5f, 5f)));
        Assert.True(plane.GetSide(new Vector3(0f, 4f, 0f)));
        Assert.False(plane.GetSide(new Vector3(0f, 2f, 0f)));

        // The direction has length 2, yet the hit is reported at 3 units, not 1.5.
        Assert.True(plane.Raycast(new Ray(new Vector3(1f, 0f, 0f), new Vector3(0f, 2f, 0f)), out float enter));
        Assert.Equal(3f, enter);
        Assert.False(plane.Raycast(new Ray(Vector3.Zero, Vector3.Down), out enter));
        Assert.Equal(-3f, enter);
        Assert.False(plane.Raycast(new Ray(Vector3.Zero, Vector3.Right), out enter));
        Assert.Equal(0f, enter);

        plane.SetNormalAndPosition(Vector3.Forward, new Vector3(0f, 0f, -1f));
        Assert.Equal(1f, plane.distance);
        MathAssert.Near(new Vector3(4f, 5f, -1f), plane.ClosestPointOnPlane(new Vector3(4f, 5f, 6f)));
    }
}
