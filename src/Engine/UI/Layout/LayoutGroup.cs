namespace Engine.UI;

/// <summary>
/// Base of components that place their children. Before the horizontal input pass the group collects
/// its children that are active in the hierarchy and not ignoring layout; the other passes and the
/// placement use that list. The group drives the position and size of the children it places.
/// </summary>
[DisallowMultipleComponent]
[RequireComponent(typeof(RectTransform))]
[ExecuteInEditMode]
public abstract class LayoutGroup : UIBehaviour, ILayoutElement, ILayoutGroup
{

    [SerializeField]
    private RectOffset padding = new();

    [SerializeField]
    private TextAnchor childAlignment = TextAnchor.UpperLeft;

    private readonly List<RectTransform> rectChildren = new();
    private DrivenRectTransformTracker tracker;
    private Vector2 totalMinSize = Vector2.Zero;
    private Vector2 totalPreferredSize = Vector2.Zero;
    private Vector2 totalFlexibleSize = Vector2.Zero;

    /// <summary>Space kept free inside the group's rectangle.</summary>
    public RectOffset Padding
    {
        get => padding;
        set
        {
            padding = value ?? new RectOffset();
            SetDirty();
        }
    }

    /// <summary>Where the children sit when they do not fill the group.</summary>
    public TextAnchor ChildAlignment
    {
        get => childAlignment;
        set
        {
            if (childAlignment != value)
            {
                childAlignment = value;
                SetDirty();
            }
        }
    }

    /// <summary>The group's rectangle.</summary>
    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The children the group places, as collected by the last horizontal input pass.</summary>
    public IReadOnlyList<RectTransform> RectChildren => rectChildren;

    public virtual float MinWidth => totalMinSize.x;

    public virtual float PreferredWidth => totalPreferredSize.x;

    public virtual float FlexibleWidth => totalFlexibleSize.x;

    public virtual float MinHeight => totalMinSize.y;

    public virtual float PreferredHeight => totalPreferredSize.y;

    public virtual float FlexibleHeight => totalFlexibleSize.y;

    public virtual int LayoutPriority => 0;

    /// <summary>Collects the children to place; subclasses that override call this first.</summary>
    public virtual void CalculateLayoutInputHorizontal()
    {
        rectChildren.Clear();
        var t = RectTransform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            if (t.GetChild(i) is not RectTransform child || !child.SceneObject.ActiveInHierarchy)
            {
                continue;
            }

            if (!IgnoresLayout(child))
            {
                rectChildren.Add(child);
            }
        }

        tracker.Clear();
    }

    public abstract void CalculateLayoutInputVertical();

    public abstract void SetLayoutHorizontal();

    public abstract void SetLayoutVertical();

    /// <summary>The size along an axis that the group's total of <paramref name="axis"/> reports.</summary>
    protected float GetTotalMinSize(int axis) => totalMinSize[axis];

    protected float GetTotalPreferredSize(int axis) => totalPreferredSize[axis];

    protected float GetTotalFlexibleSize(int axis) => totalFlexibleSize[axis];

    /// <summary>Stores what the group reports as its own sizes along <paramref name="axis"/>.</summary>
    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        totalMinSize[axis] = totalMin;
        totalPreferredSize[axis] = totalPreferred;
        totalFlexibleSize[axis] = totalFlexible;
    }

    /// <summary>Where the children start along an axis, given the space they need without padding.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        var required = requiredSpaceWithoutPadding + (axis == 0 ? padding.Horizontal : padding.Vertical);
        var available = RectTransform.Rect.size[axis];
        var surplus = available - required;
        var alignment = GetAlignmentOnAxis(axis);
        return (axis == 0 ? padding.left : padding.top) + surplus * alignment;
    }

    /// <summary>0, 0.5 or 1: the child alignment along an axis (vertically 0 is the top).</summary>
    protected float GetAlignmentOnAxis(int axis)
    {
        var a = (int)childAlignment;
        return axis == 0 ? a % 3 * 0.5f : a / 3 * 0.5f;
    }

    /// <summary>Places a child along an axis at <paramref name="pos"/> from the top-left inner edge, keeping its size.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos)
    {
        tracker.Add(this, rect, axis == 0 ? DrivenTransformProperties.AnchoredPositionX | DrivenTransformProperties.Anchors : DrivenTransformProperties.AnchoredPositionY | DrivenTransformProperties.Anchors);
        var size = rect.Rect.size[axis] * ScaleOn(rect, axis);
        Place(rect, axis, pos, size);
    }

    /// <summary>Places and sizes a child along an axis.</summary>
    protected void SetChildAlongAxis(RectTransform rect, int axis, float pos, float size)
    {
        tracker.Add(this, rect, axis == 0
            ? DrivenTransformProperties.AnchoredPositionX | DrivenTransformProperties.SizeDeltaX | DrivenTransformProperties.Anchors
            : DrivenTransformProperties.AnchoredPositionY | DrivenTransformProperties.SizeDeltaY | DrivenTransformProperties.Anchors);
        var scale = ScaleOn(rect, axis);
        var d = rect.SizeDelta;
        d[axis] = scale == 0f ? size : size / scale;
        if (rect.SizeDelta != d)
        {
            rect.SizeDelta = d;
        }

        Place(rect, axis, pos, size);
    }

    /// <summary>Asks for a layout pass of the group; during layout it is queued for the next update.</summary>
    protected void SetDirty()
    {
        if (IsActive())
        {
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        }
    }

    /// <summary>True when no layout group above drives this one.</summary>
    protected bool IsRootLayoutGroup
    {
        get
        {
            var parent = Transform.Parent;
            return parent is null || parent.SceneObject.GetComponent<ILayoutGroup>() is not Behaviour { IsActiveAndEnabled: true };
        }
    }

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable()
    {
        tracker.Clear();
        if (IsAttached)
        {
            LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        }
    }

    protected internal override void OnRectTransformDimensionsChange()
    {
        if (IsRootLayoutGroup)
        {
            SetDirty();
        }
    }

    protected internal override void OnTransformChildrenChanged() => SetDirty();

    protected internal override void OnDidApplyAnimationProperties() => SetDirty();

    private static bool IgnoresLayout(RectTransform child)
    {
        var components = child.SceneObject.ComponentList;
        for (var i = 0; i < components.Count; i++)
        {
            // A switched-off layout element has no say.
            if (components[i] is not ILayoutIgnorer ignorer || components[i].IsDestroyed || ignorer is Behaviour { IsActiveAndEnabled: false })
            {
                continue;
            }

            if (ignorer.IgnoreLayout)
            {
                return true;
            }
        }

        return false;
    }

    private static float ScaleOn(RectTransform rect, int axis) => axis == 0 ? rect.LocalScale.x : rect.LocalScale.y;

    private static void Place(RectTransform rect, int axis, float pos, float size)
    {
        // Children are anchored to the group's top-left corner; y grows downwards in layout terms.
        var anchor = new Vector2(0f, 1f);
        if (rect.AnchorMin != anchor)
        {
            rect.AnchorMin = anchor;
        }

        if (rect.AnchorMax != anchor)
        {
            rect.AnchorMax = anchor;
        }

        var p = rect.AnchoredPosition;
        p[axis] = axis == 0 ? pos + size * rect.Pivot[axis] : -pos - size * (1f - rect.Pivot[axis]);
        if (rect.AnchoredPosition != p)
        {
            rect.AnchoredPosition = p;
        }
    }
}
