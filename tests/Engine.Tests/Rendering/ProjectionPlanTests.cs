/*
 * Checks which renderers a projector falls on in each camera's pass, and the matrix that takes
 * world points to its texture. Eye, Cube and Downwards set up a viewing camera, named cubes and a
 * projector looking down at the origin. RenderPlan.Build takes a snapshot of the scene, so the
 * tests build again after a change. Receivers then reads the names of the lit renderers out of one
 * camera's pass.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ProjectionPlanTests
{
    private readonly EngineLoop loop = new();

    private static Camera Eye()
    {
        var so = new SceneObject("eye", typeof(Camera));
        so.Transform.Position = new Vector3(0f, 8f, -12f);
        so.Transform.LookAt(Vector3.Zero);
        return so.GetComponent<Camera>()!;
    }

    private static MeshRenderer Cube(string name, Vector3 position, int layer = 0)
    {
        var so = Primitive.Create(PrimitiveType.Cube, name);
        so.Transform.Position = position;
        so.Layer = layer;
        return so.GetComponent<MeshRenderer>()!;
    }

    /// <summary>A projector 10 above the origin looking straight down.</summary>
    private static Projector Downwards(bool orthographic)
    {
        var so = new SceneObject("projector", typeof(Projector));
        so.Transform.Position = new Vector3(0f, 10f, 0f);
        // A 90 degree pitch turns forward from +z to straight down.
        so.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
        var p = so.GetComponent<Projector>()!;
        p.Orthographic = orthographic;
        // Half the height of the orthographic volume, so it covers 2 units either side of the
        // axis. The 30 degree view covers 10 * tan(15) = 2.68 at the ground.
        p.OrthographicSize = 2f;
        p.FieldOfView = 30f;
        p.NearClipPlane = 0.5f;
        p.FarClipPlane = 20f;
        p.Material = new Material(ShaderRegistry.Find(ShaderRegistry.UnlitTransparent)!);
        return p;
    }

    /// <summary>
    /// Single throws unless the camera has exactly one pass, so a missing pass cannot look like an
    /// empty list of receivers.
    /// </summary>
    private static string[] Receivers(RenderPlan plan, Camera camera) =>
        plan.Passes.Single(p => p.Camera == camera).Projections.SelectMany(d => d.Receivers).Select(r => r.Name).ToArray();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AProjectorFallsOnTheOpaqueRenderersInsideItsFrustumSkippingItsIgnoredLayers(bool orthographic)
    {
        var eye = Eye();
        var projector = Downwards(orthographic);
        Cube("under", Vector3.Zero);
        // Starts at x = 5.5, outside the half width of both kinds of projector.
        Cube("aside", new Vector3(6f, 0f, 0f));
        // Higher than the projector at y = 10, so it lies behind it.
        Cube("above", new Vector3(0f, 12f, 0f));
        var unit = Cube("unit", new Vector3(0.5f, 0f, 0.5f), layer: 8);
        // Within the frustum, so only its transparent material can keep it out of the list.
        Cube("glass", new Vector3(-0.5f, 0f, 0f)).SharedMaterial = new Material(ShaderRegistry.Find(ShaderRegistry.UnlitTransparent)!);

        Assert.Equal(new[] { "under", "unit" }, Receivers(RenderPlan.Build(), eye));
        // The mask has one bit per layer, and bit 8 is the layer of unit.
        projector.IgnoreLayers = 1 << 8;
        Assert.Equal(new[] { "under" }, Receivers(RenderPlan.Build(), eye));
        projector.Enabled = false;
        Assert.Empty(RenderPlan.Build().Passes.Single().Projections);
        Assert.NotNull(unit);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheTextureMatrixSpansTheFrustumFromZeroToOneAndKeepsTheFrontSign(bool orthographic)
    {
        var projector = Downwards(orthographic);
        var m = projector.WorldToTextureMatrix;

        Vector3 At(Vector3 world)
        {
            // A fourth component of 1 makes the translation count. Dividing by w applies the
            // perspective, and w is returned as z so that the tests can see its sign.
            var c = m * new Vector4(world.x, world.y, world.z, 1f);
            return new Vector3(c.x / c.w, c.y / c.w, c.w);
        }

        var centre = At(Vector3.Zero);
        Assert.Equal((0.5f, 0.5f), (centre.x, centre.y), new Tolerance(1e-5f));
        Assert.True(centre.z > 0f);
        // The projector's up is the world's +z when it looks down, its right the world's +x.
        var halfWidth = orthographic ? 2f : 10f * MathF.Tan(15f * Mathx.Deg2Rad);
        // A corner of the frustum at ground level, 2 or about 2.68 out on both axes, has to land
        // on texture corner (1, 1).
        var edge = At(new Vector3(halfWidth, 0f, halfWidth));
        Assert.Equal((1f, 1f), (edge.x, edge.y), new Tolerance(1e-4f));
        if (!orthographic)
        {
            // Behind the projector w turns negative: the shader drops such points instead of projecting backwards.
            Assert.True(At(new Vector3(0f, 15f, 0f)).z < 0f);
        }
    }

    [Fact]
    public void TheProjectorStaysOutOfTheCameraOnItsOwnObjectAndOfPassesDrawingWhatItSamples()
    {
        var eye = Eye();
        var projector = Downwards(orthographic: true);
        var shadow = new RenderTexture(64, 64);
        // The projector samples the same texture that the other camera draws into; projecting in
        // that pass would read the target while it is being written.
        projector.Material!.SetTexture(RenderPlan.ProjectorTextureProperty, shadow);
        // Shares the projector's transform and so looks straight down at the cube; its empty list
        // comes from the shared object, not from the framing.
        var caster = projector.SceneObject.AddComponent<Camera>()!;
        caster.Orthographic = true;
        var other = new SceneObject("other", typeof(Camera)).GetComponent<Camera>()!;
        other.Transform.Position = new Vector3(0f, 0f, -10f);
        other.TargetTexture = shadow;
        Cube("under", Vector3.Zero);

        var plan = RenderPlan.Build();
        Assert.Equal(new[] { "under" }, Receivers(plan, eye));
        Assert.Empty(Receivers(plan, caster));
        Assert.Empty(Receivers(plan, other));
    }

    private sealed class Tolerance(float epsilon) : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => MathF.Abs(a.Item1 - b.Item1) <= epsilon && MathF.Abs(a.Item2 - b.Item2) <= epsilon;

        /// <summary>
        /// Values within the tolerance count as equal and must then have equal hashes, which a
        /// constant guarantees.
        /// </summary>
        public int GetHashCode((float, float) obj) => 0;
    }
}
