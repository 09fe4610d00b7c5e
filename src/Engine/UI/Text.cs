using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A plain label drawn from a font asset's atlas at its font size. Its mesh has one quad per character of
/// <see cref="Content"/>, newline characters included (zero-size quads), so effects can address
/// characters by quad index.
/// </summary>
[AddComponentMenu("UI/Legacy/Text")]
public class Text : FontGraphic
{
    [SerializeField]
    private string text = string.Empty;

    [SerializeField]
    private int fontSize = 14;

    [SerializeField]
    private TextAnchor alignment = TextAnchor.UpperLeft;

    [SerializeField]
    private float lineSpacing = 1f;

    [SerializeField]
    private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;

    [SerializeField]
    private VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;

    /// <summary>The text shown.</summary>
    public virtual string Content
    {
        get => text;
        set => SetField(ref text, value ?? string.Empty, affectsLayout: true);
    }

    /// <summary>Size of the text in UI units (the height the font's point size maps to).</summary>
    public int FontSize
    {
        get => fontSize;
        set => SetField(ref fontSize, value, affectsLayout: true);
    }

    /// <summary>Placement of the text block in the rectangle.</summary>
    public TextAnchor Alignment
    {
        get => alignment;
        set => SetField(ref alignment, value);
    }

    /// <summary>Multiplier of the font's line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => SetField(ref lineSpacing, value, affectsLayout: true);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set => SetField(ref horizontalOverflow, value, affectsLayout: true);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => verticalOverflow;
        set => SetField(ref verticalOverflow, value);
    }

    /// <summary>Width of the text on one line per paragraph (no wrapping).</summary>
    public float PreferredWidth => font is null ? 0f : TextLayout.Measure(text, float.PositiveInfinity, Settings()).x;

    /// <summary>Height of the text wrapped at the rectangle's width.</summary>
    public float PreferredHeight => font is null
        ? 0f
        : TextLayout.Measure(text, horizontalOverflow == HorizontalWrapMode.Wrap ? RectTransform.Rect.width : float.PositiveInfinity, Settings()).y;

    /// <inheritdoc/>
    public override Material DefaultMaterial => font is not null ? FontMaterials.DefaultFor(font) : base.DefaultMaterial;

    /// <inheritdoc/>
    protected override void OnPopulateMesh(MeshBuilder builder)
    {
        builder.Clear();
        if (font is null)
        {
            return;
        }

        font.AddCharacters(text);
        TextLayout.Build(builder, text, GetPixelAdjustedRect(), Color, Settings());
    }

    private TextLayout.Settings Settings() => new(font!, fontSize, alignment, lineSpacing,
        horizontalOverflow == HorizontalWrapMode.Wrap, verticalOverflow == VerticalWrapMode.Truncate);
}
