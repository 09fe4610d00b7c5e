/*
 * Builds a GL program from vertex and fragment source and loads its uniforms, skipping loads that
 * would repeat the value already there. Link is the way in: it compiles both stages, fixes the
 * attribute slots, links, and hands back an instance only on success. After that each Set finds
 * its cached record through Slot, compares the new value with the remembered one and calls GL only
 * on a difference. GL writes uniforms to the program in use, so the caller must make Id current
 * before calling Set; the cache records the value either way.
 */
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>One linked GL program with its uniform locations looked up once each.</summary>
internal sealed class GpuProgram : IDisposable
{
    private readonly GL gl;
    /// <summary>
    /// Filled on first use of a name and kept for the program's life, since locations do not change
    /// without a relink.
    /// </summary>
    private readonly Dictionary<string, Uniform> uniforms = new(StringComparer.Ordinal);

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
        // Attribute bindings take effect only at link time, so they must precede LinkProgram. The
        // slots have to match the ones GpuGeometry points its buffers at; the model matrix takes
        // four in a row, one per column, and the instance colour the fifth.
        gl.BindAttribLocation(id, ShaderPrograms.PositionAttribute, "vertexPosition");
        gl.BindAttribLocation(id, ShaderPrograms.ColorAttribute, "vertexColor");
        gl.BindAttribLocation(id, ShaderPrograms.UvAttribute, "vertexTexCoord");
        gl.BindAttribLocation(id, ShaderPrograms.NormalAttribute, "vertexNormal");
        gl.BindAttribLocation(id, ShaderPrograms.InstanceAttribute, "instanceModel0");
        gl.BindAttribLocation(id, ShaderPrograms.InstanceAttribute + 1, "instanceModel1");
        gl.BindAttribLocation(id, ShaderPrograms.InstanceAttribute + 2, "instanceModel2");
        gl.BindAttribLocation(id, ShaderPrograms.InstanceAttribute + 3, "instanceModel3");
        gl.BindAttribLocation(id, ShaderPrograms.InstanceAttribute + 4, "instanceColor");
        gl.LinkProgram(id);
        // The linked program keeps its own executable, so the stages can go now. This happens
        // before the status check so that a failed link releases them too.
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

    public int Location(string name) => Slot(name).Location;

    /// <summary>
    /// The int is compared as a float, with unused components zero: 3 is remembered as (3, 0, 0,
    /// 0), and a second 3 makes no GL call.
    /// </summary>
    public void Set(string name, int value)
    {
        var u = Slot(name);
        if (u.Changes(value, 0f, 0f, 0f))
        {
            gl.Uniform1(u.Location, value);
        }
    }

    public void Set(string name, float value)
    {
        var u = Slot(name);
        if (u.Changes(value, 0f, 0f, 0f))
        {
            gl.Uniform1(u.Location, value);
        }
    }

    public void Set(string name, float x, float y)
    {
        var u = Slot(name);
        if (u.Changes(x, y, 0f, 0f))
        {
            gl.Uniform2(u.Location, x, y);
        }
    }

    public void Set(string name, float x, float y, float z)
    {
        var u = Slot(name);
        if (u.Changes(x, y, z, 0f))
        {
            gl.Uniform3(u.Location, x, y, z);
        }
    }

    public void Set(string name, float x, float y, float z, float w)
    {
        var u = Slot(name);
        if (u.Changes(x, y, z, w))
        {
            gl.Uniform4(u.Location, x, y, z, w);
        }
    }

    public void Set(string name, Color c) => Set(name, c.r, c.g, c.b, c.a);

    /// <summary>Loads an engine matrix (row-column fields, column vectors) as GL's column-major mat4.</summary>
    public unsafe void Set(string name, in Matrix4x4 m)
    {
        var u = Slot(name);
        if (u.Known && u.Matrix == m)
        {
            return;
        }

        u.Matrix = m;
        u.Known = true;
        // Each row written here is one matrix column, so no transpose is asked for; a translation
        // (m03, m13, m23) lands in elements 12 to 14.
        var columns = stackalloc float[16]
        {
            m.m00, m.m10, m.m20, m.m30,
            m.m01, m.m11, m.m21, m.m31,
            m.m02, m.m12, m.m22, m.m32,
            m.m03, m.m13, m.m23, m.m33,
        };
        gl.UniformMatrix4(u.Location, 1, false, columns);
    }

    private Uniform Slot(string name)
    {
        if (!uniforms.TryGetValue(name, out var u))
        {
            // A name the linked program does not use gives -1, which is cached like any other; GL
            // silently ignores loads to that location.
            u = new Uniform(gl.GetUniformLocation(Id, name));
            uniforms[name] = u;
        }

        return u;
    }

    /// <summary>
    /// A uniform's location and the value last loaded into it: a program keeps its uniforms between draws, so
    /// loading the same value again (the pass's matrices, its light) is a GL call saved per draw.
    /// </summary>
    private sealed class Uniform(int location)
    {
        public int Location { get; } = location;

        /// <summary>
        /// False until the first load, so that a first value of zero still reaches GL instead of
        /// matching the default fields. Value and Matrix share this flag, so a name is meant to be
        /// loaded as one kind or the other.
        /// </summary>
        public bool Known { get; set; }

        public Vector4 Value { get; set; }

        public Matrix4x4 Matrix { get; set; }

        /// <summary>
        /// Remembers the new value as it answers true, so the caller must follow with the GL load
        /// or the cache no longer matches the program.
        /// </summary>
        public bool Changes(float x, float y, float z, float w)
        {
            var v = new Vector4(x, y, z, w);
            if (Known && Value == v)
            {
                return false;
            }

            Value = v;
            Known = true;
            return true;
        }
    }

    public void Dispose() => gl.DeleteProgram(Id);
}
