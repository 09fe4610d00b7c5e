using Silk.NET.OpenGL;
using Mesh = Engine.Rendering.Mesh;

namespace Engine.Desktop;

/// <summary>
/// GPU copies of engine meshes in their own space, kept while the mesh's version stays and uploaded again
/// when it changes; renderers place them with their model matrix, so a moving object costs no upload.
/// </summary>
internal sealed class MeshGeometry : IDisposable
{
    private readonly GL gl;
    private readonly Dictionary<int, (Mesh Source, GpuGeometry Gpu, int Version)> meshes = new();
    private GpuVertex[] vertices = new GpuVertex[256];
    private uint[] indices = new uint[768];

    public MeshGeometry(GL gl) => this.gl = gl;

    /// <summary>Mesh uploads so far (tests: an unchanged mesh is uploaded once).</summary>
    public int Uploads { get; private set; }

    public GpuGeometry Of(Mesh mesh)
    {
        if (meshes.TryGetValue(mesh.InstanceId, out var entry) && entry.Version == mesh.Version)
        {
            return entry.Gpu;
        }

        var gpu = entry.Gpu ?? new GpuGeometry(gl, streamed: false);
        var positions = mesh.VertexSpan;
        var uv = mesh.UvSpan;
        var colors = mesh.ColorSpan;
        var normals = mesh.ShadingNormals;
        var triangles = mesh.TriangleSpan;
        if (vertices.Length < positions.Length)
        {
            vertices = new GpuVertex[Math.Max(positions.Length, vertices.Length * 2)];
        }

        var white = new Color32(255, 255, 255, 255);
        for (var i = 0; i < positions.Length; i++)
        {
            var p = positions[i];
            var t = i < uv.Length ? uv[i] : Vector2.Zero;
            vertices[i] = new GpuVertex(p, i < colors.Length ? colors[i] : white, t, normals[i]);
        }

        var count = triangles.Length - (triangles.Length % 3);
        if (indices.Length < count)
        {
            indices = new uint[Math.Max(count, indices.Length * 2)];
        }

        for (var k = 0; k < count; k++)
        {
            // An index past the vertices would read outside the buffer; it draws the first vertex instead.
            var i = triangles[k];
            indices[k] = (uint)(i >= 0 && i < positions.Length ? i : 0);
        }

        gpu.Upload(vertices.AsSpan(0, positions.Length), indices.AsSpan(0, count));
        meshes[mesh.InstanceId] = (mesh, gpu, mesh.Version);
        Uploads++;
        return gpu;
    }

    /// <summary>Frees the copies of destroyed meshes.</summary>
    public void Sweep()
    {
        List<int>? dead = null;
        foreach (var (id, entry) in meshes)
        {
            if (!EngineObject.IsAlive(entry.Source))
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
            meshes[id].Gpu.Dispose();
            meshes.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var entry in meshes.Values)
        {
            entry.Gpu.Dispose();
        }

        meshes.Clear();
    }
}
