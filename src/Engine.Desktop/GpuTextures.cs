using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// Engine textures as GPU textures, uploaded on first use and again whenever the texture's version
/// changes (new pixels, new sampling settings, a grown font atlas). Render textures resolve to the
/// colour texture of their framebuffer.
/// </summary>
internal sealed unsafe class GpuTextures : IDisposable
{
    private readonly GL gl;
    private readonly GpuRenderTargets targets;
    private readonly Dictionary<int, Entry> uploaded = new();
    private readonly uint white;

    private sealed record Entry(Texture Source, uint Id, int Width, int Height, TextureFormat Format, int Version);

    public GpuTextures(GL gl, GpuRenderTargets targets)
    {
        this.gl = gl;
        this.targets = targets;
        white = gl.GenTexture();
        gl.BindTexture(GLEnum.Texture2D, white);
        var pixel = 0xFFFFFFFFu;
        gl.TexImage2D(GLEnum.Texture2D, 0, (int)GLEnum.Rgba8, 1, 1, 0, GLEnum.Rgba, GLEnum.UnsignedByte, &pixel);
        ApplySampling(gl, FilterMode.Point, TextureWrapMode.Clamp);
    }

    /// <summary>Texture uploads so far (tests: an unchanged texture is uploaded once).</summary>
    public int Uploads { get; private set; }

    /// <summary>The GPU texture to sample <paramref name="texture"/> with; a 1 x 1 white one for an empty or unknown texture.</summary>
    public uint IdOf(Texture? texture)
    {
        if (texture is null)
        {
            return white;
        }

        if (texture is Engine.Rendering.RenderTexture target)
        {
            return targets.Of(target).ColorTexture;
        }

        if (uploaded.TryGetValue(texture.InstanceId, out var entry) && entry.Version == texture.Version)
        {
            return entry.Id;
        }

        if (texture is not Texture2D t2 || t2.Width == 0 || t2.Height == 0)
        {
            return white;
        }

        var data = t2.RawData;
        // One-channel textures stay one channel on the GPU too; the swizzle makes them read as white with that alpha.
        var alphaOnly = t2.Format == TextureFormat.Alpha8;
        var layout = alphaOnly ? GLEnum.Red : GLEnum.Rgba;
        uint id;
        gl.PixelStore(GLEnum.UnpackAlignment, 1);
        if (entry is not null && entry.Width == t2.Width && entry.Height == t2.Height && entry.Format == t2.Format)
        {
            id = entry.Id;
            gl.BindTexture(GLEnum.Texture2D, id);
            fixed (byte* p = data)
            {
                gl.TexSubImage2D(GLEnum.Texture2D, 0, 0, 0, (uint)t2.Width, (uint)t2.Height, layout, GLEnum.UnsignedByte, p);
            }
        }
        else
        {
            if (entry is not null)
            {
                gl.DeleteTexture(entry.Id);
            }

            id = gl.GenTexture();
            gl.BindTexture(GLEnum.Texture2D, id);
            fixed (byte* p = data)
            {
                gl.TexImage2D(GLEnum.Texture2D, 0, (int)(alphaOnly ? GLEnum.R8 : GLEnum.Rgba8), (uint)t2.Width, (uint)t2.Height, 0, layout, GLEnum.UnsignedByte, p);
            }

            if (alphaOnly)
            {
                gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureSwizzleR, (int)GLEnum.One);
                gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureSwizzleG, (int)GLEnum.One);
                gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureSwizzleB, (int)GLEnum.One);
                gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureSwizzleA, (int)GLEnum.Red);
            }
        }

        ApplySampling(gl, texture.FilterMode, texture.WrapMode);
        uploaded[texture.InstanceId] = new Entry(texture, id, t2.Width, t2.Height, t2.Format, texture.Version);
        Uploads++;

        // With a software rasteriser the GPU copy lives in this process too; a texture that can give its pixels back
        // keeps only that copy.
        t2.DropPixels();
        return id;
    }

    /// <summary>Sets filter and wrap of the bound texture from the engine's settings.</summary>
    internal static void ApplySampling(GL gl, FilterMode filter, TextureWrapMode wrap)
    {
        var f = filter == FilterMode.Point ? (int)GLEnum.Nearest : (int)GLEnum.Linear;
        gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureMinFilter, f);
        gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureMagFilter, f);
        var w = wrap switch
        {
            TextureWrapMode.Repeat => (int)GLEnum.Repeat,
            TextureWrapMode.Mirror => (int)GLEnum.MirroredRepeat,
            _ => (int)GLEnum.ClampToEdge,
        };
        gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureWrapS, w);
        gl.TexParameter(GLEnum.Texture2D, GLEnum.TextureWrapT, w);
    }

    /// <summary>Frees GPU copies of textures that were destroyed.</summary>
    public void Sweep()
    {
        List<int>? dead = null;
        foreach (var (id, entry) in uploaded)
        {
            if (!EngineObject.IsAlive(entry.Source))
            {
                (dead ??= new List<int>()).Add(id);
            }
        }

        if (dead is null)
        {
            return;
        }

        foreach (var id in dead)
        {
            gl.DeleteTexture(uploaded[id].Id);
            uploaded.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var entry in uploaded.Values)
        {
            gl.DeleteTexture(entry.Id);
        }

        uploaded.Clear();
        gl.DeleteTexture(white);
    }
}
