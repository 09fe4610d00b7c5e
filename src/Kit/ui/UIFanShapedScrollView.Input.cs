/*
 * Turns drags, wheel input and leftover speed into the view's rotation, m_fCurrRadian, in radians.
 * The drag and scroll handlers change the rotation and place the items at once; LateUpdate then
 * coasts, springs back or clamps while no drag is running, and tracks the speed during one. Set
 * the rotation before calling UpdateRadian(bool), because that call places the items from the
 * stored value.
 */
using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

public partial class UIFanShapedScrollView
{
    /// <summary>Inertia, the elastic return and clamping, once per frame after the updates.</summary>
    protected override void LateUpdate()
    {
        if (!m_bInited)
        {
            // Without a living template this returns with m_bInited still false, so the build is
            // tried again next frame.
            UpdateTemplate();
        }

        EnsureLayoutHasRebuilt();
        var dt = ArcScrollMotion.DeltaTime(m_bIgnoreTimeScale);
        var offset = CalculateOffset(0f);
        if (!m_bDragging)
        {
            if (offset != 0f || m_fVelocity != 0f)
            {
                var r = m_fCurrRadian;
                if (offset != 0f && m_movementType == ScrollMovementType.Elastic)
                {
                    // After a wheel event the pull back is three times slower, for example 0.3
                    // instead of 0.1, so it fights the wheel less.
                    var smoothTime = m_bScrolling ? m_fElasticity * 3f : m_fElasticity;
                    r = Mathx.SmoothDamp(r, r + offset, ref m_fVelocity, smoothTime, float.PositiveInfinity, dt);
                    if (MathF.Abs(m_fVelocity) < 0.01f)
                    {
                        m_fVelocity = 0f;
                    }
                }
                else if (m_bInertia)
                {
                    ArcScrollMotion.Decelerate(ref m_fVelocity, m_fDecelerationRate, dt);

                    r += m_fVelocity * dt;
                }
                else
                {
                    m_fVelocity = 0f;
                }

                if (m_movementType == ScrollMovementType.Clamped)
                {
                    // CalculateOffset adds its argument to the current rotation, so passing the
                    // difference makes it test r itself.
                    r += CalculateOffset(r - m_fCurrRadian);
                }

                SetRadian(r);
                UpdateRadian(false);
            }
        }
        else if (m_bInertia)
        {
            // Compares with the rotation of the previous frame, so it has to run before
            // UpdatePrevData overwrites that value.
            ArcScrollMotion.TrackDragVelocity(ref m_fVelocity, m_fCurrRadian, m_fPrevRadian, dt);
        }

        UpdatePrevData();
        m_bScrolling = false;
    }

    RectTransform IArcDragTarget.DragRect => rectTransform;

    float IArcDragTarget.CurrentRadian => m_fCurrRadian;

    /// <summary>
    /// Returned by reference, like the members below, so code holding the interface can write
    /// straight into this view's fields.
    /// </summary>
    ref float IArcDragTarget.Velocity => ref m_fVelocity;

    ref bool IArcDragTarget.Dragging => ref m_bDragging;

    ref Vector2 IArcDragTarget.PointerStartCursor => ref m_v2PointerStartLocalCursor;

    ref float IArcDragTarget.PointerStartRadian => ref m_fPointerStartRadian;

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => ArcDrag.InitializePotentialDrag(this, eventData);

    public virtual void OnBeginDrag(PointerEventData eventData) => ArcDrag.BeginDrag(this, eventData);

    public virtual void OnEndDrag(PointerEventData eventData) => ArcDrag.EndDrag(this, eventData);

    public virtual void OnDrag(PointerEventData eventData)
    {
        // Positive when the pointer went anticlockwise about the centre.
        if (!ArcDrag.TryDragAngle(this, eventData, m_v2Center, out var angle))
        {
            return;
        }

        // Counted from the rotation at the start of the drag, not from the last event, so rounding
        // does not build up. With sensitivity 1, a 30 degree sweep adds about 0.524 radians.
        var r = m_fPointerStartRadian + (angle * Deg2Rad * m_fDragSensitivity);
        if (m_movementType == ScrollMovementType.Clamped)
        {
            r += CalculateOffset(r - m_fCurrRadian);
        }

        SetRadian(r);
        UpdateRadian(false);
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActive())
        {
            return;
        }

        EnsureLayoutHasRebuilt();
        // Measured about the view's own origin, not the arc's centre.
        if (!ArcDrag.TryScrollAngle(this, eventData, out var angle))
        {
            return;
        }

        var d = angle * Deg2Rad * m_fScrollSensitivity;
        if (eventData.IsScrolling())
        {
            m_bScrolling = true;
        }

        if (m_movementType == ScrollMovementType.Clamped)
        {
            // Here d is already relative to the current rotation, so it is passed as it is.
            d += CalculateOffset(d);
        }

        AddRadian(d);
        UpdateRadian(false);
    }
}
