namespace Engine.UI;

/// <summary>
/// Keeps a label's mesh in step with its font's atlas while the label is active and enabled: a glyph added
/// for any label can grow the atlas and move every uv in it.
/// </summary>
internal sealed class FontAtlasWatch
{
    private readonly Graphic label;
    private FontAsset? watched;

    public FontAtlasWatch(Graphic label) => this.label = label;

    /// <summary>Watches <paramref name="font"/> instead of the font watched so far (nothing when the label is not live).</summary>
    public void Watch(FontAsset? font)
    {
        Unwatch();
        if (font is not null && label.IsActiveAndEnabled)
        {
            font.AddWatch(this);
            watched = font;
        }
    }

    public void Unwatch()
    {
        if (watched is not null)
        {
            watched.RemoveWatch(this);
            watched = null;
        }
    }

    // The atlas can grow while another label rebuilds; this label's uvs are then stale until next frame.
    /// <summary>Place in the watched font's list of watches.</summary>
    internal int Slot { get; set; } = -1;

    internal void AtlasRebuilt()
    {
        if (CanvasUpdates.IsRebuildingGraphics)
        {
            MainThreadQueue.Post(label.SetVerticesDirty);
        }
        else
        {
            label.SetVerticesDirty();
        }
    }
}
