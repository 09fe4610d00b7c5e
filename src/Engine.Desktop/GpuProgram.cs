using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>One linked GL program with its uniform locations looked up once each.</summary>
internal sealed class GpuProgram : IDisposable
{
    private readonly GL gl;
    private readonly Dictionary<string, int> locations = new(StringComparer.Ordinal);

    private GpuProgram(GL gl, uint id)
    {
        this.gl = gl;
        Id = id;
    }

    public uint Id { get; }

    /// <summary>Compiles and links <paramref name="vertex"/> with <paramref name="fragment"/>; a compile or link error throws with the driver's log.</summary>
    public static GpuProgram Link(GL gl, string name, string vertex, string fragment)
    {
        var vs = Compile(gl, name, ShaderType.VertexShader, vertex);
        var fs = Compile(gl, name, ShaderType.FragmentShader, fragment);
        var id = gl.CreateProgram();
        gl.AttachShader(id, vs);
        gl.AttachShader(id, fs);
        gl.BindAttribLocation(id, ShaderPrograms.PositionAttribute, "vertexPosition");
        gl.BindAttribLocation(id, ShaderPrograms.ColorAttribute, "vertexColor");
        gl.BindAttribLocation(id, ShaderPrograms.UvAttribute, "vertexTexCoord");
        gl.BindAttribLocation(id, ShaderPrograms.NormalAttribute, "vertexNormal");
        gl.LinkProgram(id);
        gl.DetachShader(id, vs);
        gl.DetachShader(id, fs);
        gl.DeleteShader(vs);
        gl.DeleteShader(fs);
        gl.GetProgram(id, ProgramPropertyARB.LinkStatus, out var linked);
        if (linked == 0)
        {
            var log = gl.GetProgramInfoLog(id);
            gl.DeleteProgram(id);
            throw new InvalidOperationException($"The {name} GPU program did not link: {log}");
        }

        return new GpuProgram(gl, id);
    }

    private static uint Compile(GL gl, string name, ShaderType type, string source)
    {
        var id = gl.CreateShader(type);
        gl.ShaderSource(id, source);
        gl.CompileShader(id);
        gl.GetShader(id, ShaderParameterName.CompileStatus, out var ok);
        if (ok == 0)
        {
            var log = gl.GetShaderInfoLog(id);
            gl.DeleteShader(id);
            throw new InvalidOperationException($"The {name} {type} did not compile: {log}");
        }

        return id;
    }

    public int Location(string name)
    {
        if (!locations.TryGetValue(name, out var loc))
        {
            loc = gl.GetUniformLocation(Id, name);
            locations[name] = loc;
        }

        return loc;
    }

    public void Set(string name, int value) => gl.Uniform1(Location(name), value);

    public void Set(string name, float value) => gl.Uniform1(Location(name), value);

    public void Set(string name, float x, float y) => gl.Uniform2(Location(name), x, y);

    public void Set(string name, float x, float y, float z) => gl.Uniform3(Location(name), x, y, z);

    public void Set(string name, float x, float y, float z, float w) => gl.Uniform4(Location(name), x, y, z, w);

    public void Set(string name, Color c) => gl.Uniform4(Location(name), c.r, c.g, c.b, c.a);

    /// <summary>Loads an engine matrix (row-column fields, column vectors) as GL's column-major mat4.</summary>
    public unsafe void Set(string name, in Matrix4x4 m)
    {
        var columns = stackalloc float[16]
        {
            m.m00, m.m10, m.m20, m.m30,
            m.m01, m.m11, m.m21, m.m31,
            m.m02, m.m12, m.m22, m.m32,
            m.m03, m.m13, m.m23, m.m33,
        };
        gl.UniformMatrix4(Location(name), 1, false, columns);
    }

    public void Dispose() => gl.DeleteProgram(Id);
}
