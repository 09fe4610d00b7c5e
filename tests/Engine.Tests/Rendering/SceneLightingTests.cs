/*
 * Covers what a camera pass needs to shade a surface: the light and ambient colour gathered by
 * SceneLighting, and the culling, depth and blend state that DrawSettings reads from a material.
 * Lights register themselves through their scene objects and the ambient colour lives in the
 * static RenderSettings, so both outlast a single call to Collect. Building an EngineLoop clears
 * them, which is why every test starts from a new instance of the class. DrawSettings takes the
 * material's own properties first and falls back when one is unusable.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class SceneLightingTests
{
    private readonly EngineLoop loop = new();

    /// <summary>
    /// Builds a light through its scene object, since the object's rotation gives the light its
    /// direction. The order of calls matters to the callers, because the earliest usable light
    /// wins.
    /// </summary>
    private static Light Sun(string name, Quaternion rotation, Color color, float intensity, LightType type = LightType.Directional)
    {
        var so = new SceneObject(name, typeof(Light));
        so.Transform.Rotation = rotation;
        var light = so.GetComponent<Light>()!;
        light.Type = type;
        light.Color = color;
        light.Intensity = intensity;
        return light;
    }

    [Fact]
    public void LitMaterialsTakeTheFirstEnabledDirectionalLightTimesItsIntensityPlusTheAmbient()
    {
        // With no light in the scene the light colour is opaque black, so a lit surface would show
        // the ambient part alone.
        Assert.Equal(new Color(0f, 0f, 0f, 1f), SceneLighting.Collect().LightColor);
        Assert.Equal(RenderSettings.DefaultAmbient, SceneLighting.Collect().Ambient);

        // The point light is passed over for its type and "off" for being disabled, so "sun" is
        // chosen and "second sun" ignored. Intensity scales the colour but not alpha: (1, 0.8,
        // 0.6) times 0.5 gives (0.5, 0.4, 0.3) with alpha still 1.
        Sun("lamp", Quaternion.Identity, Color.Red, 5f, LightType.Point);
        var off = Sun("off", Quaternion.Identity, Color.Green, 1f);
        off.Enabled = false;
        var sun = Sun("sun", Quaternion.Euler(90f, 0f, 0f), new Color(1f, 0.8f, 0.6f, 1f), 0.5f);
        Sun("second sun", Quaternion.Identity, Color.Blue, 1f);
        RenderSettings.AmbientLight = new Color(0.1f, 0.2f, 0.3f, 1f);

        var lighting = SceneLighting.Collect();
        Assert.Equal(new Color(0.5f, 0.4f, 0.3f, 1f), lighting.LightColor);
        // A turn of 90 degrees about x points forward straight down. The rotation leaves rounding
        // errors, hence a distance check instead of equality.
        Assert.True(Vector3.Distance(new Vector3(0f, -1f, 0f), lighting.Direction) < 1e-5f, lighting.Direction.ToString());
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 1f), lighting.Ambient);

        // Switching the first light off hands the scene to the next one; a camera pass carries what is in force.
        sun.SceneObject.SetActive(false);
        var camera = new SceneObject("camera", typeof(Camera)).GetComponent<Camera>()!;
        Assert.Equal(Color.Blue, RenderPlan.Build().Passes.Single(p => p.Camera == camera).Lighting.LightColor);
    }

    [Fact]
    public void ANewWorldForgetsLightsAndAmbient()
    {
        Sun("sun", Quaternion.Identity, Color.White, 1f);
        RenderSettings.AmbientLight = Color.Red;

        // The instance is dropped at once because constructing it is what resets the static state.
        _ = new EngineLoop();

        Assert.Empty(Light.AllEnabled);
        Assert.Equal(RenderSettings.DefaultAmbient, RenderSettings.AmbientLight);
    }

    /// <summary>
    /// Columns are shader, culling, depth writing, blending and queue. The opaque shaders write
    /// depth in queue 2000, the blending ones do not and come later at 3000. Particles alone are
    /// drawn from both sides.
    /// </summary>
    public static TheoryData<string, CullMode, bool, bool, int> Surfaces => new()
    {
        { ShaderRegistry.Standard, CullMode.Back, true, false, 2000 },
        { ShaderRegistry.StandardTransparent, CullMode.Back, false, true, 3000 },
        { ShaderRegistry.UnlitTexture, CullMode.Back, true, false, 2000 },
        { ShaderRegistry.UnlitTransparent, CullMode.Back, false, true, 3000 },
        { ShaderRegistry.Particles, CullMode.Off, false, true, 3000 },
    };

    [Theory]
    [MemberData(nameof(Surfaces))]
    public void EachSurfaceShaderStartsWithItsOwnCullingDepthAndBlending(string shader, CullMode cull, bool depthWrite, bool blends, int queue)
    {
        var material = new Material(ShaderRegistry.Find(shader)!);
        var state = DrawSettings.Of(material);

        Assert.Equal((cull, StencilComparison.LessEqual, depthWrite, blends), (state.Cull, state.DepthTest, state.DepthWrite, state.Blends));
        Assert.Equal(queue, material.RenderQueue);
    }

    [Fact]
    public void MaterialSettingsOverrideTheShadersAndOutOfRangeValuesFallBack()
    {
        var material = new Material(ShaderRegistry.Find(ShaderRegistry.Standard)!);
        // The destination blend factor is left unset, so the Zero expected below comes from the
        // fallback and not from the material.
        material.SetInt(DrawSettings.CullProperty, (int)CullMode.Off);
        material.SetInt(DrawSettings.DepthWriteProperty, 0);
        material.SetInt(DrawSettings.DepthTestProperty, (int)StencilComparison.Always);
        material.SetInt(DrawSettings.SrcBlendProperty, (int)BlendFactor.DstColor);
        Assert.Equal(new DrawSettings(CullMode.Off, StencilComparison.Always, false, BlendFactor.DstColor, BlendFactor.Zero), DrawSettings.Of(material));

        // None of these three numbers is accepted. The blend factors fall back as a pair: the
        // source still holds the valid DstColor, yet SrcAlpha comes back because the destination
        // beside it was refused.
        material.SetInt(DrawSettings.DepthTestProperty, 42);
        material.SetInt(DrawSettings.CullProperty, 9);
        material.SetInt(DrawSettings.DstBlendProperty, 11);
        var fallen = DrawSettings.Of(material);
        Assert.Equal((StencilComparison.LessEqual, CullMode.Back, BlendFactor.SrcAlpha, BlendFactor.OneMinusSrcAlpha), (fallen.DepthTest, fallen.Cull, fallen.SrcBlend, fallen.DstBlend));
        Assert.Equal(DrawSettings.Default, DrawSettings.Of(null));
        // A stencil mask writes no depth, so what it masks is not hidden behind it.
        Assert.False(DrawSettings.Of(new Material(ShaderRegistry.Find(ShaderRegistry.StencilWrite)!)).DepthWrite);
    }

    /// <summary>
    /// The check goes through the shared material's shader name, so giving primitives another
    /// default material would show up here.
    /// </summary>
    [Fact]
    public void PrimitivesAreLitByDefault() =>
        Assert.Equal(ShaderRegistry.Standard, Primitive.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!.SharedMaterial!.Shader.Name);
}
