using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws the engine's cameras in depth order, each into its target texture or the screen: clear, the
/// renderers of its pass (with property blocks and replacement shaders), its command buffers, then its
/// image handlers. Also the GPU side of <see cref="Graphics"/> while it is initialised.
/// </summary>
public sealed partial class CameraRenderer : IFrameRenderer, IGraphicsBackend
{
    private const int Triangles = 0x0004;
    private const int CullFront = 0;
    private const int CullBack = 1;

    private readonly GpuTextures textures = new();
    private readonly ShaderPrograms programs = new();
    private readonly Dictionary<(int Renderer, int Slot), Scratch> scratch = new();
    private Engine.Texture2D white = null!;
    private Engine.Rendering.Material blitCopy = null!;
    private Camera? drawing;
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

    public void Initialize()
    {
        programs.Initialize();
        white = new Engine.Texture2D(1, 1) { Name = "White" };
        white.SetPixel(0, 0, Engine.Color.White);
        white.Apply();
        blitCopy = new Engine.Rendering.Material(ShaderRegistry.Find(ShaderRegistry.UnlitTexture)!) { Name = "Blit" };
        Graphics.Backend = this;
    }

    public void Render()
    {
        DrawCalls = 0;
        var plan = RenderPlan.Build();
        plan.ApplyVisibility();
        LastPlan = plan;
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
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
            drawing = null;
            Rlgl.DrawRenderBatchActive();
            Raylib.EndShaderMode();
            GlState.Reset();
            Rlgl.DisableDepthTest();
            Rlgl.SetCullFace(CullBack);
            Rlgl.SetMatrixProjection(savedProjection);
            Rlgl.SetMatrixModelView(savedModelview);
        }

        if (++frames % 120 == 0)
        {
            textures.Sweep();
            GpuRenderTargets.Sweep();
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
        drawing = camera;
        Bind(image);
        Clear(camera);
        Rlgl.SetMatrixProjection(ToRaylib(pass.Projection));
        Rlgl.SetMatrixModelView(ToRaylib(pass.WorldToCamera));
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
        Unbind(image);
        if (handlers.Count > 0)
        {
            PostProcess(handlers, image!, pass.Target);
        }

        Bind(pass.Target);
        Rlgl.SetMatrixProjection(ToRaylib(pass.Projection));
        Rlgl.SetMatrixModelView(ToRaylib(pass.WorldToCamera));
        Run(camera, CameraEvent.AfterImageEffects);
        Run(camera, CameraEvent.AfterEverything);
        Unbind(pass.Target);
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

    private static void Clear(Camera camera)
    {
        switch (camera.ClearFlags)
        {
            case CameraClearFlags.Skybox:
            case CameraClearFlags.SolidColor:
                GlState.Clear(camera.BackgroundColor, depthAndStencil: true);
                break;
            case CameraClearFlags.Depth:
                GlState.Clear(null, depthAndStencil: true);
                break;
        }
    }

    private static void Bind(RenderTexture? target)
    {
        Rlgl.DrawRenderBatchActive();
        if (target is not null)
        {
            Raylib.BeginTextureMode(GpuRenderTargets.Of(target));
        }
    }

    private static void Unbind(RenderTexture? target)
    {
        Rlgl.DrawRenderBatchActive();
        if (target is not null)
        {
            Raylib.EndTextureMode();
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

    /// <summary>Engine matrices (mRC, column vectors) in the memory order the window library hands to GL.</summary>
    internal static System.Numerics.Matrix4x4 ToRaylib(Engine.Matrix4x4 m) => new(
        m.m00, m.m01, m.m02, m.m03,
        m.m10, m.m11, m.m12, m.m13,
        m.m20, m.m21, m.m22, m.m23,
        m.m30, m.m31, m.m32, m.m33);

    public void Dispose()
    {
        if (Graphics.Backend == this)
        {
            Graphics.Backend = null;
        }

        textures.Dispose();
        programs.Dispose();
        GpuRenderTargets.ReleaseAll();
    }
}
