using Engine.Rendering;

namespace Engine.Desktop;

/// <summary>
/// Draws the engine's cameras in depth order, each into its target texture or the screen: clear, the
/// renderers of its pass (with property blocks and replacement shaders), its command buffers, then its
/// image handlers. Also the GPU side of <see cref="Graphics"/> while it is initialised.
/// </summary>
public sealed partial class CameraRenderer : IFrameRenderer, IGraphicsBackend
{
    private readonly Dictionary<(int Renderer, int Slot), Scratch> scratch = new();
    private GraphicsDevice device = null!;
    private Engine.Rendering.Material blitCopy = null!;
    private Matrix4x4 viewProjection = Matrix4x4.Identity;
    private RenderTexture? currentTarget;
    private long frames;

    private sealed class Scratch
    {
        public Engine.Rendering.Material Material = null!;
        public (int Id, int Version, int Block, int Shader) Source;
    }

    /// <summary>The plan of the last frame drawn.</summary>
    public RenderPlan? LastPlan { get; private set; }

    /// <summary>Mesh draws of the last frame.</summary>
    public int DrawCalls { get; private set; }

    public void Initialize(GraphicsDevice device)
    {
        this.device = device;
        blitCopy = new Engine.Rendering.Material(ShaderRegistry.Find(ShaderRegistry.UnlitTexture)!) { Name = "Blit" };
        Graphics.Backend = this;
    }

    public void Render()
    {
        DrawCalls = 0;
        var plan = RenderPlan.Build();
        plan.ApplyVisibility();
        LastPlan = plan;
        try
        {
            foreach (var pass in plan.Passes)
            {
                RenderPass(pass);
            }
        }
        finally
        {
            Camera.Current = null;
            Bind(null);
        }

        if (++frames % 120 == 0)
        {
            device.Sweep();
            foreach (var key in scratch.Keys.Where(k => EngineObject.IsAlive(scratch[k].Material) is false).ToList())
            {
                scratch.Remove(key);
            }
        }
    }

    private void RenderPass(CameraPass pass)
    {
        var camera = pass.Camera;
        var handlers = pass.ImageHandlers;
        var image = handlers.Count > 0 ? RenderTexture.GetTemporary(camera.PixelWidth, camera.PixelHeight, 24) : pass.Target;
        Camera.Current = camera;
        Bind(image);
        Clear(camera);
        viewProjection = pass.Projection * pass.WorldToCamera;
        Run(camera, CameraEvent.BeforeForwardOpaque);
        var alphaStarted = false;
        foreach (var r in pass.Renderers)
        {
            if (!alphaStarted && (r.SharedMaterial?.RenderQueue ?? 0) > 2500)
            {
                alphaStarted = true;
                Run(camera, CameraEvent.AfterForwardOpaque);
                Run(camera, CameraEvent.BeforeImageEffectsOpaque);
                Run(camera, CameraEvent.AfterImageEffectsOpaque);
                Run(camera, CameraEvent.BeforeForwardAlpha);
            }

            DrawRenderer(r, null, camera.ReplacementShader);
        }

        if (!alphaStarted)
        {
            Run(camera, CameraEvent.AfterForwardOpaque);
            Run(camera, CameraEvent.BeforeImageEffectsOpaque);
            Run(camera, CameraEvent.AfterImageEffectsOpaque);
            Run(camera, CameraEvent.BeforeForwardAlpha);
        }

        Run(camera, CameraEvent.AfterForwardAlpha);
        Run(camera, CameraEvent.BeforeImageEffects);
        if (handlers.Count > 0)
        {
            PostProcess(handlers, image!, pass.Target);
        }

        Bind(pass.Target);
        viewProjection = pass.Projection * pass.WorldToCamera;
        Run(camera, CameraEvent.AfterImageEffects);
        Run(camera, CameraEvent.AfterEverything);
    }

    private static void PostProcess(IReadOnlyList<IRenderImageHandler> handlers, RenderTexture image, RenderTexture? target)
    {
        var source = image;
        for (var i = 0; i < handlers.Count; i++)
        {
            var last = i == handlers.Count - 1;
            var destination = last ? target : RenderTexture.GetTemporary(image.Width, image.Height, 0);
            try
            {
                handlers[i].OnRenderImage(source, destination);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }

            RenderTexture.ReleaseTemporary(source);
            source = destination!;
        }
    }

    private void Bind(RenderTexture? target)
    {
        currentTarget = target;
        device.BindTarget(target);
    }

    private void Clear(Camera camera)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                device.State.Clear(camera.BackgroundColor, depthAndStencil: true);
                break;
            case CameraClearFlags.Depth:
                device.State.Clear(null, depthAndStencil: true);
                break;
        }
    }

    private void Run(Camera camera, CameraEvent evt)
    {
        if (camera.CommandBufferCount == 0)
        {
            return;
        }

        foreach (var buffer in camera.GetCommandBuffers(evt))
        {
            ExecuteCommandBuffer(buffer);
        }
    }

    public void Dispose()
    {
        if (Graphics.Backend == this)
        {
            Graphics.Backend = null;
        }
    }
}
