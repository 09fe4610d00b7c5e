using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

public partial class UIRoundedScrollView
{
    private static readonly Vector3 Back = new(0f, 0f, -1f);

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
                ArcScrollMotion.Decelerate(ref m_fVelocity, m_fDecelerationRate, dt);

                AddRadian(dt * m_fVelocity);
            }
            else
            {
                m_fVelocity = 0f;
            }

            UpdateRadian();
        }

        UpdatePrevData();
        m_bScrolling = false;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            m_fVelocity = 0f;
        }
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive())
        {
            return;
        }

        m_v2PointerStartLocalCursor = ArcScrollMotion.PressCursor(rectTransform, eventData);
        m_fPointerStartRadian = m_fCurrRadian;
        m_bDragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            m_bDragging = false;
        }
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!m_bDragging || eventData.Button != PointerButton.Left || !IsActive())
        {
            return;
        }

        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, eventData.Position, eventData.PressEventCamera, out var cursor))
        {
            return;
        }

        // Positive when the pointer went anticlockwise about the view's origin.
        var angle = VectorExtension.VectorAngle(cursor, m_v2PointerStartLocalCursor, Back);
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
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, eventData.Position, eventData.EnterEventCamera, out var q))
        {
            return;
        }

        var angle = VectorExtension.VectorAngle(q + eventData.ScrollDelta, q, Back);
        if (eventData.IsScrolling())
        {
            // A wheel step stops any coasting; the next after-frame step applies no inertia.
            m_bScrolling = true;
            m_fVelocity = 0f;
        }

        AddRadian(angle * Deg2Rad * m_fScrollSensitivity);
        UpdateRadian();
    }
}
