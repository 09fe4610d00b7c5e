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
public class RichText : MaskableGraphic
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
    private FontAsset? font;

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

    private Material? instanceMaterial;
    private readonly FontAtlasWatch fontWatch;

    /// <summary>An empty distance-field label.</summary>
    public RichText() => fontWatch = new FontAtlasWatch(this);

    /// <summary>The font asset.</summary>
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

    /// <summary>Width of the text without wrapping.</summary>
    public float PreferredWidth => font is null ? 0f : TextLayout.Measure(text, float.PositiveInfinity, Settings()).x;

    /// <summary>Height of the text wrapped at the rectangle's width.</summary>
    public float PreferredHeight => font is null ? 0f : TextLayout.Measure(text, enableWordWrapping ? RectTransform.Rect.width : float.PositiveInfinity, Settings()).y;

    /// <inheritdoc/>
    public override Material Material
    {
        get => FontSharedMaterial ?? base.Material;
        set => FontSharedMaterial = value;
    }

    /// <inheritdoc/>
    public override Texture MainTexture => font is not null ? font.Atlas : base.MainTexture;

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

    internal override void OnDestroyedInternal()
    {
        base.OnDestroyedInternal();
        if (IsAlive(instanceMaterial))
        {
            instanceMaterial!.Release();
        }

        instanceMaterial = null;
    }

    private TextLayout.Settings Settings() => new(font!, fontSize, alignment, lineSpacing, enableWordWrapping, false);
}
