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
        var dt = m_bIgnoreTimeScale ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
        if (m_bDragging)
        {
            // A frame without time has no speed to measure; dividing by it would poison the velocity.
            if (m_bInertia && dt > 0f)
            {
                m_fVelocity += Mathx.Clamp01(dt * 10f) * (((m_fCurrRadian - m_fPrevRadian) / dt) - m_fVelocity);
            }
        }
        else if (!m_bScrolling && m_fVelocity != 0f)
        {
            if (m_bInertia)
            {
                m_fVelocity *= MathF.Pow(m_fDecelerationRate, dt);
                if (MathF.Abs(m_fVelocity) < 0.1f)
                {
                    m_fVelocity = 0f;
                }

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

        // A start point that cannot be converted stays at zero; the drag starts anyway.
        m_v2PointerStartLocalCursor = Vector2.Zero;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, eventData.Position, eventData.PressEventCamera, out m_v2PointerStartLocalCursor);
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
