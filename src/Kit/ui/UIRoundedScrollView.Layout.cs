using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

public partial class UIRoundedScrollView
{
    protected override void OnEnable()
    {
        base.OnEnable();
        CanvasUpdates.RegisterCanvasElementForLayoutRebuild(this);
        SetDirty();
    }

    protected override void OnDisable()
    {
        CanvasUpdates.UnRegisterCanvasElementForRebuild(this);
        m_fVelocity = 0f;
        m_bDragging = false;
        m_bScrolling = false;
        m_bHasRebuiltLayout = false;
        base.OnDisable();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        UpdateBounds();
        SetDirty();
    }

    public virtual void Rebuild(CanvasUpdate phase)
    {
        if (phase == CanvasUpdate.Prelayout)
        {
            UpdateCachedData();
        }
        else if (phase == CanvasUpdate.PostLayout)
        {
            var before = m_bounds.size;
            UpdateBounds();
            UpdatePrevData();
            m_bHasRebuiltLayout = true;
            // Items are otherwise placed only when the ring turns: a view that got its size while it heard nothing
            // of it (switched off, or before its first layout) would keep them piled at its centre.
            if (m_bounds.size != before)
            {
                UpdateRadian();
            }
        }
    }

    public virtual void LayoutComplete()
    {
    }

    public virtual void GraphicUpdateComplete()
    {
    }

    protected virtual void SetDirty()
    {
        if (!IsActive())
        {
            return;
        }

        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
        UpdateDeltaRadian();
        UpdateRadian();
    }

    protected virtual void SetDirtyCaching()
    {
        if (!IsActive())
        {
            return;
        }

        CanvasUpdates.RegisterCanvasElementForLayoutRebuild(this);
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
        UpdateDeltaRadian();
        UpdateRadian();
    }

    /// <summary>Brings the canvases up to date at once when the view has not been laid out since it was enabled.</summary>
    protected virtual void EnsureLayoutHasRebuilt() => ArcScrollMotion.EnsureLayoutHasRebuilt(m_bHasRebuiltLayout);

    protected virtual void UpdateBounds() => m_bounds = GetBounds();

    /// <summary>The view rectangle's box in its own space; its size is the ellipse's width and height.</summary>
    protected virtual Bounds GetBounds() => ArcScrollMotion.LocalBounds(rectTransform, m_corners);
}
