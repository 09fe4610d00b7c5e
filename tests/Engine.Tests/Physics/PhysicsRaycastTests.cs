/*
 * Casts rays at box colliders through the static Engine.Physics and checks both what a hit reports
 * and what must be missed. Box builds a scene object with a collider and sets its pose, and the
 * tests query straight afterwards without stepping the loop. xunit creates a new class instance
 * for each test, so each starts with a new EngineLoop.
 */
using Engine;

namespace Engine.Tests.Physics;

public class PhysicsRaycastTests
{
    private readonly EngineLoop loop = new();

    private static BoxCollider Box(Vector3 position, Vector3 euler, Vector3 scale)
    {
        var so = new SceneObject("box", typeof(BoxCollider));
        so.Transform.Position = position;
        so.Transform.EulerAngles = euler;
        so.Transform.LocalScale = scale;
        return so.GetComponent<BoxCollider>()!;
    }

    public static TheoryData<Vector3, Vector3, Vector3, float> Hits => new()
    {
        // Unit box at x = 5: entered at 4.5.
        { Vector3.Zero, Vector3.Zero, Vector3.One, 4.5f },
        // Scaled to 3 wide: entered at 3.5.
        { Vector3.Zero, Vector3.Zero, new Vector3(3f, 1f, 1f), 3.5f },
        // Turned 45 degrees about y: the ray meets an edge at 5 - sqrt(0.5).
        { Vector3.Zero, new Vector3(0f, 45f, 0f), Vector3.One, 5f - MathF.Sqrt(0.5f) },
    };

    [Theory]
    [MemberData(nameof(Hits))]
    public void TheRayStopsWhereItEntersTheTurnedAndScaledBox(Vector3 origin, Vector3 euler, Vector3 scale, float distance)
    {
        var box = Box(new Vector3(5f, 0f, 0f), euler, scale);

        // The direction has length 2 but distances are expected in world units, 4.5 and not 2.25,
        // so the result must not scale with the direction's length.
        Assert.True(Engine.Physics.Raycast(origin, new Vector3(2f, 0f, 0f), out var hit));
        Assert.Equal(distance, hit.Distance, 4);
        Assert.Equal(distance, hit.Point.x, 4);
        Assert.Same(box, hit.Collider);
        // The ray travels along +x, so the face it enters has to look back towards -x.
        Assert.True(hit.Normal.x < 0f);
    }

    [Fact]
    public void OriginsInsideReachLimitsMasksAndDisabledCollidersAreMissed()
    {
        var box = Box(new Vector3(5f, 0f, 0f), Vector3.Zero, Vector3.One);
        // Near spans x 1.5 to 2.5 and box spans 4.5 to 5.5, so both lie on the same ray.
        var near = Box(new Vector3(2f, 0f, 0f), Vector3.Zero, Vector3.One);

        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.Right, out var hit));
        Assert.Same(near, hit.Collider);
        // Starting inside the near box sees only the far one.
        Assert.True(Engine.Physics.Raycast(new Vector3(2f, 0f, 0f), Vector3.Right, out hit));
        Assert.Same(box, hit.Collider);
        // From 2.5 the far box begins 2 units away, just beyond the 1.9 limit.
        Assert.False(Engine.Physics.Raycast(new Vector3(2.5f, 0f, 0f), Vector3.Right, 1.9f));
        Assert.False(Engine.Physics.Raycast(new Vector3(0f, 2f, 0f), Vector3.Right));

        near.Enabled = false;
        box.SceneObject.Layer = 2;
        // Only the box on layer 2 is left on the ray, and the call without a mask passes it by.
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.Right));
        // The mask holds one bit per layer, so 1 << 2 selects layer 2.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.Right, out hit, 10f, 1 << 2));
        Assert.Same(box, hit.Collider);
    }
}
