using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A distance-field label: glyphs from a distance-field font asset, drawn with the font's shared
/// material (or another shared material set on the label). Outline and underlay come from that
/// material: floats "_OutlineWidth", "_UnderlayOffsetX/Y", "_UnderlayDilate", "_UnderlaySoftness",
/// colours "_OutlineColor", "_UnderlayColor", keywords "OUTLINE_ON", "UNDERLAY_ON". Its mesh has one
/// quad per character, like the plain label.
/// </summary>
[AddComponentMenu("UI/Rich Text")]
public class RichText : FontGraphic
{
    /// <summary>The distance-field shader with outline and underlay support.</summary>
    public const string OutlineShaderName = FontAsset.DistanceFieldShader;

    /// <summary>The plain distance-field shader (face only).</summary>
    public const string PlainShaderName = "UI/DistanceFieldText Plain";

    public const string OutlineWidthProperty = "_OutlineWidth";
    public const string OutlineColorProperty = "_OutlineColor";
    public const string UnderlayColorProperty = "_UnderlayColor";
    public const string UnderlayOffsetXProperty = "_UnderlayOffsetX";
    public const string UnderlayOffsetYProperty = "_UnderlayOffsetY";
    public const string UnderlayDilateProperty = "_UnderlayDilate";
    public const string UnderlaySoftnessProperty = "_UnderlaySoftness";
    public const string OutlineKeyword = "OUTLINE_ON";
    public const string UnderlayKeyword = "UNDERLAY_ON";

    [SerializeField]
    private Material? fontSharedMaterial;

    [SerializeField]
    private string text = string.Empty;

    [SerializeField]
    private float fontSize = 36f;

    [SerializeField]
    private TextAnchor alignment = TextAnchor.UpperLeft;

    [SerializeField]
    private float lineSpacing = 1f;

    [SerializeField]
    private bool enableWordWrapping = true;

    // Not saved: templates made before tags existed stay as they were, and every label reads tags.
    private bool richText = true;

    private int maxVisibleCharacters = -1;
    private readonly System.Text.StringBuilder visibleBuilder = new();
    private readonly List<CharStyle> styles = new();
    private string? parsedFrom;
    private Color32 parsedColor;
    private float parsedSize;
    private string visibleText = string.Empty;

    private Material? instanceMaterial;
    /// <summary>The shared material drawn with: the one set on the label, else the font's default material.</summary>
    public Material? FontSharedMaterial
    {
        get => IsAlive(fontSharedMaterial) ? fontSharedMaterial : font is null ? null : FontMaterials.DefaultFor(font);
        set
        {
            if (fontSharedMaterial == value)
            {
                return;
            }

            if (IsAlive(instanceMaterial) && value != instanceMaterial)
            {
                instanceMaterial!.Release();
                instanceMaterial = null;
            }

            fontSharedMaterial = value;
            SetMaterialDirty();
        }
    }

    /// <summary>
    /// A per-label copy of the shared material, made on first use and drawn from then on; the label
    /// releases it when it is destroyed or when a shared material is set again.
    /// </summary>
    public Material? FontMaterial
    {
        get
        {
            var shared = FontSharedMaterial;
            if (shared is null)
            {
                return null;
            }

            if (!IsAlive(instanceMaterial))
            {
                instanceMaterial = shared.CreateInstance(this);
                fontSharedMaterial = instanceMaterial;
                SetMaterialDirty();
            }

            return instanceMaterial;
        }
    }

    /// <summary>The text shown.</summary>
    public virtual string Content
    {
        get => text;
        set => SetField(ref text, value ?? string.Empty, affectsLayout: true);
    }

    public float FontSize
    {
        get => fontSize;
        set => SetField(ref fontSize, value, affectsLayout: true);
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set => SetField(ref alignment, value);
    }

    public float LineSpacing
    {
        get => lineSpacing;
        set => SetField(ref lineSpacing, value, affectsLayout: true);
    }

    /// <summary>Break lines at the rectangle's width.</summary>
    public bool EnableWordWrapping
    {
        get => enableWordWrapping;
        set => SetField(ref enableWordWrapping, value, affectsLayout: true);
    }

    /// <summary>Reads tags in <see cref="Content"/> (bold, italic, colour, size and the rest); off shows them as typed.</summary>
    public bool RichTextEnabled
    {
        get => richText;
        set => SetField(ref richText, value, affectsLayout: true);
    }

    /// <summary>
    /// Characters (of <see cref="VisibleText"/>) drawn; the rest keep their place and quads but draw nothing.
    /// Negative shows all. A typewriter counts with it, so it can never cut a tag.
    /// </summary>
    public int MaxVisibleCharacters
    {
        get => maxVisibleCharacters;
        set => SetField(ref maxVisibleCharacters, value);
    }

    /// <summary>The text as shown: <see cref="Content"/> without its tags. Quad k of the mesh is its character k.</summary>
    public string VisibleText
    {
        get
        {
            Parse();
            return visibleText;
        }
    }

    /// <summary>The style of every character of <see cref="VisibleText"/>.</summary>
    public IReadOnlyList<CharStyle> CharacterStyles
    {
        get
        {
            Parse();
            return styles;
        }
    }

    /// <summary>Width of the text without wrapping.</summary>
    public float PreferredWidth => font is null ? 0f : TextLayout.Measure(VisibleText, float.PositiveInfinity, Settings()).x;

    /// <summary>Height of the text wrapped at the rectangle's width.</summary>
    public float PreferredHeight => font is null ? 0f : TextLayout.Measure(VisibleText, enableWordWrapping ? RectTransform.Rect.width : float.PositiveInfinity, Settings()).y;

    /// <inheritdoc/>
    public override Material Material
    {
        get => FontSharedMaterial ?? base.Material;
        set => FontSharedMaterial = value;
    }

    /// <inheritdoc/>
    protected override void OnPopulateMesh(MeshBuilder builder)
    {
        builder.Clear();
        if (font is null)
        {
            return;
        }

        var shown = VisibleText;
        font.AddCharacters(shown);
        TextLayout.Build(builder, shown, GetPixelAdjustedRect(), Color, Settings());
    }

    internal override void OnDestroyedInternal()
    {
        base.OnDestroyedInternal();
        if (IsAlive(instanceMaterial))
        {
            instanceMaterial!.Release();
        }

        instanceMaterial = null;
    }

    private TextLayout.Settings Settings() => new(font!, fontSize, alignment, lineSpacing, enableWordWrapping, false)
    {
        Styles = richText ? styles : null,
        VisibleCount = maxVisibleCharacters < 0 ? int.MaxValue : maxVisibleCharacters,
    };

    // Parsed again only when the text, the colour or the size changed since the last time.
    private void Parse()
    {
        Color32 color = Color;
        if (!richText)
        {
            visibleText = text;
            styles.Clear();
            parsedFrom = null;
            return;
        }

        if (ReferenceEquals(parsedFrom, text) && parsedColor.Equals(color) && parsedSize == fontSize)
        {
            return;
        }

        TextMarkup.Parse(text, color, fontSize, visibleBuilder, styles);
        visibleText = visibleBuilder.Length == text.Length ? text : visibleBuilder.ToString();
        parsedFrom = text;
        parsedColor = color;
        parsedSize = fontSize;
    }
}
