using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

public partial class UIFanShapedScrollView
{
    private static readonly Vector3 Back = new(0f, 0f, -1f);

    /// <summary>Inertia, the elastic return and clamping, once per frame after the updates.</summary>
    protected override void LateUpdate()
    {
        if (!m_bInited)
        {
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
                    r += CalculateOffset(r - m_fCurrRadian);
                }

                SetRadian(r);
                UpdateRadian(false);
            }
        }
        else if (m_bInertia)
        {
            ArcScrollMotion.TrackDragVelocity(ref m_fVelocity, m_fCurrRadian, m_fPrevRadian, dt);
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

        // Positive when the pointer went anticlockwise about the centre.
        var angle = VectorExtension.VectorAngle(cursor - m_v2Center, m_v2PointerStartLocalCursor - m_v2Center, Back);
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
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rectTransform, eventData.Position, eventData.EnterEventCamera, out var q))
        {
            return;
        }

        // Measured about the view's own origin, not the arc's centre.
        var angle = VectorExtension.VectorAngle(q + eventData.ScrollDelta, q, Back);
        var d = angle * Deg2Rad * m_fScrollSensitivity;
        if (eventData.IsScrolling())
        {
            m_bScrolling = true;
        }

        if (m_movementType == ScrollMovementType.Clamped)
        {
            d += CalculateOffset(d);
        }

        AddRadian(d);
        UpdateRadian(false);
    }
}
