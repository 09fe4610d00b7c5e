namespace Engine;

/// <summary>
/// Base of textures. <see cref="Version"/> changes whenever the pixels or the sampling settings change,
/// so a renderer keeps its GPU copy until the number it uploaded differs.
/// </summary>
public abstract class Texture : AssetObject
{
    private FilterMode filterMode = FilterMode.Bilinear;
    private TextureWrapMode wrapMode = TextureWrapMode.Clamp;

    /// <summary>Width in pixels.</summary>
    public abstract int Width { get; }

    /// <summary>Height in pixels.</summary>
    public abstract int Height { get; }

    /// <summary>Sampling between texels.</summary>
    public FilterMode FilterMode
    {
        get => filterMode;
        set
        {
            if (filterMode != value)
            {
                filterMode = value;
                MarkChanged();
            }
        }
    }

    /// <summary>Sampling outside 0..1.</summary>
    public TextureWrapMode WrapMode
    {
        get => wrapMode;
        set
        {
            if (wrapMode != value)
            {
                wrapMode = value;
                MarkChanged();
            }
        }
    }

    /// <summary>Raised by every change a renderer must re-upload for.</summary>
    public int Version { get; private set; } = 1;

    /// <summary>The size of one texel in uv units (1/width, 1/height).</summary>
    public Vector2 TexelSize => new(Width == 0 ? 0f : 1f / Width, Height == 0 ? 0f : 1f / Height);

    /// <summary>Tells renderers that their copy is stale.</summary>
    protected void MarkChanged()
    {
        Version++;
        Rendering.FrameChanges.Mark();
    }
}
