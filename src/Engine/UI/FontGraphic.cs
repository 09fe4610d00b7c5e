namespace Engine.UI;

/// <summary>
/// What the plain and the distance-field label share: a font asset whose atlas they draw from, and the watch that
/// rebuilds them when glyphs land in that atlas later.
/// </summary>
public abstract class FontGraphic : MaskableGraphic
{
    [SerializeField]
    protected FontAsset? font;

    private readonly FontAtlasWatch fontWatch;

    protected FontGraphic() => fontWatch = new FontAtlasWatch(this);

    /// <summary>The font asset; without one nothing is drawn.</summary>
    public FontAsset? Font
    {
        get => font;
        set
        {
            if (font == value)
            {
                return;
            }

            font = value;
            fontWatch.Watch(font);
            SetAllDirty();
        }
    }

    /// <summary>The font's atlas while there is a font.</summary>
    public override Texture MainTexture => font is not null ? font.Atlas : base.MainTexture;

    protected internal override void OnEnable()
    {
        fontWatch.Watch(font);
        base.OnEnable();
    }

    protected internal override void OnDisable()
    {
        fontWatch.Unwatch();
        base.OnDisable();
    }
}
