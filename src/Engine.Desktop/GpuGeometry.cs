using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// A vertex array with its own vertex and index buffers on the GPU. Uploading replaces the contents; the
/// buffers only grow, so geometry that is streamed every frame reuses its storage, and geometry that does
/// not change is uploaded once and drawn from the GPU copy.
/// </summary>
internal sealed unsafe class GpuGeometry : IDisposable
{
    private readonly GL gl;
    private readonly uint vao;
    private readonly uint vbo;
    private readonly uint ibo;
    private readonly GLEnum usage;
    private nuint vertexBytes;
    private nuint indexBytes;

    public GpuGeometry(GL gl, bool streamed)
    {
        this.gl = gl;
        usage = streamed ? GLEnum.StreamDraw : GLEnum.StaticDraw;
        vao = gl.GenVertexArray();
        vbo = gl.GenBuffer();
        ibo = gl.GenBuffer();
        gl.BindVertexArray(vao);
        gl.BindBuffer(GLEnum.ArrayBuffer, vbo);
        gl.EnableVertexAttribArray(ShaderPrograms.PositionAttribute);
        gl.VertexAttribPointer(ShaderPrograms.PositionAttribute, 3, GLEnum.Float, false, GpuVertex.Size, (void*)0);
        gl.EnableVertexAttribArray(ShaderPrograms.ColorAttribute);
        gl.VertexAttribPointer(ShaderPrograms.ColorAttribute, 4, GLEnum.UnsignedByte, true, GpuVertex.Size, (void*)GpuVertex.ColorOffset);
        gl.EnableVertexAttribArray(ShaderPrograms.UvAttribute);
        gl.VertexAttribPointer(ShaderPrograms.UvAttribute, 2, GLEnum.Float, false, GpuVertex.Size, (void*)GpuVertex.UvOffset);
        gl.EnableVertexAttribArray(ShaderPrograms.NormalAttribute);
        gl.VertexAttribPointer(ShaderPrograms.NormalAttribute, 3, GLEnum.Float, false, GpuVertex.Size, (void*)GpuVertex.NormalOffset);
        gl.BindBuffer(GLEnum.ElementArrayBuffer, ibo);
        gl.BindVertexArray(0);
    }

    /// <summary>Indices uploaded by the last <see cref="Upload"/>.</summary>
    public int IndexCount { get; private set; }

    /// <summary>Times data went to the GPU (tests and diagnostics).</summary>
    public int Uploads { get; private set; }

    public void Upload(ReadOnlySpan<GpuVertex> vertices, ReadOnlySpan<uint> indices)
    {
        gl.BindVertexArray(vao);
        Fill(GLEnum.ArrayBuffer, vbo, ref vertexBytes, vertices);
        Fill(GLEnum.ElementArrayBuffer, ibo, ref indexBytes, indices);
        gl.BindVertexArray(0);
        IndexCount = indices.Length;
        Uploads++;
    }

    private void Fill<T>(GLEnum target, uint buffer, ref nuint capacity, ReadOnlySpan<T> data)
        where T : unmanaged
    {
        var bytes = (nuint)(data.Length * sizeof(T));
        gl.BindBuffer(target, buffer);
        if (bytes > capacity)
        {
            // Grown with room to spare so a slowly growing stream does not reallocate every frame.
            capacity = Math.Max(bytes, capacity * 2);
            gl.BufferData(target, capacity, null, usage);
        }
        else if (usage == GLEnum.StreamDraw)
        {
            // Orphaning lets the driver hand out fresh storage instead of waiting for last frame's draws.
            gl.BufferData(target, capacity, null, usage);
        }

        if (bytes > 0)
        {
            fixed (T* p = data)
            {
                gl.BufferSubData(target, 0, bytes, p);
            }
        }
    }

    /// <summary>Draws <paramref name="count"/> indices starting at <paramref name="first"/> as triangles.</summary>
    public void Draw(int first, int count)
    {
        if (count <= 0)
        {
            return;
        }

        gl.BindVertexArray(vao);
        gl.DrawElements(GLEnum.Triangles, (uint)count, GLEnum.UnsignedInt, (void*)(first * sizeof(uint)));
    }

    /// <summary>
    /// Draws all indices once per instance in <paramref name="instances"/> (a buffer of <see cref="GpuInstance"/>),
    /// which feeds the instance attributes of the vertex array for this draw only.
    /// </summary>
    public void DrawInstanced(uint instances, int count)
    {
        if (count <= 0 || IndexCount <= 0)
        {
            return;
        }

        gl.BindVertexArray(vao);
        gl.BindBuffer(GLEnum.ArrayBuffer, instances);
        for (uint c = 0; c < 4; c++)
        {
            var at = ShaderPrograms.InstanceAttribute + c;
            gl.EnableVertexAttribArray(at);
            gl.VertexAttribPointer(at, 4, GLEnum.Float, false, GpuInstance.Size, (void*)(c * 16));
            gl.VertexAttribDivisor(at, 1);
        }

        var color = ShaderPrograms.InstanceAttribute + 4;
        gl.EnableVertexAttribArray(color);
        gl.VertexAttribPointer(color, 4, GLEnum.Float, false, GpuInstance.Size, (void*)GpuInstance.ColorOffset);
        gl.VertexAttribDivisor(color, 1);
        gl.DrawElementsInstanced(GLEnum.Triangles, (uint)IndexCount, GLEnum.UnsignedInt, (void*)0, (uint)count);
        for (uint c = 0; c < 5; c++)
        {
            gl.DisableVertexAttribArray(ShaderPrograms.InstanceAttribute + c);
        }

        gl.BindBuffer(GLEnum.ArrayBuffer, vbo);
    }

    /// <summary>Draws <paramref name="count"/> indices starting at <paramref name="first"/> as line segments (pairs).</summary>
    public void DrawLines(int first, int count)
    {
        if (count <= 1)
        {
            return;
        }

        gl.BindVertexArray(vao);
        gl.DrawElements(GLEnum.Lines, (uint)(count & ~1), GLEnum.UnsignedInt, (void*)(first * sizeof(uint)));
    }

    public void Dispose()
    {
        gl.DeleteBuffer(vbo);
        gl.DeleteBuffer(ibo);
        gl.DeleteVertexArray(vao);
    }
}
