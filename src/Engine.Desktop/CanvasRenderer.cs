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

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles of the last frame.</summary>
    public int TrianglesDrawn { get; private set; }

    /// <summary>Canvases whose vertices were built and uploaded again in the last frame.</summary>
    public int CanvasUploads { get; private set; }

    public void Initialize(GraphicsDevice device) => this.device = device;

    public void Render()
    {
        DrawCalls = 0;
        TrianglesDrawn = 0;
        CanvasUploads = 0;
        var (width, height) = device.FramebufferSize;
        // The engine's screen has y up from the bottom; canvas vertices are laid out with y down from
        // the top (as rectangle masks read them), so the projection turns them back.
        var projection = Matrix4x4.Ortho(0f, width, height, 0f, -1f, 1f);
        device.BindTarget(null);
        foreach (var canvas in Canvas.SortedCanvases)
        {
            if (!canvas.IsActiveAndEnabled || canvas.RenderMode == CanvasRenderMode.WorldSpace)
            {
                continue;
            }

            if (!canvases.TryGetValue(canvas.InstanceId, out var batches))
            {
                batches = new CanvasBatches(canvas, device.Gl);
                canvases[canvas.InstanceId] = batches;
            }

            if (batches.Refresh(height))
            {
                CanvasUploads++;
            }

            Draw(batches, projection, height);
        }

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

        foreach (var id in dead ?? [])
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
