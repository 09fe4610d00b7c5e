/*
 * Turns the ring from pointer and wheel events and lets it coast between them. The handlers change
 * m_fCurrRadian and place the items at once; LateUpdate then measures drag speed against
 * m_fPrevRadian, or applies inertia when nobody is dragging. ArcDrag works on the view's own
 * fields through the IArcDragTarget members.
 */
using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

public partial class UIRoundedScrollView
{
    /// <summary>Drag speed while dragging, coasting with inertia afterwards; once per frame after the updates.</summary>
    protected override void LateUpdate()
    {
        EnsureLayoutHasRebuilt();
        var dt = ArcScrollMotion.DeltaTime(m_bIgnoreTimeScale);
        if (m_bDragging)
        {
            if (m_bInertia)
            {
                ArcScrollMotion.TrackDragVelocity(ref m_fVelocity, m_fCurrRadian, m_fPrevRadian, dt);
            }
        }
        else if (!m_bScrolling && m_fVelocity != 0f)
        {
            if (m_bInertia)
            {
                // Speed is reduced before it is applied, so the step already uses the slowed
                // value.
                ArcScrollMotion.Decelerate(ref m_fVelocity, m_fDecelerationRate, dt);

                AddRadian(dt * m_fVelocity);
            }
            else
            {
                // With inertia off, leftover speed is dropped instead of moving the ring.
                m_fVelocity = 0f;
            }

            UpdateRadian();
        }

        // Has to come after the rotation changes, so that the next drag measurement covers one
        // frame only.
        UpdatePrevData();
        m_bScrolling = false;
    }

    RectTransform IArcDragTarget.DragRect => rectTransform;

    float IArcDragTarget.CurrentRadian => m_fCurrRadian;

    /// <summary>
    /// Returned by reference, so a write through the interface lands in the field itself.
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
        // Positive when the pointer went anticlockwise about the view's origin.
        if (!ArcDrag.TryDragAngle(this, eventData, Vector2.Zero, out var angle))
        {
            return;
        }

        // Counts from the rotation stored for the drag's start, not the current one, so repeated
        // events don't add up. At sensitivity 1, 30 degrees turn the ring by about 0.524 radians.
        SetRadian(m_fPointerStartRadian + (angle * Deg2Rad * m_fDragSensitivity));
        UpdateRadian();
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActive())
        {
            return;
        }

        EnsureLayoutHasRebuilt();
        if (!ArcDrag.TryScrollAngle(this, eventData, out var angle))
        {
            return;
        }

        if (eventData.IsScrolling())
        {
            // A wheel step stops any coasting; the next after-frame step applies no inertia.
            m_bScrolling = true;
            m_fVelocity = 0f;
        }

        // Relative, unlike a drag: each event adds to the current rotation. An angle of 1 at the
        // default sensitivity of 10 turns it 10 degrees.
        AddRadian(angle * Deg2Rad * m_fScrollSensitivity);
        UpdateRadian();
    }
}
