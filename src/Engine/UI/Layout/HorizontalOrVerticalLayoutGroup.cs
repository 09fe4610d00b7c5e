namespace Engine.UI;

/// <summary>
/// Places the children one after another along one axis with spacing, and across the other axis each
/// in the full inner size. With child control on, children are sized from their layout sizes: minimum
/// sizes first, growing towards preferred sizes as room allows, then the rest shared by flexibility.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [SerializeField]
    private float spacing;

    [SerializeField]
    private bool childForceExpandWidth = true;

    [SerializeField]
    private bool childForceExpandHeight = true;

    [SerializeField]
    private bool childControlWidth;

    [SerializeField]
    private bool childControlHeight;

    // Child sizes read while working out the group's sizes, per axis, reused for placing in the same pass.
    private readonly ChildSizes[] measured = [new(), new()];

    private sealed class ChildSizes
    {
        public float[] Min = [];
        public float[] Preferred = [];
        public float[] Flexible = [];
        public int Count;
        public int Pass;
    }

    /// <summary>Gap between neighbouring children.</summary>
    public float Spacing { get => spacing; set => Set(ref spacing, value); }

    /// <summary>Children share surplus width even without flexibility of their own.</summary>
    public bool ChildForceExpandWidth { get => childForceExpandWidth; set => Set(ref childForceExpandWidth, value); }

    /// <summary>Children share surplus height even without flexibility of their own.</summary>
    public bool ChildForceExpandHeight { get => childForceExpandHeight; set => Set(ref childForceExpandHeight, value); }

    /// <summary>The group sets the children's widths (else it only positions them).</summary>
    public bool ChildControlWidth { get => childControlWidth; set => Set(ref childControlWidth, value); }

    /// <summary>The group sets the children's heights (else it only positions them).</summary>
    public bool ChildControlHeight { get => childControlHeight; set => Set(ref childControlHeight, value); }

    /// <summary>Works out the group's sizes along <paramref name="axis"/> from its children.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float combinedPadding = axis == 0 ? Padding.Horizontal : Padding.Vertical;
        var totalMin = combinedPadding;
        var totalPreferred = combinedPadding;
        var totalFlexible = 0f;
        var alongOtherAxis = isVertical ^ (axis == 1);
        var children = RectChildren;
        var keep = measured[axis];
        keep.Pass = LayoutRebuilder.CurrentPass;
        keep.Count = children.Count;
        if (keep.Min.Length < children.Count)
        {
            var n = Math.Max(children.Count, keep.Min.Length * 2);
            keep.Min = new float[n];
            keep.Preferred = new float[n];
            keep.Flexible = new float[n];
        }

        for (var i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, out var min, out var preferred, out var flexible);
            keep.Min[i] = min;
            keep.Preferred[i] = preferred;
            keep.Flexible[i] = flexible;
            if (alongOtherAxis)
            {
                totalMin = MathF.Max(min + combinedPadding, totalMin);
                totalPreferred = MathF.Max(preferred + combinedPadding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + spacing;
                totalPreferred += preferred + spacing;
                totalFlexible += flexible;
            }
        }

        if (!alongOtherAxis && children.Count > 0)
        {
            totalMin -= spacing;
            totalPreferred -= spacing;
        }

        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    /// <summary>Places (and with child control, sizes) the children along <paramref name="axis"/>.</summary>
    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        var size = RectTransform.Rect.size[axis];
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var alongOtherAxis = isVertical ^ (axis == 1);
        var alignment = GetAlignmentOnAxis(axis);
        var children = RectChildren;
        if (alongOtherAxis)
        {
            var inner = size - (axis == 0 ? Padding.Horizontal : Padding.Vertical);
            for (var i = 0; i < children.Count; i++)
            {
                var child = children[i];
                MeasuredSizes(child, i, axis, out var min, out var preferred, out var flexible);
                var required = Mathx.Clamp(inner, min, flexible > 0f ? size : preferred);
                var start = GetStartOffset(axis, required);
                if (controlSize)
                {
                    SetChildAlongAxis(child, axis, start, required);
                }
                else
                {
                    SetChildAlongAxis(child, axis, start + (required - child.SizeDelta[axis]) * alignment);
                }
            }

            return;
        }

        float pos = axis == 0 ? Padding.left : Padding.top;
        var flexibleMultiplier = 0f;
        var surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            if (GetTotalFlexibleSize(axis) == 0f)
            {
                pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? Padding.Horizontal : Padding.Vertical));
            }
            else
            {
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
            }
        }

        var minToPreferred = 0f;
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
        {
            minToPreferred = Mathx.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        }

        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            MeasuredSizes(child, i, axis, out var min, out var preferred, out var flexible);
            var childSize = Mathx.Lerp(min, preferred, minToPreferred) + flexible * flexibleMultiplier;
            if (controlSize)
            {
                SetChildAlongAxis(child, axis, pos, childSize);
            }
            else
            {
                SetChildAlongAxis(child, axis, pos + (childSize - child.SizeDelta[axis]) * alignment);
            }

            pos += childSize + spacing;
        }
    }

    /// <summary>The sizes read for child <paramref name="i"/> earlier in this pass, else read now.</summary>
    private void MeasuredSizes(RectTransform child, int i, int axis, out float min, out float preferred, out float flexible)
    {
        var keep = measured[axis];
        if (keep.Pass != 0 && keep.Pass == LayoutRebuilder.CurrentPass && keep.Count == RectChildren.Count)
        {
            min = keep.Min[i];
            preferred = keep.Preferred[i];
            flexible = keep.Flexible[i];
            return;
        }

        GetChildSizes(child, axis, out min, out preferred, out flexible);
    }

    private void GetChildSizes(RectTransform child, int axis, out float min, out float preferred, out float flexible)
    {
        var controlSize = axis == 0 ? childControlWidth : childControlHeight;
        var forceExpand = axis == 0 ? childForceExpandWidth : childForceExpandHeight;
        if (controlSize)
        {
            LayoutUtility.GetSizes(child, axis, out min, out preferred, out flexible);
        }
        else
        {
            min = child.SizeDelta[axis];
            preferred = min;
            flexible = 0f;
        }

        if (forceExpand)
        {
            flexible = MathF.Max(flexible, 1f);
        }
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetDirty();
        }
    }
}
