using Engine.UI;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Draws the screen-space canvases in sorting order, one draw call per batch their draw lists planned.
/// </summary>
public sealed class CanvasRenderer : IFrameRenderer
{
    private const int Triangles = 0x0004;

    private readonly GpuTextures textures = new();
    private readonly ShaderPrograms programs = new();
    private long frames;

    /// <summary>Draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Triangles of the last frame.</summary>
    public int TrianglesDrawn { get; private set; }

    public void Initialize() => programs.Initialize();

    public void Render()
    {
        DrawCalls = 0;
        TrianglesDrawn = 0;
        var screenHeight = Raylib.GetScreenHeight();
        // UI meshes come in either winding (mirror and flip effects reverse it), so nothing is culled.
        Rlgl.DisableBackfaceCulling();
        foreach (var canvas in Canvas.SortedCanvases)
        {
            if (!canvas.IsActiveAndEnabled || canvas.RenderMode == CanvasRenderMode.WorldSpace)
            {
                continue;
            }

            DrawList(canvas.DrawList, screenHeight);
        }

        Raylib.EndShaderMode();
        GlState.Reset();
        Rlgl.EnableBackfaceCulling();
        if (++frames % 120 == 0)
        {
            textures.Sweep();
        }
    }

    private void DrawList(CanvasDrawList list, int screenHeight)
    {
        var entries = list.Entries;
        var order = list.BatchOrder;
        foreach (var batch in list.Batches)
        {
            DrawBatch(entries, order.Slice(batch.First, batch.Count), screenHeight);
        }
    }

    private void DrawBatch(ReadOnlySpan<DrawEntry> entries, ReadOnlySpan<int> batch, int screenHeight)
    {
        ref readonly var head = ref entries[batch[0]];
        var textureId = textures.IdOf(head.Texture);
        programs.Apply(head.Material, head.Texture);
        GlState.ApplyMaterial(head.Material);
        if (head.HasClipRect)
        {
            var r = head.ClipRect;
            Raylib.BeginScissorMode((int)MathF.Floor(r.x), (int)MathF.Floor(screenHeight - r.yMax), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
        }

        // The texture goes after Begin: starting a batch of another primitive kind resets it to the default.
        Rlgl.Begin(Triangles);
        Rlgl.SetTexture(textureId);
        foreach (var index in batch)
        {
            ref readonly var entry = ref entries[index];
            var vertices = entry.Mesh.Vertices;
            var indices = entry.Mesh.Indices;
            var m = entry.LocalToWorld;
            var alpha = entry.Alpha;
            for (var k = 0; k + 2 < indices.Length; k += 3)
            {
                for (var j = 0; j < 3; j++)
                {
                    ref readonly var v = ref vertices[indices[k + j]];
                    var p = m.MultiplyPoint3x4(v.position);
                    var c = v.color;
                    Rlgl.Color4ub(c.r, c.g, c.b, (byte)Math.Clamp((int)MathF.Round(c.a * alpha), 0, 255));
                    Rlgl.TexCoord2f(v.uv0.x, v.uv0.y);
                    // The engine's screen has y up from the bottom; the window's has y down from the top.
                    Rlgl.Vertex2f(p.x, screenHeight - p.y);
                }
            }

            TrianglesDrawn += indices.Length / 3;
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
        Rlgl.DrawRenderBatchActive();
        if (head.HasClipRect)
        {
            Raylib.EndScissorMode();
        }

        DrawCalls++;
    }

    public void Dispose()
    {
        textures.Dispose();
        programs.Dispose();
    }
}
