/*
 * Checks which blits ProjectorBlur issues by replacing the static graphics backend with one that
 * only records them. NewBlur builds a camera with a 256 x 128 target and a blur component; the
 * tests call OnRenderImage themselves and then inspect the recorded list in order. No pixels are
 * produced, so sizes, textures and materials are what is compared.
 */
using DuzeRuv.Demos;
using DuzeRuv.VFXKit;
using Engine;
using Engine.Rendering;

namespace Kit.Tests.Effects;

/// <summary>The blur's passes after the shadow camera drew, recorded through a graphics backend.</summary>
public class ProjectorBlurTests : IDisposable
{
    private readonly EngineLoop loop = new();
    private readonly RecordingBackend backend = new();

    public ProjectorBlurTests()
    {
        ProjectorShadowDemo.RegisterShaders();
        Graphics.Backend = backend;
    }

    public void Dispose() => Graphics.Backend = null;

    private static (ProjectorBlur Blur, Camera Camera, Material Material) NewBlur(bool useBlur, float offset, int count)
    {
        var go = new SceneObject("rig", typeof(Camera));
        var cam = go.GetComponent<Camera>()!;
        cam.TargetTexture = new RenderTexture(256, 128);
        var blur = go.AddComponent<ProjectorBlur>()!;
        var material = new Material(Shader.Find(ProjectorShadowDemo.BlurShaderName)!);
        blur.blurMaterial = material;
        blur.useBlur = useBlur;
        blur.blurOffset = offset;
        blur.blurCount = count;
        return (blur, cam, material);
    }

    /// <summary>
    /// A count of 0, useBlur off or an offset of 0 each gives one plain copy, written here as 0
    /// blur passes. Otherwise the passes are the blur count plus three: 1 gives 4, 50 gives 53.
    /// </summary>
    [Theory]
    [InlineData(true, 0.2f, 0, 0)]
    [InlineData(false, 0.2f, 5, 0)]
    [InlineData(true, 0f, 5, 0)]
    [InlineData(true, 0.2f, 1, 4)]
    [InlineData(true, 0.5f, 5, 8)]
    [InlineData(true, 1f, 50, 53)]
    public void ABlurCountOfNMakesNPlusThreePassesOrAPlainCopyWhenOff(bool useBlur, float offset, int count, int blurPasses)
    {
        var (blur, cam, material) = NewBlur(useBlur, offset, count);
        var source = new RenderTexture(256, 128);
        blur.OnRenderImage(source, cam.TargetTexture);

        var dest = cam.TargetTexture!;
        if (blurPasses == 0)
        {
            var copy = Assert.Single(backend.Blits);
            Assert.Equal((source, dest, (Material?)null), (copy.Source, copy.Destination, copy.Material));
            return;
        }

        Assert.Equal(blurPasses, backend.Blits.Count);
        Assert.All(backend.Blits, b => Assert.Same(material, b.Material));
        // The offset is scaled by 1/128 before it reaches the shader: 0.5 becomes 0.00390625.
        Assert.Equal(offset * 0.0078125f, material.GetFloat(ProjectorBlur.OffsetProperty));
        Assert.Same(source, backend.Blits[0].Source);
        Assert.Same(dest, backend.Blits[^1].Destination);

        // Every pass in between runs at a quarter of the size and reads what the one before wrote.
        for (var i = 0; i < backend.Blits.Count - 1; i++)
        {
            var written = backend.Blits[i].Destination!;
            Assert.Equal((64, 32), (written.Width, written.Height));
            Assert.Same(written, backend.Blits[i + 1].Source);
            // A pass must not write the texture it is reading, so the chain has to alternate
            // between small textures.
            Assert.NotSame(written, backend.Blits[i + 1].Destination);
        }

        // Temporary textures taken for the passes have to be given back before OnRenderImage
        // returns, or the number on loan would grow with each image.
        Assert.Equal(0, RenderTexture.LentCount);
    }

    [Fact]
    public void WithoutACameraTargetNothingIsDrawn()
    {
        var (blur, cam, _) = NewBlur(true, 0.2f, 5);
        cam.TargetTexture = null;
        blur.OnRenderImage(new RenderTexture(64, 64), null);
        Assert.Empty(backend.Blits);

        // The same holds with no camera on the object at all: not even the plain copy is made.
        var bare = new SceneObject("bare").AddComponent<ProjectorBlur>()!;
        bare.OnRenderImage(new RenderTexture(64, 64), null);
        Assert.Empty(backend.Blits);
    }

    [Fact]
    public void TheCameraHandsItsImageToTheBlur()
    {
        var (blur, cam, _) = NewBlur(true, 0.2f, 5);
        Assert.Contains(blur, cam.GetImageHandlers());
        // Disabling takes the component off the camera's handler list, so the image no longer
        // passes through it.
        blur.Enabled = false;
        Assert.DoesNotContain(blur, cam.GetImageHandlers());
    }

    private sealed class RecordingBackend : IGraphicsBackend
    {
        public List<(Texture Source, RenderTexture? Destination, Material? Material)> Blits { get; } = new();

        public void Blit(Texture source, RenderTexture? destination, Material? material, int pass) => Blits.Add((source, destination, material));

        public void ExecuteCommandBuffer(CommandBuffer buffer)
        {
        }
    }
}
