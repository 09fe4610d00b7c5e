/*
 * Covers two scene helpers: the estimate of how long a particle system lasts, and the component
 * that bakes a skinned mesh into a separate plain copy. The duration tests call the helper
 * directly and need no frames. The baking tests step the engine loop, since the copy is refreshed
 * frame by frame, and then find the copy by its name in the scene.
 */
using DuzeRuv;
using DuzeRuv.Demos;
using DuzeRuv.VFXKit;
using Engine;
using Engine.Rendering;

namespace Kit.Tests.Scene;

public class SceneUtilityTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so a loop is not carried from
    /// one case to the next.
    /// </summary>
    private readonly EngineLoop loop = new();

    /// <summary>
    /// Emission off gives 0 even when looping; looping with emission gives -1, meaning no end.
    /// Otherwise a rate of zero or less gives delay + life (1 + 2 = 3), and a positive rate gives
    /// delay + the longer of duration and life (1 + 5 = 6, or 0 + 2 = 2). A negative sum is raised
    /// to 0, as with -4 + 2.
    /// </summary>
    [Theory]
    // loop, emission on, rate, duration, delay, life, expected
    [InlineData(true, true, 10f, 5f, 0f, 2f, -1f)]
    [InlineData(true, false, 10f, 5f, 0f, 2f, 0f)]
    [InlineData(false, false, 10f, 5f, 1f, 2f, 0f)]
    [InlineData(false, true, 0f, 5f, 1f, 2f, 3f)]
    [InlineData(false, true, 10f, 5f, 1f, 2f, 6f)]
    [InlineData(false, true, 10f, 1f, 0f, 2f, 2f)]
    [InlineData(false, true, -1f, 9f, 0f, 2f, 2f)]
    [InlineData(false, true, 0f, 5f, -4f, 2f, 0f)]
    public void ParticleDurationsFollowLoopingEmissionDelayAndLifetime(bool loop, bool emission, float rate, float duration, float delay, float life, float expected)
    {
        var ps = new SceneObject("fx", typeof(ParticleSystem)).GetComponent<ParticleSystem>()!;
        ps.Main.Loop = loop;
        ps.Emission.Enabled = emission;
        ps.Emission.RateOverTimeMultiplier = rate;
        ps.Main.Duration = duration;
        ps.Main.StartDelayMultiplier = delay;
        ps.Main.StartLifetimeMultiplier = life;

        Assert.Equal(expected, VFXHelper.GetParticleSystemDuration(ps));
        Assert.Equal(expected, VFXHelper.GetParticleSystemDuration(ps.Transform));
    }

    [Fact]
    public void MissingSystemsLastNothingAndChildrenAreNotLookedAt()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", typeof(ParticleSystem));
        child.Transform.SetParent(parent.Transform);
        child.GetComponent<ParticleSystem>()!.Main.Loop = true;

        Assert.Equal(0f, VFXHelper.GetParticleSystemDuration(parent.Transform));
        // The casts pick the overload, since a bare null would fit both the Transform and the
        // ParticleSystem form.
        Assert.Equal(0f, VFXHelper.GetParticleSystemDuration((Transform?)null));
        Assert.Equal(0f, VFXHelper.GetParticleSystemDuration((ParticleSystem?)null));
        // The child reports -1 when asked directly, so the 0 for its parent shows that the search
        // stops at the given object.
        Assert.Equal(-1f, VFXHelper.GetParticleSystemDuration(child.Transform));
    }

    [Fact]
    public void TheBakedCopyTakesThePoseAndRotationEveryFrameAndReleasesOnlyItsOwnMeshes()
    {
        var demo = new SceneUtilitiesDemo();
        demo.Build();
        // Held still, so the pose baked during the frame is the pose after it.
        demo.Skinned.GetComponentInParent<Engine.Demos.SkinnedFigure.Walk>()!.Swing = 0f;
        loop.Step(0.02f);

        var copy = SceneObject.Find("BakeSkinnedMeshRenderer")!;
        Assert.Null(copy.Transform.Parent);
        var filter = copy.GetComponent<MeshFilter>()!;
        var firstBake = filter.SharedMesh!;
        var source = demo.Skinned.SharedMesh!;
        Assert.NotSame(source, firstBake);
        Assert.Equal(source.VertexCount, firstBake.VertexCount);
        // With the swing at zero the baked vertices must match the source mesh one by one, in the
        // same order, within a small rounding distance.
        Assert.All(source.Vertices.Zip(firstBake.Vertices), p => Assert.True(Vector3.Distance(p.First, p.Second) < 1e-4f, $"{p.First} baked as {p.Second}"));
        Assert.Equal(source.Triangles, firstBake.Triangles);
        // The copy draws with the source's own material instance.
        var material = copy.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Same(demo.Skinned.SharedMaterial, material);
        Assert.Same(demo.Skinned, material.InstanceOwner);

        loop.Step(0.02f);
        Assert.True(demo.Skinned.Transform.Rotation == copy.Transform.Rotation);
        Assert.Equal(Vector3.Zero, copy.Transform.Position);
        Assert.NotSame(firstBake, filter.SharedMesh);
        // Each frame bakes into a new mesh and destroys the one before it, so a reference to a
        // baked mesh is good for one frame only.
        Assert.False(EngineObject.IsAlive(firstBake));

        // A mesh someone else put on the copy is replaced but not destroyed.
        var foreign = new Mesh();
        filter.SharedMesh = foreign;
        loop.Step(0.02f);
        Assert.True(EngineObject.IsAlive(foreign));

        // The copy outlives the component and keeps its last pose.
        var last = filter.SharedMesh!;
        // The mesh is remembered after the foreign one was replaced, so it is one the component
        // baked itself. Destroying the component must neither release it nor remove the copy that
        // shows it.
        EngineObject.DestroyImmediate(demo.Baker);
        loop.Step(0.02f);
        Assert.True(EngineObject.IsAlive(copy));
        Assert.Same(last, filter.SharedMesh);
    }

    [Fact]
    public void WithoutASourceTheCopyIsMadeButNothingIsBaked()
    {
        var baker = new SceneObject("baker").AddComponent<BakeSkinnedMeshRenderer>()!;
        loop.Run(2, 0.02f);

        // The copy is created even with no source set, so its filter and renderer exist but stay
        // empty after two frames.
        var copy = SceneObject.Find("BakeSkinnedMeshRenderer")!;
        Assert.Null(copy.GetComponent<MeshFilter>()!.SharedMesh);
        Assert.Null(copy.GetComponent<MeshRenderer>()!.SharedMaterial);
        _ = baker;
    }
}
