using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// The GL context of the window and what lives in it for as long as the window does: the programs
/// (compiled once), textures, render targets, mesh copies and the fixed-function state. The camera and
/// the canvas renderers share one device, so a texture is uploaded once however many paths draw it.
/// </summary>
public sealed unsafe class GraphicsDevice : IDisposable
{
    internal GraphicsDevice(GL gl, Func<(int Width, int Height)> framebufferSize)
    {
        Gl = gl;
        this.framebufferSize = framebufferSize;
        Targets = new GpuRenderTargets(gl);
        Textures = new GpuTextures(gl, Targets);
        Programs = new ShaderPrograms(gl);
        State = new RenderState(gl);
        Meshes = new MeshGeometry(gl);
        Quad = new GpuGeometry(gl, streamed: false);
        var white = new Color32(255, 255, 255, 255);
        Quad.Upload(
            [new(0f, 0f, 0f, white, 0f, 0f), new(1f, 0f, 0f, white, 1f, 0f), new(1f, 1f, 0f, white, 1f, 1f), new(0f, 1f, 0f, white, 0f, 1f)],
            [0u, 1u, 2u, 2u, 3u, 0u]);
    }

    private readonly Func<(int Width, int Height)> framebufferSize;

    internal GL Gl { get; }

    internal GpuRenderTargets Targets { get; }

    internal GpuTextures Textures { get; }

    internal ShaderPrograms Programs { get; }

    internal RenderState State { get; }

    internal MeshGeometry Meshes { get; }

    /// <summary>A unit square (0..1 in x and y, uv alike) for full-target copies.</summary>
    internal GpuGeometry Quad { get; }

    /// <summary>The window's drawable size in pixels.</summary>
    public (int Width, int Height) FramebufferSize => framebufferSize();

    /// <summary>Texture uploads so far.</summary>
    public int TextureUploads => Textures.Uploads;

    /// <summary>Mesh uploads so far.</summary>
    public int MeshUploads => Meshes.Uploads;

    /// <summary>Draws into <paramref name="target"/>'s framebuffer, or the window's when null, over its whole size.</summary>
    internal void BindTarget(Engine.Rendering.RenderTexture? target)
    {
        if (target is null)
        {
            Gl.BindFramebuffer(GLEnum.Framebuffer, 0);
            var (w, h) = FramebufferSize;
            Gl.Viewport(0, 0, (uint)w, (uint)h);
        }
        else
        {
            var t = Targets.Of(target);
            Gl.BindFramebuffer(GLEnum.Framebuffer, t.Framebuffer);
            Gl.Viewport(0, 0, (uint)Math.Max(1, target.Width), (uint)Math.Max(1, target.Height));
        }
    }

    /// <summary>Binds the texture for the next draw in unit 0.</summary>
    internal void BindTexture(Texture? texture)
    {
        Gl.ActiveTexture(GLEnum.Texture0);
        Gl.BindTexture(GLEnum.Texture2D, Textures.IdOf(texture));
    }

    /// <summary>Reads the window's back buffer (what the frame drew so far) as RGBA rows from the bottom, opaque.</summary>
    public byte[] ReadPixels(out int width, out int height)
    {
        (width, height) = FramebufferSize;
        var pixels = new byte[width * height * 4];
        Gl.BindFramebuffer(GLEnum.ReadFramebuffer, 0);
        Gl.ReadBuffer(GLEnum.Back);
        Gl.PixelStore(GLEnum.PackAlignment, 1);
        fixed (byte* p = pixels)
        {
            Gl.ReadPixels(0, 0, (uint)width, (uint)height, GLEnum.Rgba, GLEnum.UnsignedByte, p);
        }

        // The window is opaque whatever alpha the blending left behind.
        for (var i = 3; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
        }

        return pixels;
    }

    /// <summary>Frees GPU copies of destroyed textures, targets and meshes.</summary>
    public void Sweep()
    {
        Textures.Sweep();
        Targets.Sweep();
        Meshes.Sweep();
    }

    public void Dispose()
    {
        Quad.Dispose();
        Meshes.Dispose();
        Programs.Dispose();
        Textures.Dispose();
        Targets.Dispose();
    }
}
