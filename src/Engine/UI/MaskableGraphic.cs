namespace Engine.UI;

/// <summary>
/// A graphic that takes part in masking: rectangle masks give it a clip rectangle (or cull it when it
/// lies wholly outside), and stencil masks swap its material through the material modifiers.
/// </summary>
public abstract class MaskableGraphic : Graphic
{
    [SerializeField]
    private bool maskable = true;

    private bool hasClipRect;
    private Rect clipRect;
    private bool culled;

    /// <summary>Whether masks above affect this graphic.</summary>
    public bool Maskable
    {
        get => maskable;
        set
        {
            if (maskable != value)
            {
                maskable = value;
                SetMaterialDirty();
                if (!value)
                {
                    SetClipRect(default, false);
                }
            }
        }
    }

    /// <summary>True when a clip rectangle applies.</summary>
    public bool HasClipRect => hasClipRect;

    /// <summary>The clip rectangle in world (canvas) space, when <see cref="HasClipRect"/>.</summary>
    public Rect ClipRect => clipRect;

    /// <summary>True when a mask found the graphic wholly outside its rectangle.</summary>
    public bool IsCulled => culled;

    /// <summary>Called when <see cref="IsCulled"/> changes.</summary>
    public event Action<bool>? CullStateChanged;

    /// <summary>Sets or clears the clip rectangle (world space); masks call this.</summary>
    public virtual void SetClipRect(Rect rect, bool validRect)
    {
        if (hasClipRect == validRect && (!validRect || clipRect == rect))
        {
            return;
        }

        hasClipRect = validRect;
        clipRect = validRect ? rect : default;
        DrawStateChanged();
    }

    /// <summary>Hides or shows the graphic for a mask; a graphic shown again rebuilds its mesh.</summary>
    public virtual void SetCulled(bool value)
    {
        if (culled == value)
        {
            return;
        }

        culled = value;
        CullStateChanged?.Invoke(value);
        if (!value)
        {
            SetVerticesDirty();
        }

        DrawStateChanged();
    }

    /// <summary>Masks above changed (added, removed, switched): the material is chosen again.</summary>
    public virtual void RecalculateMasking() => SetMaterialDirty();

    /// <summary>Rectangle masks above changed: clipping is worked out again on the next update.</summary>
    public virtual void RecalculateClipping() => DrawStateChanged();

    protected internal override void OnDisable()
    {
        base.OnDisable();
        SetClipRect(default, false);
        culled = false;
    }
}
