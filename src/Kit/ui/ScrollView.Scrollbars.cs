/*
 * Works out when the list needs its scrollbars, makes room for them and keeps their handles in
 * step with the content. UpdateCachedData runs before layout and stores the bar sizes and expand
 * flags that the two SetLayout passes read; the horizontal pass fits the viewport, and the
 * vertical pass then fits the bars. UpdateScrollbars sets handle size and value after layout and
 * while scrolling, and UpdateScrollbarVisibility switches the bar objects on or off. The bounds
 * fields are shared with the scrolling code, so they are measured again once the viewport has been
 * resized.
 */
using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

public partial class ScrollView
{
    // Outside play mode every bar shows, so the screen can be laid out with them.
    private bool hScrollingNeeded => !AppFacts.IsPlaying || m_ContentBounds.size.x > m_ViewBounds.size.x + 0.01f;

    /// <summary>
    /// The 0.01 margin absorbs rounding: content 300.005 high in a view of 300 gets no bar.
    /// </summary>
    private bool vScrollingNeeded => !AppFacts.IsPlaying || m_ContentBounds.size.y > m_ViewBounds.size.y + 0.01f;

    /// <summary>
    /// Negative layout values are ignored by the layout system, so the list asks for no size of its
    /// own.
    /// </summary>
    public virtual float MinWidth => -1f;

    public virtual float PreferredWidth => -1f;

    public virtual float FlexibleWidth => -1f;

    public virtual float MinHeight => -1f;

    public virtual float PreferredHeight => -1f;

    public virtual float FlexibleHeight => -1f;

    public virtual int LayoutPriority => -1;

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }

    /// <summary>Gives the viewport its full rectangle, then takes room from it for the bars that expand into it.</summary>
    public virtual void SetLayoutHorizontal()
    {
        m_Tracker.Clear();
        var view = viewRect;
        if (m_HSliderExpand || m_VSliderExpand)
        {
            m_Tracker.Add(this, view, DrivenTransformProperties.Anchors | DrivenTransformProperties.SizeDelta | DrivenTransformProperties.AnchoredPosition);
            view.AnchorMin = Vector2.Zero;
            view.AnchorMax = Vector2.One;
            view.SizeDelta = Vector2.Zero;
            view.AnchoredPosition = Vector2.Zero;
            // The content may depend on the viewport's width, so it is laid out at full size
            // before the checks below compare bounds.
            RebuildContentLayout();
            RecomputeBounds();
        }

        if (m_VSliderExpand && vScrollingNeeded)
        {
            // With stretched anchors a negative size delta is room taken away: a bar 20 wide with
            // spacing -3 leaves the view 17 narrower. The content is laid out again because less
            // width can make it taller.
            view.SizeDelta = new Vector2(-(m_VSliderWidth + m_VerticalScrollbarSpacing), view.SizeDelta.y);
            RebuildContentLayout();
            RecomputeBounds();
        }

        if (m_HSliderExpand && hScrollingNeeded)
        {
            // Checked after the vertical bar has taken its width: content 300 wide fits a view of
            // 310, but no longer once that drops to 290.
            view.SizeDelta = new Vector2(view.SizeDelta.x, -(m_HSliderHeight + m_HorizontalScrollbarSpacing));
            RecomputeBounds();
        }

        // The horizontal bar may have made vertical scrolling necessary after the first check.
        if (m_VSliderExpand && vScrollingNeeded && view.SizeDelta.x == 0f && view.SizeDelta.y < 0f)
        {
            // An x of 0 shows that the first check reserved no width, and a negative y that the
            // horizontal bar has taken height since.
            view.SizeDelta = new Vector2(-(m_VSliderWidth + m_VerticalScrollbarSpacing), view.SizeDelta.y);
        }
    }

    public virtual void SetLayoutVertical()
    {
        UpdateScrollbarLayout();
        RecomputeBounds();
    }

    private void RebuildContentLayout()
    {
        if (m_Content is not null)
        {
            LayoutRebuilder.ForceRebuildLayoutImmediate(m_Content);
        }
    }

    private void RecomputeBounds()
    {
        var view = viewRect.Rect;
        m_ViewBounds = new Bounds(ToVector3(view.center), ToVector3(view.size));
        m_ContentBounds = GetBounds();
    }

    private void UpdateScrollbars(Vector2 offset)
    {
        if (m_HorizontalScrollbar is not null)
        {
            // The handle shows the visible share of the content and shrinks as the content is
            // pulled past an edge: a view of 200 over content of 800 gives 0.25, and 0.2 with an
            // offset of 40. Empty content fills the bar.
            m_HorizontalScrollbar.Size = m_ContentBounds.size.x > 0f
                ? Mathx.Clamp01((m_ViewBounds.size.x - MathF.Abs(offset.x)) / m_ContentBounds.size.x)
                : 1f;
            m_HorizontalScrollbar.Value = horizontalNormalizedPosition;
        }

        if (m_VerticalScrollbar is not null)
        {
            m_VerticalScrollbar.Size = m_ContentBounds.size.y > 0f
                ? Mathx.Clamp01((m_ViewBounds.size.y - MathF.Abs(offset.y)) / m_ContentBounds.size.y)
                : 1f;
            m_VerticalScrollbar.Value = verticalNormalizedPosition;
        }
    }

    private void UpdateScrollbarVisibility()
    {
        UpdateOneScrollbarVisibility(vScrollingNeeded, m_MotionType == MotionType.Vertical, m_VerticalScrollbarVisibility, m_VerticalScrollbar);
        UpdateOneScrollbarVisibility(hScrollingNeeded, m_MotionType == MotionType.Horizontal, m_HorizontalScrollbarVisibility, m_HorizontalScrollbar);
    }

    private static void UpdateOneScrollbarVisibility(bool xScrollingNeeded, bool xAxisEnabled, ScrollbarVisibility scrollbarVisibility, Scrollbar? scrollbar)
    {
        if (scrollbar is null)
        {
            return;
        }

        // A permanent bar follows the motion axis whatever the content size, so it stays hidden on
        // the axis that does not scroll. The other two modes follow overflow alone.
        var wanted = scrollbarVisibility == ScrollbarVisibility.Permanent ? xAxisEnabled : xScrollingNeeded;
        if (scrollbar.SceneObject.ActiveSelf != wanted)
        {
            scrollbar.SceneObject.SetActive(wanted);
        }
    }

    private void UpdateScrollbarLayout()
    {
        if (m_VSliderExpand && m_HorizontalScrollbar is not null && m_HorizontalScrollbarRect is not null)
        {
            var bar = m_HorizontalScrollbarRect;
            m_Tracker.Add(this, bar, DrivenTransformProperties.AnchorMinX | DrivenTransformProperties.AnchorMaxX | DrivenTransformProperties.SizeDeltaX | DrivenTransformProperties.AnchoredPositionX);
            bar.AnchorMin = new Vector2(0f, bar.AnchorMin.y);
            bar.AnchorMax = new Vector2(1f, bar.AnchorMax.y);
            bar.AnchoredPosition = new Vector2(0f, bar.AnchoredPosition.y);
            // Stretched from edge to edge, the horizontal bar gives up the vertical bar's width
            // plus spacing while that bar is needed.
            bar.SizeDelta = vScrollingNeeded
                ? new Vector2(-(m_VSliderWidth + m_VerticalScrollbarSpacing), bar.SizeDelta.y)
                : new Vector2(0f, bar.SizeDelta.y);
        }

        if (m_HSliderExpand && m_VerticalScrollbar is not null && m_VerticalScrollbarRect is not null)
        {
            var bar = m_VerticalScrollbarRect;
            m_Tracker.Add(this, bar, DrivenTransformProperties.AnchorMinY | DrivenTransformProperties.AnchorMaxY | DrivenTransformProperties.SizeDeltaY | DrivenTransformProperties.AnchoredPositionY);
            bar.AnchorMin = new Vector2(bar.AnchorMin.x, 0f);
            bar.AnchorMax = new Vector2(bar.AnchorMax.x, 1f);
            bar.AnchoredPosition = new Vector2(bar.AnchoredPosition.x, 0f);
            bar.SizeDelta = hScrollingNeeded
                ? new Vector2(bar.SizeDelta.x, -(m_HSliderHeight + m_HorizontalScrollbarSpacing))
                : new Vector2(bar.SizeDelta.x, 0f);
        }
    }

    private void UpdateCachedData()
    {
        var transform = Transform;
        m_HorizontalScrollbarRect = m_HorizontalScrollbar is null ? null : (RectTransform)m_HorizontalScrollbar.Transform;
        m_VerticalScrollbarRect = m_VerticalScrollbar is null ? null : (RectTransform)m_VerticalScrollbar.Transform;

        // Resizing the viewport for a bar only makes sense when they share a parent: the view's own object.
        var viewIsChild = viewRect.Parent == transform;
        // A missing bar counts as a child, so a list with a single bar can still expand.
        var hScrollbarIsChild = m_HorizontalScrollbarRect is null || m_HorizontalScrollbarRect.Parent == transform;
        var vScrollbarIsChild = m_VerticalScrollbarRect is null || m_VerticalScrollbarRect.Parent == transform;
        var allAreChildren = viewIsChild && hScrollbarIsChild && vScrollbarIsChild;

        // One bar or viewport under another parent turns expansion off for both. The same happens
        // when the view falls back to its own rectangle, which is not its own child.
        m_HSliderExpand = allAreChildren && m_HorizontalScrollbarRect is not null && m_HorizontalScrollbarVisibility == ScrollbarVisibility.AutoHideAndExpandViewport;
        m_VSliderExpand = allAreChildren && m_VerticalScrollbarRect is not null && m_VerticalScrollbarVisibility == ScrollbarVisibility.AutoHideAndExpandViewport;
        m_HSliderHeight = m_HorizontalScrollbarRect is null ? 0f : m_HorizontalScrollbarRect.Rect.height;
        m_VSliderWidth = m_VerticalScrollbarRect is null ? 0f : m_VerticalScrollbarRect.Rect.width;
    }
}
