using Engine.Rendering;
using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// The GPU framebuffers behind engine render textures, made on first use and remade when the texture's
/// version changes (size, depth). Shared by the camera and canvas renderers: a camera draws into the
/// framebuffer and a raw image samples its colour texture.
/// </summary>
internal static class GpuRenderTargets
{
    private static readonly Dictionary<int, Target> targets = new();

    private sealed record Target(Engine.Rendering.RenderTexture Source, RenderTexture2D Gpu, uint DepthBuffer, int Version);

    /// <summary>The framebuffer of <paramref name="texture"/>, made or remade as needed.</summary>
    public static unsafe RenderTexture2D Of(Engine.Rendering.RenderTexture texture)
    {
        if (targets.TryGetValue(texture.InstanceId, out var t))
        {
            if (t.Version == texture.Version)
            {
                return t.Gpu;
            }

            Free(t);
        }

        var fbo = Rlgl.LoadFramebuffer();
        var color = Rlgl.LoadTexture(null, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        var depth = texture.Depth > 0 ? GlState.AttachDepth(fbo, texture.Width, texture.Height, texture.Depth) : 0u;
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Log.Error($"Render texture \"{texture.Name}\" ({texture.Width}x{texture.Height}) could not be made on the GPU.");
        }

        var colorTexture = new Raylib_cs.Texture2D { Id = color, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        Raylib.SetTextureFilter(colorTexture, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(colorTexture, texture.WrapMode switch
        {
            TextureWrapMode.Repeat => TextureWrap.Repeat,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            _ => TextureWrap.Clamp,
        });
        var gpu = new RenderTexture2D { Id = fbo, Texture = colorTexture, Depth = new Raylib_cs.Texture2D { Id = depth, Width = texture.Width, Height = texture.Height } };
        targets[texture.InstanceId] = new Target(texture, gpu, depth, texture.Version);
        texture.Create();
        return gpu;
    }

    /// <summary>The colour texture to sample <paramref name="texture"/> with.</summary>
    public static uint ColorId(Engine.Rendering.RenderTexture texture) => Of(texture).Texture.Id;

    /// <summary>Frees the framebuffers of destroyed render textures.</summary>
    public static void Sweep()
    {
        foreach (var t in targets.Values.Where(t => !EngineObject.IsAlive(t.Source)).ToList())
        {
            Free(t);
            targets.Remove(t.Source.InstanceId);
        }
    }

    /// <summary>Frees every framebuffer (the window is closing).</summary>
    public static void ReleaseAll()
    {
        foreach (var t in targets.Values)
        {
            Free(t);
        }

        targets.Clear();
    }

    private static void Free(Target t)
    {
        // Unloading the framebuffer also deletes the depth buffer attached to it.
        Rlgl.UnloadTexture(t.Gpu.Texture.Id);
        Rlgl.UnloadFramebuffer(t.Gpu.Id);
    }
}
