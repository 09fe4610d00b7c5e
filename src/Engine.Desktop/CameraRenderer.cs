using Engine.Rendering;

namespace Engine.Desktop;

/// <summary>
/// Draws the engine's cameras in depth order, each into its viewport of its target texture or the screen:
/// clear, the opaque renderers of its pass, the projections onto them, the transparent renderers, its lines,
/// its command buffers at their points, then its image handlers. Also draws the 3D content of the screen
/// overlay, and is the GPU side of <see cref="Graphics"/> while it is initialised.
/// </summary>
public sealed partial class CameraRenderer : IFrameRenderer, IGraphicsBackend
{
    private readonly Dictionary<(int Renderer, int Slot), Scratch> scratch = new();
    private readonly List<(int Renderer, int Slot)> deadScratch = new();
    private readonly List<CommandBuffer> buffers = new();
    private readonly RenderPlan plan = new();
    private GraphicsDevice device = null!;
    private Engine.Rendering.Material blitCopy = null!;
    private Matrix4x4 viewProjection = Matrix4x4.Identity;
    private Matrix4x4 worldToCamera = Matrix4x4.Identity;
    private RenderTexture? currentTarget;
    private (int X, int Y, int W, int H)? currentViewport;
    private long frames;

    private sealed class Scratch
    {
        public Engine.Rendering.Material Material = null!;
        public (int Id, int Version, int Block, int Shader) Source;
    }

    /// <summary>The plan of the last frame drawn (refreshed in place every frame).</summary>
    public RenderPlan? LastPlan { get; private set; }

    /// <summary>Mesh draws of the last frame (projections and overlay content included).</summary>
    public int DrawCalls { get; private set; }

    public void Initialize(GraphicsDevice device)
    {
        this.device = device;
        blitCopy = new Engine.Rendering.Material(ShaderRegistry.Find(ShaderRegistry.UnlitTexture)!) { Name = "Blit" };
        Graphics.Backend = this;
    }

    /// <summary>Plans the frame and draws the camera passes; the overlay is drawn by <see cref="FrameRenderer"/> after.</summary>
    public void Render()
    {
        DrawCalls = 0;
        LinesDrawn = 0;
        InstancedObjects = 0;
        plan.Refresh();
        plan.ApplyVisibility();
        LastPlan = plan;
        try
        {
            // Index loops: the plan's lists are read through interfaces, whose enumerators would be allocated.
            for (var i = 0; i < plan.Passes.Count; i++)
            {
                RenderPass(plan.Passes[i]);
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
            SweepScratch();
        }
    }

    /// <summary>
    /// Readies the screen for 3D content between the canvases: its own depth (the cameras' depth would hide it),
    /// screen-pixel matrices and the scene's light. The stencil is kept: masks drawn in the overlay work on it.
    /// </summary>
    public void BeginOverlay()
    {
        Bind(null);
        device.State.Clear(null, depth: true, stencil: false, area: null);
        worldToCamera = RenderPlan.OverlayView;
        viewProjection = RenderPlan.OverlayProjection * worldToCamera;
        var aspect = AppFacts.ScreenHeight == 0 ? 1f : (float)AppFacts.ScreenWidth / AppFacts.ScreenHeight;
        device.Programs.SetScene(plan.Lighting, new Vector3(AppFacts.ScreenWidth * 0.5f, AppFacts.ScreenHeight * 0.5f, -RenderPlan.OverlayDepth), MaskScale(aspect));
    }

    /// <summary>Draws one renderer of the screen overlay (see <see cref="BeginOverlay"/>).</summary>
    public void DrawOverlayRenderer(Renderer renderer) => DrawRenderer(renderer, null, null);

    /// <summary>
    /// The scale the kit's 3D rect masks divide world positions by: 1 on the 720 x 1560 design screen, else the
    /// design aspect over the screen's.
    /// </summary>
    private static float MaskScale(float aspect) => aspect == 0.46153846f ? 1f : 0.46153846f / aspect;

    private void RenderPass(CameraPass pass)
    {
        var camera = pass.Camera;
        var handlers = pass.ImageHandlers;
        var image = handlers.Count > 0 ? RenderTexture.GetTemporary(camera.PixelWidth, camera.PixelHeight, 24) : pass.Target;
        Camera.Current = camera;
        // With image handlers the pass draws into a texture of the viewport's size, which the handlers pass on.
        var viewport = handlers.Count > 0 ? null : Viewport(pass);
        Bind(image, viewport);
        Clear(pass, viewport);
        worldToCamera = pass.WorldToCamera;
        viewProjection = pass.Projection * worldToCamera;
        device.Programs.SetScene(pass.Lighting, camera.CameraToWorldMatrix.MultiplyPoint3x4(Vector3.Zero), MaskScale(camera.Aspect));
        Run(camera, CameraEvent.BeforeForwardOpaque);
        var alphaStarted = false;
        var i = 0;
        while (i < pass.Renderers.Count)
        {
            var r = pass.Renderers[i];
            if (!alphaStarted && (r.SharedMaterial?.RenderQueue ?? 0) >= RenderPlan.OpaqueQueueLimit)
            {
                alphaStarted = true;
                AfterOpaque(pass);
            }

            var run = camera.ReplacementShader is null ? InstanceRun(pass.Renderers, i) : 1;
            if (run > 1)
            {
                DrawInstanced(pass.Renderers, i, run);
                i += run;
                continue;
            }

            DrawRenderer(r, null, camera.ReplacementShader);
            i++;
        }

        if (!alphaStarted)
        {
            AfterOpaque(pass);
        }

        DrawLines(pass.Lines);
        Run(camera, CameraEvent.AfterForwardAlpha);
        Run(camera, CameraEvent.BeforeImageEffects);
        if (handlers.Count > 0)
        {
            PostProcess(handlers, image!, pass.Target);
        }

        Bind(pass.Target, Viewport(pass));
        viewProjection = pass.Projection * worldToCamera;
        Run(camera, CameraEvent.AfterImageEffects);
        Run(camera, CameraEvent.AfterEverything);
    }

    /// <summary>Between the opaque and the transparent renderers: the opaque command points and the projections.</summary>
    private void AfterOpaque(CameraPass pass)
    {
        var camera = pass.Camera;
        Run(camera, CameraEvent.AfterForwardOpaque);
        DrawProjections(pass);
        Run(camera, CameraEvent.BeforeImageEffectsOpaque);
        Run(camera, CameraEvent.AfterImageEffectsOpaque);
        Run(camera, CameraEvent.BeforeForwardAlpha);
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

    /// <summary>The pass's viewport in target pixels, or null when it covers the whole target.</summary>
    private static (int X, int Y, int W, int H)? Viewport(CameraPass pass)
    {
        var r = pass.Viewport;
        var w = pass.Target?.Width ?? AppFacts.ScreenWidth;
        var h = pass.Target?.Height ?? AppFacts.ScreenHeight;
        var v = ((int)r.x, (int)r.y, (int)r.width, (int)r.height);
        return v == (0, 0, w, h) ? null : v;
    }

    private void Bind(RenderTexture? target, (int X, int Y, int W, int H)? viewport = null)
    {
        currentTarget = target;
        currentViewport = viewport;
        device.BindTarget(target);
        if (viewport is { } v)
        {
            device.Gl.Viewport(v.X, v.Y, (uint)Math.Max(0, v.W), (uint)Math.Max(0, v.H));
        }
    }

    private void Clear(CameraPass pass, (int X, int Y, int W, int H)? viewport)
    {
        switch (pass.ClearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                device.State.Clear(pass.Background, depth: true, stencil: true, viewport);
                break;
            case CameraClearFlags.Depth:
                device.State.Clear(null, depth: true, stencil: true, viewport);
                break;
        }
    }

    private void Run(Camera camera, CameraEvent evt)
    {
        if (camera.CommandBufferCount == 0 || !camera.HasCommandBuffers(evt))
        {
            return;
        }

        camera.GetCommandBuffers(evt, buffers);
        foreach (var buffer in buffers)
        {
            ExecuteCommandBuffer(buffer);
        }

        buffers.Clear();
    }

    private void SweepScratch()
    {
        foreach (var (key, s) in scratch)
        {
            if (!EngineObject.IsAlive(s.Material))
            {
                deadScratch.Add(key);
            }
        }

        foreach (var key in deadScratch)
        {
            scratch.Remove(key);
        }

        deadScratch.Clear();
    }

    public void Dispose()
    {
        if (Graphics.Backend == this)
        {
            Graphics.Backend = null;
        }

        lineGeometry?.Dispose();
        lineGeometry = null;
        if (instanceBuffer != 0 && device is not null)
        {
            device.Gl.DeleteBuffer(instanceBuffer);
            instanceBuffer = 0;
        }
    }
}
