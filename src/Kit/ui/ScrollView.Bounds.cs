/*
 * Measures the view and the content as boxes in the view's local space and turns them into scroll
 * fractions, placements and edge corrections. UpdateBounds refreshes the shared m_ViewBounds and
 * m_ContentBounds from the live transforms, and the normalized positions call it before they read
 * them. CalculateOffset works on the boxes as last measured, so a caller runs UpdateBounds first.
 * Without a content, its box is empty and setting a position moves nothing.
 */
using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

public partial class ScrollView
{
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            // The axes are set in turn; the second call measures again and so starts from where
            // the first left the content.
            SetNormalizedPosition(value.x, 0);
            SetNormalizedPosition(value.y, 1);
        }
    }

    /// <summary>0 with the content's left edge at the view's, 1 with its right edge there.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            // UpdateBounds has already grown a small content to the view's size, so nothing is
            // hidden here and the division below would be by zero; the answer is one of the two
            // ends.
            if (m_ContentBounds.size.x <= m_ViewBounds.size.x)
            {
                return m_ViewBounds.min.x > m_ContentBounds.min.x ? 1f : 0f;
            }

            // With the view from 0 to 100 and the content from -50 to 250 this is (0 + 50) / (300
            // - 100) = 0.25.
            return (m_ViewBounds.min.x - m_ContentBounds.min.x) / (m_ContentBounds.size.x - m_ViewBounds.size.x);
        }

        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 with the content's bottom edge at the view's, 1 with its top edge there.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            UpdateBounds();
            if (m_ContentBounds.size.y <= m_ViewBounds.size.y)
            {
                return m_ViewBounds.min.y > m_ContentBounds.min.y ? 1f : 0f;
            }

            return (m_ViewBounds.min.y - m_ContentBounds.min.y) / (m_ContentBounds.size.y - m_ViewBounds.size.y);
        }

        set => SetNormalizedPosition(value, 1);
    }

    private void SetHorizontalNormalizedPosition(float value) => SetNormalizedPosition(value, 0);

    private void SetVerticalNormalizedPosition(float value) => SetNormalizedPosition(value, 1);

    /// <summary>
    /// Works backwards from the fraction to the place the content's low edge must have, then shifts
    /// the content by the difference. The value is not clamped: 1.5 puts the content past its edge.
    /// </summary>
    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        EnsureLayoutHasRebuilt();
        UpdateBounds();
        if (m_Content is null)
        {
            return;
        }

        // A value of 0.25 with 200 hidden units puts the content's low edge 50 units below the
        // view's.
        var hiddenLength = m_ContentBounds.size[axis] - m_ViewBounds.size[axis];
        var contentBoundsMinPosition = m_ViewBounds.min[axis] - (value * hiddenLength);
        var localPosition = m_Content.LocalPosition;
        // The shift is measured in view space but added to a local position, so it relies on the
        // content's parent having the view's scale and axes.
        var newLocalPosition = localPosition[axis] + contentBoundsMinPosition - m_ContentBounds.min[axis];
        // Shifts up to 0.01 are ignored, which also leaves the velocity alone. A real jump drops
        // the speed on its own axis, or the content would coast on from the new place.
        if (MathF.Abs(localPosition[axis] - newLocalPosition) > 0.01f)
        {
            localPosition[axis] = newLocalPosition;
            m_Content.LocalPosition = localPosition;
            var velocity = motion.Velocity;
            velocity[axis] = 0f;
            motion.Velocity = velocity;
            UpdateBounds();
        }
    }

    /// <summary>
    /// Must run again after the content or the view has moved, because the boxes are copies that do
    /// not follow the transforms.
    /// </summary>
    protected internal void UpdateBounds()
    {
        var view = viewRect.Rect;
        m_ViewBounds = new Bounds(ToVector3(view.center), ToVector3(view.size));
        m_ContentBounds = GetBounds();
        if (m_Content is null)
        {
            return;
        }

        var contentSize = m_ContentBounds.size;
        var contentPos = m_ContentBounds.center;
        var contentPivot = m_Content.Pivot;
        AdjustBounds(ref m_ViewBounds, ref contentPivot, ref contentSize, ref contentPos);
        m_ContentBounds.size = contentSize;
        m_ContentBounds.center = contentPos;
    }

    // A content smaller than the view is treated as view-sized, grown away from its pivot, so it never
    // counts as past an edge it cannot fill.
    internal static void AdjustBounds(ref Bounds viewBounds, ref Vector2 contentPivot, ref Vector3 contentSize, ref Vector3 contentPos)
    {
        // A content 100 high in a view of 400, with its pivot at the top (1), has an excess of
        // 300: the centre drops by 300 * 0.5 = 150 and the height becomes 400, so the top edge
        // stays where it was.
        var excess = viewBounds.size - contentSize;
        if (excess.x > 0f)
        {
            contentPos.x -= excess.x * (contentPivot.x - 0.5f);
            contentSize.x = viewBounds.size.x;
        }

        if (excess.y > 0f)
        {
            contentPos.y -= excess.y * (contentPivot.y - 0.5f);
            contentSize.y = viewBounds.size.y;
        }
    }

    private Bounds GetBounds()
    {
        if (m_Content is null)
        {
            return default;
        }

        m_Content.GetWorldCorners(m_Corners);
        var viewWorldToLocalMatrix = viewRect.WorldToLocalMatrix;
        return InternalGetBounds(m_Corners, ref viewWorldToLocalMatrix);
    }

    /// <summary>
    /// Brings the four corners into view space and boxes them, so a rotated or scaled content still
    /// gets an axis-aligned box in the view's units.
    /// </summary>
    internal static Bounds InternalGetBounds(Vector3[] corners, ref Matrix4x4 viewWorldToLocalMatrix)
    {
        // Starting from the opposite extremes lets the first corner replace both values.
        var vMin = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var vMax = new Vector3(float.MinValue, float.MinValue, float.MinValue);
        for (var j = 0; j < 4; j++)
        {
            var v = viewWorldToLocalMatrix.MultiplyPoint3x4(corners[j]);
            vMin = Vector3.Min(v, vMin);
            vMax = Vector3.Max(v, vMax);
        }

        var bounds = new Bounds(vMin, Vector3.Zero);
        bounds.Encapsulate(vMax);
        return bounds;
    }

    internal Bounds ViewBounds => m_ViewBounds;

    /// <summary>
    /// Gives the correction for a move that has not been made yet; a zero delta asks how far the
    /// content is out of place now.
    /// </summary>
    internal Vector2 CalculateOffset(Vector2 delta) =>
        InternalCalculateOffset(ref m_ViewBounds, ref m_ContentBounds, m_MotionType == MotionType.Horizontal, m_MotionType == MotionType.Vertical, m_MovementType, ref delta);

    /// <summary>How far the content, moved by <paramref name="delta"/>, must go back to stay inside the view's edges.</summary>
    internal static Vector2 InternalCalculateOffset(ref Bounds viewBounds, ref Bounds contentBounds, bool horizontal, bool vertical, MovementType movementType, ref Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted)
        {
            return offset;
        }

        Vector2 min = contentBounds.min;
        Vector2 max = contentBounds.max;
        if (horizontal)
        {
            min.x += delta.x;
            max.x += delta.x;
            // A view from 0 to 100 and a content from 0 to 300 moved by 20 leave a gap on the
            // left, so the offset is -20. With a content at least as large as the view, only one
            // of the two edges can show a gap.
            if (min.x > viewBounds.min.x)
            {
                offset.x = viewBounds.min.x - min.x;
            }
            else if (max.x < viewBounds.max.x)
            {
                offset.x = viewBounds.max.x - max.x;
            }
        }

        if (vertical)
        {
            min.y += delta.y;
            max.y += delta.y;
            if (max.y < viewBounds.max.y)
            {
                offset.y = viewBounds.max.y - max.y;
            }
            else if (min.y > viewBounds.min.y)
            {
                offset.y = viewBounds.min.y - min.y;
            }
        }

        return offset;
    }

    private static Vector3 ToVector3(Vector2 v) => new(v.x, v.y, 0f);
}
