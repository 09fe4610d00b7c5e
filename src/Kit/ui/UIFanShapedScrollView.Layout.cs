/*
 * Ties the view to the canvas layout cycle and owns the pool of item objects. Enabling registers
 * it for a rebuild, and the PostLayout phase records the bounds and sets m_bHasRebuiltLayout,
 * which EnsureLayoutHasRebuilt consults before input or movement is handled. UpdateTemplate
 * empties the pool and hands over to UpdateItems, which adds the missing copies and ends in a
 * forced UpdateRadian.
 */
using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

public partial class UIFanShapedScrollView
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
        // Makes the next enable wait for a fresh layout. The rotation itself is not reset, so the
        // view comes back where it was.
        m_bHasRebuiltLayout = false;
        base.OnDisable();
    }

    protected override void OnRectTransformDimensionsChange()
    {
        m_bounds = GetBounds();
        // Does nothing while the view is inactive; the bounds above are refreshed either way.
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
            m_bounds = GetBounds();
            UpdatePrevData();
            m_bHasRebuiltLayout = true;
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
        UpdateRadian(false);
    }

    protected virtual void SetDirtyCaching()
    {
        if (!IsActive())
        {
            return;
        }

        // Unlike SetDirty, this also queues Rebuild, so the cached data and bounds are taken
        // again.
        CanvasUpdates.RegisterCanvasElementForLayoutRebuild(this);
        LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
        UpdateRadian(false);
    }

    /// <summary>Brings the canvases up to date at once when the view has not been laid out since it was enabled.</summary>
    protected virtual void EnsureLayoutHasRebuilt() => ArcScrollMotion.EnsureLayoutHasRebuilt(m_bHasRebuiltLayout);

    protected virtual void UpdateBounds() => m_bounds = GetBounds();

    /// <summary>The view rectangle's box in its own space.</summary>
    protected virtual Bounds GetBounds() => ArcScrollMotion.LocalBounds(rectTransform, m_corners);

    /// <summary>Throws the pool away and builds it again from the template.</summary>
    protected virtual void UpdateTemplate()
    {
        if (!EngineObject.IsAlive(m_template))
        {
            return;
        }

        m_listSortChilds.Clear();
        m_dicChilds.Clear();
        for (var i = m_listChilds.Count - 1; i >= 0; i--)
        {
            // Destroys the objects while the list still holds their records; clearing it first
            // would leave the copies in the scene.
            m_listChilds[i].Destroy();
        }

        m_listChilds.Clear();
        m_bInited = true;
        m_template!.SceneObject.SetActive(false);
        UpdateItems();
    }

    /// <summary>Grows the pool to the current slot count (it never shrinks here) and places every item.</summary>
    protected virtual void UpdateItems()
    {
        if (!EngineObject.IsAlive(m_template))
        {
            return;
        }

        // With 30 degree spacing and 100 entries the pool grows to 12; with 5 entries it stops at
        // 5.
        while (m_listChilds.Count < maxNumItems)
        {
            var copy = EngineObject.Instantiate(m_template!.SceneObject);
            copy.Transform.SetParent(Transform, worldPositionStays: false);
            copy.Transform.LocalPosition = Vector3.Zero;
            copy.Transform.LocalScale = Vector3.One;
            // The count before adding serves as the slot key, so keys run 0, 1, 2 without gaps, as
            // the lookup in UpdateRadian expects.
            var info = new ItemInfo(copy.Transform as RectTransform, m_listChilds.Count);
            m_listChilds.Add(info);
            m_listSortChilds.Add(info);
            m_dicChilds[info.initIndex] = info;
        }

        UpdateRadian(true);
    }
}
