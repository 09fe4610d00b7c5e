namespace Engine.Rendering;

/// <summary>
/// A texture cameras and blits draw into, with an optional depth buffer (16 or 24 bits; 24 carries a
/// stencil). The GPU copy is made by the renderer on first use and remade whenever <see cref="Texture.Version"/>
/// changes (a new size or depth). Temporary textures come from a pool (<see cref="GetTemporary"/>).
/// </summary>
public sealed partial class RenderTexture : Texture
{
    private int width;
    private int height;
    private int depth;
    private int antiAliasing = 1;

    /// <summary>A texture of the size, with a depth buffer of <paramref name="depthBuffer"/> bits (0, 16 or 24).</summary>
    public RenderTexture(int width, int height, int depthBuffer = 0)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        this.width = width;
        this.height = height;
        depth = NormaliseDepth(depthBuffer);
        Name = "RenderTexture";
    }

    /// <inheritdoc/>
    public override int Width => width;

    /// <inheritdoc/>
    public override int Height => height;

    /// <summary>Depth buffer bits: 0 (none), 16 or 24 (with stencil).</summary>
    public int Depth
    {
        get => depth;
        set
        {
            var d = NormaliseDepth(value);
            if (d != depth)
            {
                depth = d;
                MarkChanged();
            }
        }
    }

    /// <summary>Samples per pixel asked for (kept; drawing is single-sampled).</summary>
    public int AntiAliasing { get => antiAliasing; set => antiAliasing = Math.Max(1, value); }

    /// <summary>True once the renderer has made the GPU copy (or <see cref="Create"/> asked for it).</summary>
    public bool IsCreated { get; private set; }

    /// <summary>True for textures handed out by <see cref="GetTemporary"/>.</summary>
    public bool IsTemporary { get; private set; }

    /// <summary>Gives the texture a new size; its contents are lost.</summary>
    public void SetSize(int newWidth, int newHeight)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(newWidth);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(newHeight);
        if (newWidth != width || newHeight != height)
        {
            width = newWidth;
            height = newHeight;
            MarkChanged();
        }
    }

    /// <summary>Asks for the GPU copy; it is made at the next draw.</summary>
    public bool Create()
    {
        IsCreated = true;
        return true;
    }

    /// <summary>Drops the GPU copy; the next use makes a fresh, cleared one.</summary>
    public void Release()
    {
        IsCreated = false;
        MarkChanged();
    }

    private static int NormaliseDepth(int bits) => bits <= 0 ? 0 : bits <= 16 ? 16 : 24;
}
