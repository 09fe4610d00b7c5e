using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// A sprite drawn simple (optionally keeping its aspect or using its own mesh), sliced by its nine-slice
/// border, tiled, or filled horizontally, vertically or radially.
/// </summary>
[AddComponentMenu("UI/Image")]
public partial class Image : MaskableGraphic
{
    [SerializeField]
    private Sprite? sprite;

    [SerializeField]
    private Type type = Type.Simple;

    [SerializeField]
    private bool preserveAspect;

    [SerializeField]
    private bool fillCenter = true;

    [SerializeField]
    private FillMethod fillMethod = FillMethod.Radial360;

    [SerializeField]
    private float fillAmount = 1f;

    [SerializeField]
    private bool fillClockwise = true;

    [SerializeField]
    private int fillOrigin;

    [SerializeField]
    private bool useSpriteMesh;

    [SerializeField]
    private float pixelsPerUnitMultiplier = 1f;

    private Sprite? overrideSprite;

    /// <summary>How the sprite covers the rectangle.</summary>
    public enum Type
    {
        Simple = 0,
        Sliced = 1,
        Tiled = 2,
        Filled = 3,
    }

    /// <summary>How a filled image grows with its fill amount.</summary>
    public enum FillMethod
    {
        Horizontal = 0,
        Vertical = 1,
        Radial90 = 2,
        Radial180 = 3,
        Radial360 = 4,
    }

    /// <summary>Fill origins of <see cref="FillMethod.Horizontal"/>.</summary>
    public enum OriginHorizontal { Left = 0, Right = 1 }

    /// <summary>Fill origins of <see cref="FillMethod.Vertical"/>.</summary>
    public enum OriginVertical { Bottom = 0, Top = 1 }

    /// <summary>Fill origins of <see cref="FillMethod.Radial90"/>.</summary>
    public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }

    /// <summary>Fill origins of <see cref="FillMethod.Radial180"/>.</summary>
    public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }

    /// <summary>Fill origins of <see cref="FillMethod.Radial360"/>.</summary>
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    /// <summary>The sprite drawn.</summary>
    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (sprite == value)
            {
                return;
            }

            sprite = value;
            SetAllDirty();
        }
    }

    /// <summary>A sprite shown instead of <see cref="Sprite"/> while set (button states, say).</summary>
    public Sprite? OverrideSprite
    {
        get => ActiveSprite;
        set
        {
            if (overrideSprite == value)
            {
                return;
            }

            overrideSprite = value;
            SetAllDirty();
        }
    }

    /// <summary>The override sprite when set, else the sprite.</summary>
    public Sprite? ActiveSprite => IsAlive(overrideSprite) ? overrideSprite : IsAlive(sprite) ? sprite : null;

    public Type ImageType { get => type; set => SetField(ref type, value); }

    public bool PreserveAspect { get => preserveAspect; set => SetField(ref preserveAspect, value); }

    /// <summary>Whether sliced and tiled images draw their centre part.</summary>
    public bool FillCenter { get => fillCenter; set => SetField(ref fillCenter, value); }

    public FillMethod Method
    {
        get => fillMethod;
        set
        {
            if (fillMethod != value)
            {
                fillMethod = value;
                fillOrigin = 0;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>Share of the image shown by a filled image, 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => SetField(ref fillAmount, Mathx.Clamp01(value));
    }

    public bool FillClockwise { get => fillClockwise; set => SetField(ref fillClockwise, value); }

    /// <summary>Start edge or corner of the fill; its meaning depends on <see cref="Method"/>.</summary>
    public int FillOrigin { get => fillOrigin; set => SetField(ref fillOrigin, value); }

    /// <summary>Draw a simple image with the sprite's own tight mesh.</summary>
    public bool UseSpriteMesh { get => useSpriteMesh; set => SetField(ref useSpriteMesh, value); }

    public float PixelsPerUnitMultiplier
    {
        get => pixelsPerUnitMultiplier;
        set => SetField(ref pixelsPerUnitMultiplier, MathF.Max(0.01f, value));
    }

    /// <summary>Sprite pixels per UI unit: the sprite's pixels per unit over the canvas's reference pixels per unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            var spritePpu = ActiveSprite?.PixelsPerUnit ?? 100f;
            var reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return spritePpu / reference;
        }
    }

    /// <summary><see cref="PixelsPerUnit"/> times the multiplier: what sliced and tiled drawing divide by.</summary>
    public float MultipliedPixelsPerUnit => PixelsPerUnit * pixelsPerUnitMultiplier;

    /// <summary>True when the active sprite has a nine-slice border.</summary>
    public bool HasBorder => ActiveSprite is { } s && s.Border.SqrMagnitude > 0f;

    /// <inheritdoc/>
    public override Texture MainTexture => ActiveSprite?.Texture ?? Material.MainTexture ?? WhiteTexture;

    /// <summary>Sizes the rectangle to the sprite's size in UI units and collapses the anchors.</summary>
    public override void SetNativeSize()
    {
        var s = ActiveSprite;
        if (s is null)
        {
            return;
        }

        var ppu = PixelsPerUnit;
        RectTransform.AnchorMax = RectTransform.AnchorMin;
        RectTransform.SizeDelta = new Vector2(s.Rect.width / ppu, s.Rect.height / ppu);
        SetAllDirty();
    }
}
