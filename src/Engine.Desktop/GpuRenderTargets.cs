using Engine.Rendering;
using Silk.NET.OpenGL;

namespace Engine.Desktop;

/// <summary>
/// The GPU framebuffers behind engine render textures, made on first use and remade when the texture's
/// version changes (size, depth). Shared by the camera and canvas renderers: a camera draws into the
/// framebuffer and a raw image samples its colour texture.
/// </summary>
internal sealed unsafe class GpuRenderTargets : IDisposable
{
    private readonly GL gl;
    private readonly Dictionary<int, Target> targets = new();
    private readonly List<Target> dead = new();

    public GpuRenderTargets(GL gl) => this.gl = gl;

    /// <summary>One framebuffer: its colour texture, and a depth buffer (with stencil at 24 bits) when the texture asks for depth.</summary>
    public sealed record Target(RenderTexture Source, uint Framebuffer, uint ColorTexture, uint DepthBuffer, int Version);

    /// <summary>The framebuffer of <paramref name="texture"/>, made or remade as needed.</summary>
    public Target Of(RenderTexture texture)
    {
        if (targets.TryGetValue(texture.InstanceId, out var t))
        {
            if (t.Version == texture.Version)
            {
                return t;
            }

            Free(t);
        }

        var width = (uint)Math.Max(1, texture.Width);
        var height = (uint)Math.Max(1, texture.Height);
        var fbo = gl.GenFramebuffer();
        var color = gl.GenTexture();
        gl.BindTexture(GLEnum.Texture2D, color);
        gl.TexImage2D(GLEnum.Texture2D, 0, (int)GLEnum.Rgba8, width, height, 0, GLEnum.Rgba, GLEnum.UnsignedByte, null);
        GpuTextures.ApplySampling(gl, texture.FilterMode, texture.WrapMode);
        gl.BindFramebuffer(GLEnum.Framebuffer, fbo);
        gl.FramebufferTexture2D(GLEnum.Framebuffer, GLEnum.ColorAttachment0, GLEnum.Texture2D, color, 0);
        uint depth = 0;
        if (texture.Depth > 0)
        {
            depth = gl.GenRenderbuffer();
            gl.BindRenderbuffer(GLEnum.Renderbuffer, depth);
            var stencil = texture.Depth >= 24;
            gl.RenderbufferStorage(GLEnum.Renderbuffer, stencil ? GLEnum.Depth24Stencil8 : GLEnum.DepthComponent16, width, height);
            gl.FramebufferRenderbuffer(GLEnum.Framebuffer, stencil ? GLEnum.DepthStencilAttachment : GLEnum.DepthAttachment, GLEnum.Renderbuffer, depth);
            gl.BindRenderbuffer(GLEnum.Renderbuffer, 0);
        }

        if (gl.CheckFramebufferStatus(GLEnum.Framebuffer) != GLEnum.FramebufferComplete)
        {
            Log.Error($"Render texture \"{texture.Name}\" ({texture.Width}x{texture.Height}) could not be made on the GPU.");
        }

        gl.BindFramebuffer(GLEnum.Framebuffer, 0);
        t = new Target(texture, fbo, color, depth, texture.Version);
        targets[texture.InstanceId] = t;
        texture.Create();
        return t;
    }

    /// <summary>Frees the framebuffers of destroyed render textures.</summary>
    public void Sweep()
    {
        // Runs every couple of seconds in a steady frame: the list of dead targets is kept, not made anew.
        dead.Clear();
        foreach (var t in targets.Values)
        {
            if (!EngineObject.IsAlive(t.Source))
            {
                dead.Add(t);
            }
        }

        foreach (var t in dead)
        {
            Free(t);
            targets.Remove(t.Source.InstanceId);
        }

        dead.Clear();
    }

    private void Free(Target t)
    {
        gl.DeleteTexture(t.ColorTexture);
        if (t.DepthBuffer != 0)
        {
            gl.DeleteRenderbuffer(t.DepthBuffer);
        }

        gl.DeleteFramebuffer(t.Framebuffer);
    }

    public void Dispose()
    {
        foreach (var t in targets.Values)
        {
            Free(t);
        }

        targets.Clear();
    }
}
