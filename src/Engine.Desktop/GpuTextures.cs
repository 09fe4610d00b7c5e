using Raylib_cs;

namespace Engine.Desktop;

/// <summary>
/// Engine textures as GPU textures, uploaded on first use and again whenever the texture's version
/// changes (new pixels, new sampling settings, a grown font atlas).
/// </summary>
internal sealed class GpuTextures : IDisposable
{
    private readonly Dictionary<int, (Texture Source, Raylib_cs.Texture2D Gpu, int Version)> uploaded = new();

    public int Uploads { get; private set; }

    public unsafe uint IdOf(Texture texture)
    {
        if (texture is Engine.Rendering.RenderTexture target)
        {
            return GpuRenderTargets.ColorId(target);
        }

        if (uploaded.TryGetValue(texture.InstanceId, out var entry) && entry.Version == texture.Version)
        {
            return entry.Gpu.Id;
        }

        if (texture is not Engine.Texture2D t2 || t2.Width == 0 || t2.Height == 0)
        {
            return Rlgl.GetTextureIdDefault();
        }

        var data = t2.RawData;
        Raylib_cs.Texture2D gpu;
        if (uploaded.TryGetValue(texture.InstanceId, out entry) && entry.Gpu.Width == t2.Width && entry.Gpu.Height == t2.Height)
        {
            gpu = entry.Gpu;
            fixed (byte* p = data)
            {
                Raylib.UpdateTexture(gpu, p);
            }
        }
        else
        {
            if (uploaded.TryGetValue(texture.InstanceId, out entry))
            {
                Raylib.UnloadTexture(entry.Gpu);
            }

            fixed (byte* p = data)
            {
                var id = Rlgl.LoadTexture(p, t2.Width, t2.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                gpu = new Raylib_cs.Texture2D { Id = id, Width = t2.Width, Height = t2.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            }
        }

        Raylib.SetTextureFilter(gpu, texture.FilterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(gpu, texture.WrapMode switch
        {
            TextureWrapMode.Repeat => TextureWrap.Repeat,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            _ => TextureWrap.Clamp,
        });
        uploaded[texture.InstanceId] = (texture, gpu, texture.Version);
        Uploads++;
        return gpu.Id;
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
            Raylib.UnloadTexture(uploaded[id].Gpu);
            uploaded.Remove(id);
        }
    }

    public void Dispose()
    {
        foreach (var entry in uploaded.Values)
        {
            Raylib.UnloadTexture(entry.Gpu);
        }

        uploaded.Clear();
    }
}
