using Engine.UI;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// One canvas's draw list turned into GPU vertices and a list of draw ranges, each range one material,
/// texture and clip rectangle. Rebuilt only when the list's version or the screen height changed.
/// </summary>
internal sealed class CanvasBatches : IDisposable
{
    private GpuVertex[] vertices = new GpuVertex[1024];
    private uint[] indices = new uint[1536];
    private Batch[] batches = new Batch[16];
    private int batchCount;
    private int builtVersion = -1;
    private int builtHeight = -1;
    private CanvasDrawList? builtList;

    public CanvasBatches(Canvas canvas, GL gl)
    {
        Canvas = canvas;
        Gpu = new GpuGeometry(gl, streamed: true);
    }

    /// <summary>One draw call: a range of the index buffer and what it is drawn with.</summary>
    public struct Batch
    {
        public int FirstIndex;
        public int IndexCount;
        public Engine.Rendering.Material Material;
        public Texture Texture;
        public bool HasClip;
        public Rect Clip;
    }

    public Canvas Canvas { get; }

    public GpuGeometry Gpu { get; }

    public ReadOnlySpan<Batch> Batches => batches.AsSpan(0, batchCount);

    /// <summary>Builds and uploads again when the draw list changed; true when it did.</summary>
    public bool Refresh(int screenHeight)
    {
        var list = Canvas.DrawList;
        if (list == builtList && list.Version == builtVersion && screenHeight == builtHeight)
        {
            return false;
        }

        Build(list, screenHeight);
        builtList = list;
        builtVersion = list.Version;
        builtHeight = screenHeight;
        return true;
    }

    /// <summary>One range per batch the draw list planned, its entries' vertices one after the other in the planned order.</summary>
    private void Build(CanvasDrawList list, int screenHeight)
    {
        batchCount = 0;
        var vertexCount = 0;
        var indexCount = 0;
        var entries = list.Entries;
        var order = list.BatchOrder;
        foreach (var planned in list.Batches)
        {
            var firstIndex = indexCount;
            var members = order.Slice(planned.First, planned.Count);
            foreach (var index in members)
            {
                ref readonly var e = ref entries[index];
                if (e.IsVisible)
                {
                    Append(e, screenHeight, ref vertexCount, ref indexCount);
                }
            }

            if (indexCount == firstIndex)
            {
                continue;
            }

            if (batchCount == batches.Length)
            {
                Array.Resize(ref batches, batches.Length * 2);
            }

            ref readonly var head = ref entries[members[0]];
            batches[batchCount++] = new Batch
            {
                FirstIndex = firstIndex,
                IndexCount = indexCount - firstIndex,
                Material = head.Material,
                Texture = head.Texture,
                HasClip = head.HasClipRect,
                Clip = head.ClipRect,
            };
        }

        Gpu.Upload(vertices.AsSpan(0, vertexCount), indices.AsSpan(0, indexCount));
    }

    private void Append(in DrawEntry entry, int screenHeight, ref int vertexCount, ref int indexCount)
    {
        var source = entry.Mesh.Vertices;
        var sourceIndices = entry.Mesh.Indices;
        if (vertices.Length < vertexCount + source.Length)
        {
            Array.Resize(ref vertices, Math.Max(vertexCount + source.Length, vertices.Length * 2));
        }

        var triangles = sourceIndices.Length - (sourceIndices.Length % 3);
        if (indices.Length < indexCount + triangles)
        {
            Array.Resize(ref indices, Math.Max(indexCount + triangles, indices.Length * 2));
        }

        var m = entry.LocalToWorld;
        var alpha = entry.Alpha;
        for (var k = 0; k < source.Length; k++)
        {
            ref readonly var v = ref source[k];
            var p = m.MultiplyPoint3x4(v.position);
            var c = v.color;
            c.a = (byte)Math.Clamp((int)MathF.Round(c.a * alpha), 0, 255);
            vertices[vertexCount + k] = new GpuVertex(p.x, screenHeight - p.y, 0f, c, v.uv0.x, v.uv0.y);
        }

        for (var k = 0; k < triangles; k++)
        {
            // An index past the graphic's vertices would reach into its neighbour's; it draws its first vertex instead.
            var index = sourceIndices[k];
            indices[indexCount + k] = (uint)(vertexCount + ((uint)index < (uint)source.Length ? index : 0));
        }

        vertexCount += source.Length;
        indexCount += triangles;
    }

    public void Dispose() => Gpu.Dispose();
}
