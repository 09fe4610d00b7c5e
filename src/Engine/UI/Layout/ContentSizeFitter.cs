namespace Engine.UI;

/// <summary>Sizes its own rectangle to the minimum or preferred size its layout elements report, per axis.</summary>
[AddComponentMenu("Layout/Content Size Fitter")]
[RequireComponent(typeof(RectTransform))]
[ExecuteInEditMode]
public class ContentSizeFitter : UIBehaviour, ILayoutSelfController
{
    /// <summary>How one axis is fitted.</summary>
    public enum FitMode
    {
        /// <summary>The axis is left alone.</summary>
        Unconstrained = 0,

        /// <summary>The axis takes the minimum size.</summary>
        MinSize = 1,

        /// <summary>The axis takes the preferred size.</summary>
        PreferredSize = 2,
    }

    [SerializeField]
    private FitMode horizontalFit;

    [SerializeField]
    private FitMode verticalFit;

    private DrivenRectTransformTracker tracker;

    /// <summary>How the width is fitted.</summary>
    public FitMode HorizontalFit
    {
        get => horizontalFit;
        set
        {
            if (horizontalFit != value)
            {
                horizontalFit = value;
                SetDirty();
            }
        }
    }

    /// <summary>How the height is fitted.</summary>
    public FitMode VerticalFit
    {
        get => verticalFit;
        set
        {
            if (verticalFit != value)
            {
                verticalFit = value;
                SetDirty();
            }
        }
    }

    private RectTransform Rect => (RectTransform)Transform;

    public virtual void SetLayoutHorizontal()
    {
        tracker.Clear();
        HandleSelfFittingAlongAxis(0);
    }

    public virtual void SetLayoutVertical() => HandleSelfFittingAlongAxis(1);

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable()
    {
        tracker.Clear();
        if (IsAttached)
        {
            LayoutRebuilder.MarkLayoutForRebuild(Rect);
        }
    }

    protected internal override void OnRectTransformDimensionsChange() => SetDirty();

    protected internal override void OnDidApplyAnimationProperties() => SetDirty();

    /// <summary>Asks for a layout pass of this rectangle.</summary>
    protected void SetDirty()
    {
        if (IsActive())
        {
            LayoutRebuilder.MarkLayoutForRebuild(Rect);
        }
    }

    private void HandleSelfFittingAlongAxis(int axis)
    {
        var fit = axis == 0 ? horizontalFit : verticalFit;
        if (fit == FitMode.Unconstrained)
        {
            return;
        }

        tracker.Add(this, Rect, axis == 0 ? DrivenTransformProperties.SizeDeltaX : DrivenTransformProperties.SizeDeltaY);
        var size = fit == FitMode.MinSize ? LayoutUtility.GetMinSize(Rect, axis) : LayoutUtility.GetPreferredSize(Rect, axis);
        Rect.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }
}
