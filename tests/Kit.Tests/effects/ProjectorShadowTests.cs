/*
 * Tests ProjectorShadow, which draws casters into a texture either through its own camera or
 * through a command buffer filled from visible units. NewRig builds a projector rig with known
 * numbers, and the tests change its properties and read back the camera, projector, material and
 * buffer. Tests of the buffer's contents also call Frame, which steps the loop and then applies
 * visibility. The screen size, the shader registry and the log are shared state: the constructor
 * sets them up, and the logged entries serve to check error messages.
 */
using DuzeRuv;
using DuzeRuv.Demos;
using DuzeRuv.VFXKit;
using Engine;
using Engine.Rendering;

namespace Kit.Tests.Effects;

/// <summary>The shadow rig's camera, texture and caster paths, and the command buffer refilled from the unit registry.</summary>
public class ProjectorShadowTests : IDisposable
{
    private const float Dt = 0.02f;
    private const int CasterLayer = 9;

    private readonly EngineLoop loop = new();
    private readonly List<LogEntry> logged = new();

    public ProjectorShadowTests()
    {
        ProjectorShadowDemo.RegisterShaders();
        // The shadow texture's size is taken from the screen, so a fixed 1920 x 1080 makes the
        // expected sizes in the tests exact.
        AppFacts.ScreenWidth = 1920;
        AppFacts.ScreenHeight = 1080;
        Log.Subscribe(logged.Add);
    }

    public void Dispose()
    {
        Log.Unsubscribe(logged.Add);
        AppFacts.Reset();
    }

    private static Material ProjectorMaterial() => new(Shader.Find(ProjectorShadowDemo.ProjectorShaderName)!) { Name = "shadow" };

    // A rig above the origin looking down, with an 8 x 8 parallel frustum 20 deep.
    private static ProjectorShadow NewRig(bool useCommandBuffer = false, Material? material = null, bool withCamera = true, Action<ProjectorShadow>? setUp = null)
    {
        var rig = withCamera ? new SceneObject("rig", typeof(Projector), typeof(Camera)) : new SceneObject("rig", typeof(Projector));
        // Inactive until all settings are written, so the first enabling already sees the final
        // values.
        rig.SetActive(false);
        rig.Transform.Position = new Vector3(0f, 10f, 0f);
        rig.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
        var p = rig.GetComponent<Projector>()!;
        p.Orthographic = true;
        // The orthographic size is half the height, so the box spans x and z from -4 to 4 and,
        // seen from y = 10 with the far plane at 20, reaches down to y = -10.
        p.OrthographicSize = 4f;
        p.AspectRatio = 1f;
        p.NearClipPlane = 0.5f;
        p.FarClipPlane = 20f;
        // A parallel view doesn't use this angle; it is a distinct value that the fitting test can
        // find again on the camera.
        p.FieldOfView = 35f;
        var shadow = rig.AddComponent<ProjectorShadow>()!;
        shadow.projectorMaterial = material;
        shadow.cullingMask = 1 << CasterLayer;
        shadow.useCommandBuffer = useCommandBuffer;
        setUp?.Invoke(shadow);
        rig.SetActive(true);
        return shadow;
    }

    /// <summary>
    /// Writes the serialized field past its property, so the component does nothing with the value
    /// until it next reads the field. First throws if no field has that name.
    /// </summary>
    private static void SetField(Component c, string name, object value) =>
        SerializedFields.Of(c.GetType()).First(f => f.Name == name).SetValue(c, value);

    /// <summary>
    /// Visibility is applied after the step, so components see it only in the next step. Tests
    /// therefore run two frames before they read the command buffer.
    /// </summary>
    private void Frame()
    {
        loop.Step(Dt);
        RenderPlan.Build().ApplyVisibility();
    }

    /// <summary>
    /// Each side is the screen side times the size: 0.35 gives 672 x 378. Sizes above 1 are kept,
    /// so 2 gives a texture larger than the screen.
    /// </summary>
    [Theory]
    [InlineData(1f, 1920, 1080)]
    [InlineData(0.5f, 960, 540)]
    [InlineData(0.35f, 672, 378)]
    [InlineData(2f, 3840, 2160)]
    [InlineData(0.1f, 192, 108)]
    public void TheShadowTextureIsAFractionOfTheScreenBoundToCameraAndMaterial(float size, int width, int height)
    {
        var material = ProjectorMaterial();
        var shadow = NewRig(material: material);
        shadow.shadowSize = size;
        var rt = shadow.renderTexture!;
        Assert.Equal((width, height), (rt.Width, rt.Height));
        Assert.Equal(ProjectorShadow.RenderTextureName, rt.Name);
        Assert.Equal(0, rt.Depth);
        Assert.Equal(1, rt.AntiAliasing);
        Assert.Equal(FilterMode.Bilinear, rt.FilterMode);
        Assert.Equal(TextureWrapMode.Clamp, rt.WrapMode);
        Assert.Same(rt, shadow.projectorCamera!.TargetTexture);
        Assert.Same(rt, material.GetTexture(ProjectorShadow.ShadowTexProperty));
    }

    [Fact]
    public void EnablingFitsTheCameraToTheProjectorAndDisablingReleasesTheTexture()
    {
        var material = ProjectorMaterial();
        var shadow = NewRig(material: material, setUp: s => s.ignoreLayers = 1 << 4);
        var cam = shadow.projectorCamera!;
        var p = shadow.projector!;
        Assert.Same(material, p.Material);
        Assert.Equal(1 << 4, p.IgnoreLayers);
        Assert.Equal(CameraClearFlags.SolidColor, cam.ClearFlags);
        Assert.Equal(new Color(1f, 1f, 1f, 0f), cam.BackgroundColor);
        Assert.Equal((0.5f, 20f, true, 35f, 1f, 4f), (cam.NearClipPlane, cam.FarClipPlane, cam.Orthographic, cam.FieldOfView, cam.Aspect, cam.OrthographicSize));
        Assert.Equal((DepthTextureMode.None, RenderingPath.Forward, 0f), (cam.DepthTextureMode, cam.RenderingPath, cam.Depth));
        Assert.Equal(1 << CasterLayer, cam.CullingMask);
        Assert.Null(cam.ReplacementShader);

        var first = shadow.renderTexture!;
        // Disabling destroys the texture and clears both references to it, so neither camera nor
        // material keeps a dead one; enabling makes a new texture and does not revive the old.
        shadow.Enabled = false;
        Assert.True(first.IsDestroyed);
        Assert.Null(shadow.renderTexture);
        Assert.Null(cam.TargetTexture);
        Assert.Null(material.GetTexture(ProjectorShadow.ShadowTexProperty));

        shadow.Enabled = true;
        Assert.NotSame(first, shadow.renderTexture);
        Assert.Same(shadow.renderTexture, material.GetTexture(ProjectorShadow.ShadowTexProperty));
    }

    [Fact]
    public void SwitchingPathsMovesTheCullingMaskAndReplacesTheCommandBuffer()
    {
        var shadow = NewRig(material: ProjectorMaterial());
        var cam = shadow.projectorCamera!;
        Assert.Equal(0, cam.CommandBufferCount);

        // With the command buffer on, the camera's own mask goes to 0 so that it draws no objects
        // itself; the casters come from the buffer instead.
        shadow.useCommandBuffer = true;
        Assert.Equal(0, cam.CullingMask);
        var buffer = shadow.commandBuffer!;
        Assert.Equal(new[] { buffer }, cam.GetCommandBuffers(CameraEvent.BeforeImageEffectsOpaque));

        // A second write of true keeps the buffer.
        shadow.useCommandBuffer = true;
        Assert.Same(buffer, shadow.commandBuffer);
        Assert.Equal(1, cam.CommandBufferCount);

        shadow.useCommandBuffer = false;
        Assert.Equal(1 << CasterLayer, cam.CullingMask);
        Assert.Equal(0, cam.CommandBufferCount);

        // Switching on again makes a new buffer and leaves the old one disposed, so a reference
        // must not be held across the switches.
        shadow.useCommandBuffer = true;
        Assert.True(buffer.IsDisposed);
        Assert.NotSame(buffer, shadow.commandBuffer);
        Assert.Equal(1, cam.CommandBufferCount);
    }

    [Fact]
    public void TheCameraPathCanDrawCastersWithTheCasterShader()
    {
        var shadow = NewRig(material: ProjectorMaterial(), setUp: s => SetField(s, "m_bReplaceShader", true));
        var cam = shadow.projectorCamera!;
        Assert.Same(Shader.Find(ProjectorShadow.CasterShaderName), cam.ReplacementShader);
        Assert.Equal(ProjectorShadow.ReplacementTag, cam.ReplacementTag);

        SetField(shadow, "m_bReplaceShader", false);
        // Writing useCommandBuffer, even with the value it already has, sets up the camera path
        // again and so picks up the changed field.
        shadow.useCommandBuffer = false;
        Assert.Null(cam.ReplacementShader);
    }

    [Fact]
    public void SettingsWrittenWhileTheObjectIsInactiveWaitForTheNextEnabling()
    {
        var material = ProjectorMaterial();
        material.SetFloat(ProjectorShadow.AlphaProperty, 1f);
        var shadow = NewRig(material: material);
        var cam = shadow.projectorCamera!;

        // Enabling leaves the material's own alpha; only writes reach it.
        Assert.Equal(1f, material.GetFloat(ProjectorShadow.AlphaProperty));
        shadow.shadowAlpha = 0.3f;
        Assert.Equal(0.3f, material.GetFloat(ProjectorShadow.AlphaProperty));

        // The writes that follow are stored but don't reach the camera, projector, texture or
        // material while the object is inactive. Mask, ignored layers and texture size are applied
        // on the next enabling.
        shadow.SceneObject.SetActive(false);
        shadow.cullingMask = 1 << 3;
        shadow.ignoreLayers = 1 << 7;
        shadow.shadowSize = 0.5f;
        shadow.shadowAlpha = 0.8f;
        Assert.Equal(1 << CasterLayer, cam.CullingMask);
        Assert.Equal(0, shadow.projector!.IgnoreLayers);
        Assert.Null(shadow.renderTexture);
        Assert.Equal(0.3f, material.GetFloat(ProjectorShadow.AlphaProperty));

        shadow.SceneObject.SetActive(true);
        Assert.Equal(1 << 3, cam.CullingMask);
        Assert.Equal(1 << 7, shadow.projector.IgnoreLayers);
        Assert.Equal((960, 540), (shadow.renderTexture!.Width, shadow.renderTexture.Height));
    }

    /// <summary>
    /// At x = 3 the unit cube's box runs from 2.5 to 3.5, inside the frustum's half width of 4; at
    /// x = 14 it starts at 13.5, well outside. Without a collider there is no box to test, so the
    /// unit is left out.
    /// </summary>
    [Theory]
    [InlineData(true, 3f, true)]
    [InlineData(false, 3f, false)]
    [InlineData(true, 14f, false)]
    public void TheBufferDrawsOnlyVisibleUnitsWithACollidersBoxInsideTheFrustum(bool collider, float x, bool drawn)
    {
        var view = new SceneObject("Main Camera", typeof(Camera)) { Tag = Camera.MainCameraTag };
        view.Transform.Position = new Vector3(0f, 2f, -30f);
        var shadow = NewRig(useCommandBuffer: true, material: ProjectorMaterial());

        var unit = Primitive.Create(PrimitiveType.Cube, "unit");
        unit.Transform.Position = new Vector3(x, 0.5f, 0f);
        if (collider)
        {
            unit.AddComponent<BoxCollider>();
        }

        var manager = unit.AddComponent<UnitManager>()!;
        var part = unit.AddComponent<UnitRenderer>()!;
        Frame();
        Frame();
        // The unit is visible in each row, so a missing draw comes from the collider or the
        // frustum and not from sight.
        Assert.True(manager.HasVisibleRenderer());

        var draws = shadow.commandBuffer!.Commands;
        Assert.Equal(drawn ? 1 : 0, draws.Count);
        if (drawn)
        {
            Assert.Equal(RenderCommandKind.DrawRenderer, draws[0].Kind);
            Assert.Same(part.renderer, draws[0].Renderer);
            Assert.Same(shadow.commandBufferMaterial, draws[0].Material);
            Assert.Equal(ProjectorShadow.CasterShaderName, draws[0].Material!.Shader.Name);
        }

        // Out of every camera's sight the unit casts nothing, though it stands in the frustum.
        view.GetComponent<Camera>()!.CullingMask = 0;
        Frame();
        Frame();
        Assert.Empty(shadow.commandBuffer.Commands);
    }

    [Fact]
    public void MissingPiecesAreReportedWithTheirErrors()
    {
        NewRig(material: null);
        Assert.Contains(logged, e => e.Level == LogLevel.Error && e.Message == "Projector's material is null!");

        logged.Clear();
        // Without a camera there is nothing to bind a texture to: both setup steps report it and
        // no texture is made.
        var noCamera = NewRig(material: ProjectorMaterial(), withCamera: false);
        Assert.Contains(logged, e => e.Message == "SetProjectorCamera => projectorCamera or projector null!");
        Assert.Contains(logged, e => e.Message == "SwitchCommandBuffer => projectorCamera null!");
        Assert.Null(noCamera.renderTexture);
    }

    [Fact]
    public void WithoutACasterShaderTheBufferDrawsWithNoMaterialAndSaysSo()
    {
        // The registry is shared, so the finally block registers the shaders again even when an
        // assertion fails.
        ShaderRegistry.Unregister(ProjectorShadow.CasterShaderName);
        try
        {
            new SceneObject("Main Camera", typeof(Camera)) { Tag = Camera.MainCameraTag }.Transform.Position = new Vector3(0f, 2f, -30f);
            var shadow = NewRig(useCommandBuffer: true, material: ProjectorMaterial());
            var unit = Primitive.Create(PrimitiveType.Cube, "unit");
            unit.AddComponent<BoxCollider>();
            unit.AddComponent<UnitManager>();
            unit.AddComponent<UnitRenderer>();
            Frame();
            Frame();

            Assert.Null(shadow.casterShader);
            // The draw is still recorded, only without a material: a missing shader gives an error
            // in the log and not an exception.
            var draw = Assert.Single(shadow.commandBuffer!.Commands);
            Assert.Null(draw.Material);
            Assert.Contains(logged, e => e.Level == LogLevel.Error && e.Message == "commandBufferMaterial => Caster shader is null!");
        }
        finally
        {
            ProjectorShadowDemo.RegisterShaders();
        }
    }

    [Fact]
    public void TheDemoRigFillsItsBufferFromTheVisibleUnitsInItsFrustum()
    {
        new ProjectorShadowDemo().Build();
        var shadow = SceneObject.Find("Shadow Rig")!.GetComponent<ProjectorShadow>()!;
        var walker = SceneObject.Find(ProjectorShadowDemo.UnitNames[1])!;
        var counts = new HashSet<int>();
        // 300 frames of 0.02 are six seconds, in which the walker has to be seen both inside and
        // outside, as the two checks after the loop require.
        for (var i = 0; i < 300; i++)
        {
            Frame();
            counts.Add(shadow.commandBuffer!.Commands.Count);
            var reach = MathF.Abs(walker.Transform.Position.x);
            // The first three frames and a band of 0.1 around the 4.5 limit are left out, since
            // visibility needs frames to settle and near the limit the buffer may still hold the
            // count from the other side.
            if (i > 2 && MathF.Abs(reach - 4.5f) > 0.1f)
            {
                Assert.Equal(reach < 4.5f ? 2 : 1, shadow.commandBuffer.Commands.Count);
            }
        }

        Assert.Contains(1, counts);
        Assert.Contains(2, counts);
        // A quarter of the 1920 x 1080 screen set in the constructor.
        Assert.Equal((480, 270), (shadow.renderTexture!.Width, shadow.renderTexture.Height));
        Assert.Same(shadow.renderTexture, SceneObject.Find("Canvas/Shadow texture")!.GetComponent<Engine.UI.RawImage>()!.Texture);
    }
}
