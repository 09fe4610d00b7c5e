using Engine.UI;

namespace Engine.Desktop;

/// <summary>
/// Draws the screen-space canvases in sorting order, one draw call per batch their draw lists planned.
/// Each canvas keeps its vertices on
/// the GPU: they are built and streamed again only when its draw list's version (or the window's height)
/// changed, otherwise last frame's buffers are drawn as they are.
/// </summary>
public sealed class CanvasRenderer : IFrameRenderer
{
    private readonly Dictionary<int, CanvasBatches> canvases = new();
    private GraphicsDevice device = null!;
    private long frames;
    private Matrix4x4 projection;
    private int screenHeight;

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Batches of the canvases drawn in the last frame.</summary>
    public int Batches { get; private set; }

    /// <summary>Triangles of the last frame.</summary>
    public int TrianglesDrawn { get; private set; }

    /// <summary>Canvases whose vertices were built and uploaded again in the last frame.</summary>
    public int CanvasUploads { get; private set; }

    public void Initialize(GraphicsDevice device) => this.device = device;

    /// <summary>Every screen-space canvas in sorting order.</summary>
    public void Render()
    {
        BeginFrame();
        var sorted = Canvas.SortedCanvases;
        for (var i = 0; i < sorted.Count; i++)
        {
            Draw(sorted[i]);
        }

        EndFrame();
    }

    /// <summary>Starts a frame of canvas drawing (counters, the window's framebuffer).</summary>
    public void BeginFrame()
    {
        DrawCalls = 0;
        Batches = 0;
        TrianglesDrawn = 0;
        CanvasUploads = 0;
        var (width, height) = device.FramebufferSize;
        // The engine's screen has y up from the bottom; canvas vertices are laid out with y down from
        // the top (as rectangle masks read them), so the projection turns them back.
        projection = Matrix4x4.Ortho(0f, width, height, 0f, -1f, 1f);
        screenHeight = height;
        device.BindTarget(null);
    }

    /// <summary>Draws one screen-space canvas (others are skipped), uploading its vertices again only when its list changed.</summary>
    public void Draw(Canvas canvas)
    {
        if (!canvas.IsActiveAndEnabled || canvas.RenderMode == CanvasRenderMode.WorldSpace)
        {
            return;
        }

        if (!canvases.TryGetValue(canvas.InstanceId, out var batches))
        {
            batches = new CanvasBatches(canvas, device.Gl);
            canvases[canvas.InstanceId] = batches;
        }

        if (batches.Refresh(screenHeight))
        {
            CanvasUploads++;
        }

        Draw(batches, projection, screenHeight);
    }

    /// <summary>
    /// Draws each material with its texture over one pixel of the window, in the states the canvas pass gives it, and
    /// lets the rasteriser run them: a software driver compiles a shader variant for each program, state and texture
    /// kind the first time it draws them, and the textures are uploaded, here rather than in the first frame.
    /// </summary>
    public void WarmUp(IReadOnlyList<(Engine.Rendering.Material Material, Texture? Texture)> draws)
    {
        ArgumentNullException.ThrowIfNull(draws);
        BeginFrame();
        var identity = Matrix4x4.Identity;
        var uv = new Vector4(1f, 1f, 0f, 0f);
        foreach (var (material, texture) in draws)
        {
            device.Programs.Apply(material, texture, projection, identity, uv);
            device.State.Apply(material, RenderState.Pass.Canvas);
            device.BindTexture(texture);
            device.State.Scissor(null);
            // The device's unit square: one pixel in the window's corner under the canvas projection.
            device.Quad.Draw(0, device.Quad.IndexCount);
        }

        device.Gl.Flush();
        device.State.Scissor(null);
    }

    /// <summary>Ends a frame of canvas drawing.</summary>
    public void EndFrame()
    {
        device.State.Scissor(null);
        if (++frames % 120 == 0)
        {
            Sweep();
        }
    }

    private void Draw(CanvasBatches batches, in Matrix4x4 projection, int screenHeight)
    {
        var identity = Matrix4x4.Identity;
        var uv = new Vector4(1f, 1f, 0f, 0f);
        Batches += batches.Batches.Length;
        foreach (ref readonly var b in batches.Batches)
        {
            device.Programs.Apply(b.Material, b.Texture, projection, identity, uv);
            device.State.Apply(b.Material, RenderState.Pass.Canvas);
            device.BindTexture(b.Texture);
            if (b.HasClip)
            {
                var r = b.Clip;
                var top = (int)MathF.Floor(screenHeight - r.yMax);
                var h = (int)MathF.Ceiling(r.height);
                device.State.Scissor(((int)MathF.Floor(r.x), screenHeight - (top + h), (int)MathF.Ceiling(r.width), h));
            }
            else
            {
                device.State.Scissor(null);
            }

            batches.Gpu.Draw(b.FirstIndex, b.IndexCount);
            TrianglesDrawn += b.IndexCount / 3;
            DrawCalls++;
        }
    }

    private void Sweep()
    {
        device.Sweep();
        List<int>? dead = null;
        foreach (var (id, b) in canvases)
        {
            if (!EngineObject.IsAlive(b.Canvas))
            {
                (dead ??= new List<int>()).Add(id);
            }
        }

        if (dead is null)
        {
            // Nothing died: nothing is made either (an empty list here would be new each sweep).
            return;
        }

        foreach (var id in dead)
        {
            canvases[id].Dispose();
            canvases.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var b in canvases.Values)
        {
            b.Dispose();
        }

        canvases.Clear();
    }
}
