/*
 * Turns wheel, drag and elapsed time into movement of the content along its one motion axis. The
 * pointer handlers move the content at once through SetContentAnchoredPosition and leave
 * m_Dragging and m_Velocity for later. LateUpdate then runs an animated scroll or, when no drag is
 * in progress, Coast. After that it compares the boxes and the position with the previous ones
 * and, on a change, reports the position, has the pool reassign items and rescales them.
 */
using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

public partial class ScrollView
{
    /// <summary>
    /// Compared with squared lengths, so it stands for a distance or speed of 1e-5.
    /// </summary>
    private const float ZeroSqr = 1e-10f;

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActive())
        {
            return;
        }

        EnsureLayoutHasRebuilt();
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // Wheel and content positions count the vertical direction oppositely, so the sign is
        // turned before the axes are compared.
        delta.y *= -1f;
        if (m_MotionType == MotionType.Vertical)
        {
            // The stronger wheel axis drives the motion axis, so a sideways wheel also scrolls a
            // vertical list: (3, -1) becomes (0, 3).
            if (MathF.Abs(delta.x) > MathF.Abs(delta.y))
            {
                delta.y = delta.x;
            }

            delta.x = 0f;
        }
        else if (m_MotionType == MotionType.Horizontal)
        {
            if (MathF.Abs(delta.y) > MathF.Abs(delta.x))
            {
                delta.x = delta.y;
            }

            delta.y = 0f;
        }

        var position = m_Content!.AnchoredPosition;
        position += delta * m_ScrollSensitivity;
        // Only the clamped type is corrected here; an elastic content may overshoot and is brought
        // back by Coast.
        if (m_MovementType == MovementType.Clamped)
        {
            position += CalculateOffset(position - m_Content.AnchoredPosition);
        }

        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        // Pressing stops a coasting content even if no drag follows.
        m_Velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive())
        {
            return;
        }

        UpdateBounds();
        m_PointerStartLocalCursor = Vector2.Zero;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.Position, eventData.PressEventCamera, out m_PointerStartLocalCursor);
        // OnDrag measures from this fixed pair of cursor and content positions, not from the
        // previous event, so rounding does not add up during a drag.
        m_ContentStartPosition = m_Content!.AnchoredPosition;
        m_Dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        // There is no IsActive test, so the flag is also cleared if the view became inactive
        // during the drag. The velocity gathered by LateUpdate remains for Coast.
        m_Dragging = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive())
        {
            return;
        }

        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(viewRect, eventData.Position, eventData.PressEventCamera, out var localCursor))
        {
            return;
        }

        UpdateBounds();
        var position = m_ContentStartPosition + (localCursor - m_PointerStartLocalCursor);
        // The offset covers the move from the present position to the wanted one, because the
        // boxes describe the present position. Adding it puts the content exactly at the edge.
        var offset = CalculateOffset(position - m_Content!.AnchoredPosition);
        position += offset;
        if (m_MovementType == MovementType.Elastic)
        {
            if (offset.x != 0f)
            {
                // Gives back part of the overshoot: 100 units past the edge of a 400-unit view
                // show as about 48.
                position.x -= RubberDelta(offset.x, m_ViewBounds.size.x);
            }

            if (offset.y != 0f)
            {
                position.y -= RubberDelta(offset.y, m_ViewBounds.size.y);
            }
        }

        SetContentAnchoredPosition(position);
    }

    /// <summary>Moves the content along the motion axis only; the other axis keeps its value.</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        var current = m_Content!.AnchoredPosition;
        switch (m_MotionType)
        {
            case MotionType.Horizontal:
                position.y = current.y;
                break;
            case MotionType.Vertical:
                position.x = current.x;
                break;
            default:
                position = current;
                break;
        }

        // Tiny moves are dropped, which avoids needless writes; after a real one the boxes are
        // measured again for the code that follows.
        if ((position - current).SqrMagnitude >= ZeroSqr)
        {
            m_Content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    /// <summary>The after-frame step: animated scrolls, elastic return, inertia, snapping and reporting, on unscaled time.</summary>
    protected override void LateUpdate()
    {
        if (m_Content is null)
        {
            return;
        }

        EnsureLayoutHasRebuilt();
        UpdateBounds();
        var deltaTime = Clock.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        if (autoScrollState.Enable)
        {
            // The lower limit on the duration avoids dividing by zero; with a zero duration the
            // scroll completes as soon as time has passed since its start.
            var t = Mathx.Clamp01((Clock.UnscaledTime - autoScrollState.StartTime) / MathF.Max(autoScrollState.Duration, float.Epsilon));
            var e = EaseInOutCubic(0f, 1f, t);
            // The blend starts from the current position, not from where the scroll began, so it
            // runs ahead of the plain curve: at t = 0.5 it covers half of the distance still left
            // in that one frame.
            SetContentAnchoredPosition(Vector2.LerpUnclamped(m_Content.AnchoredPosition, autoScrollState.EndScrollPosition, Mathx.Clamp01(e)));
            if ((autoScrollState.EndScrollPosition - m_Content.AnchoredPosition).Magnitude <= 1f)
            {
                SetContentAnchoredPosition(autoScrollState.EndScrollPosition);
                autoScrollState.Enable = false;
            }
        }
        else if (!m_Dragging && (!IsZero(offset) || !IsZero(m_Velocity)))
        {
            Coast(offset, deltaTime);
        }

        if (m_Dragging && m_Inertia && deltaTime > 0f)
        {
            // Reads m_PrevPosition, so it must stay ahead of UpdatePrevData. The blend smooths
            // uneven pointer input: a frame of 0.02 s takes over 20 % of the new speed, one of 0.1
            // s or more takes all of it.
            var newVelocity = (m_Content.AnchoredPosition - m_PrevPosition) / deltaTime;
            m_Velocity += (newVelocity - m_Velocity) * Mathx.Clamp01(deltaTime * 10f);
        }

        if (m_ViewBounds != m_PrevViewBounds || m_ContentBounds != m_PrevContentBounds || (m_Content.AnchoredPosition - m_PrevPosition).Magnitude >= 1e-5f)
        {
            UpdateScrollbars(offset);
            m_OnValueChanged.Invoke(new Vector2(horizontalNormalizedPosition, verticalNormalizedPosition));
            UpdatePrevData();
            // Unforced, so items are reassigned only when the leading line has changed; scaling
            // comes afterwards because it needs the items at their new places.
            UpdatePosition(false);
            if (m_ScaleCurve)
            {
                ScaleItems();
            }
        }

        UpdateScrollbarVisibility();
    }

    /// <summary>
    /// Runs for a content that is past an edge or still has speed. The computed position is used
    /// only if speed remains at the end.
    /// </summary>
    private void Coast(Vector2 offset, float deltaTime)
    {
        var position = m_Content!.AnchoredPosition;
        if (m_MovementType == MovementType.Elastic && !IsZero(offset))
        {
            if (m_AutoAttach)
            {
                // Snapping zeroes the velocity, so the content stays put in this frame.
                ScrollTo(int.MaxValue, m_AttachSnap.Duration);
            }
            else
            {
                var v = m_Velocity;
                // SmoothDamp keeps its state in the velocity, which must therefore survive from
                // frame to frame.
                position = Vector2.SmoothDamp(position, position + offset, ref v, m_Elasticity, Mathx.Infinity, deltaTime);
                m_Velocity = v;
            }
        }
        else if (m_Inertia)
        {
            // The power makes the slowdown independent of the frame rate: a rate of 0.25 halves
            // the speed in half a second, however many frames that takes.
            m_Velocity *= MathF.Pow(m_DecelerationRate, deltaTime);
            // The limit is on the squared speed, so anything under about 3.16 units per second
            // stops. A snap threshold below that, such as 0.5, is therefore met in the frame where
            // the speed is cut to zero.
            if (m_Velocity.SqrMagnitude < 10f)
            {
                m_Velocity = Vector2.Zero;
            }

            position += m_Velocity * deltaTime;
            if (m_AutoAttach && m_Velocity.Magnitude < m_AttachSnap.VelocityThreshold)
            {
                ScrollTo(int.MaxValue, m_AttachSnap.Duration);
            }
        }
        else
        {
            m_Velocity = Vector2.Zero;
        }

        if (!IsZero(m_Velocity))
        {
            if (m_MovementType == MovementType.Clamped)
            {
                // Measured after the step was added, so a fast content ends at the edge and not
                // beyond it.
                offset = CalculateOffset(position - m_Content.AnchoredPosition);
                position += offset;
            }

            SetContentAnchoredPosition(position);
        }
    }

    /// <summary>
    /// Scales items by the distance of their centre from the view's local origin, in view lengths:
    /// 100 units away in a 400-unit view reads the curve at 0.25. That origin is the view's pivot,
    /// so the middle of the view counts as zero only with a centred pivot.
    /// </summary>
    private void ScaleItems()
    {
        var viewSize = GetViewSize();
        var toView = viewRect.WorldToLocalMatrix;
        foreach (var item in m_VirtualItems)
        {
            if (!item.active || item.transform is null)
            {
                continue;
            }

            // m_Corners is shared with GetBounds, so it is filled right before it is read.
            item.transform.GetWorldCorners(m_Corners);
            var bounds = InternalGetBounds(m_Corners, ref toView);
            var distance = m_MotionType == MotionType.Horizontal ? MathF.Abs(bounds.center.x) : MathF.Abs(bounds.center.y);
            item.scale = m_ScaleAnimation.Evaluate(distance / viewSize);
        }
    }

    private static bool IsZero(Vector2 v) => v.SqrMagnitude < ZeroSqr;

    private static float EaseInOutCubic(float start, float end, float value)
    {
        // Doubling splits the curve into two cubic halves that meet at 0.5: an input of 0.25 gives
        // 0.0625 and 0.75 gives 0.9375.
        value *= 2f;
        if (value < 1f)
        {
            return ((end - start) / 2f * value * value * value) + start;
        }

        value -= 2f;
        return ((end - start) / 2f * ((value * value * value) + 2f)) + start;
    }

    /// <summary>
    /// The result grows ever more slowly with the overshoot and stays below the view's size; it
    /// carries the sign of the overshoot.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1f))) * viewSize * (overStretching >= 0f ? 1f : -1f);
}
