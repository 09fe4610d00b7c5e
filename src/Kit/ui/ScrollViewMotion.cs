/*
 * Turns wheel, drag and elapsed time into content positions. Wheel and drag events move the
 * content at once, while Step, called by the view after each frame's update, handles what takes
 * time: an animated scroll first, otherwise the elastic return and coasting. The two sides share
 * Velocity and Dragging: a drag builds up the speed in Step, and releasing it lets Coast spend
 * that speed. BeginDrag must precede Drag, since drag positions are computed from the start points
 * it records.
 */
using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// How the recycling list's content moves: wheel steps, drags with the rubber band past the edges, coasting
/// with inertia, the elastic return, snapping and animated scrolls. Positions go through the view's
/// <c>SetContentAnchoredPosition</c>, so a view that overrides it still sees every move.
/// </summary>
internal sealed class ScrollViewMotion
{
    /// <summary>
    /// Compared with squared lengths, so a vector shorter than 0.00001 counts as zero.
    /// </summary>
    private const float ZeroSqr = 1e-10f;

    private readonly ScrollView view;
    private readonly ScrollView.AutoScrollState autoScroll = new();
    /// <summary>
    /// Each drag position is computed from these two start points and not from the last one, so
    /// rounding and the rubber band do not add up.
    /// </summary>
    private Vector2 pointerStartLocalCursor = Vector2.Zero;
    private Vector2 contentStartPosition = Vector2.Zero;

    public ScrollViewMotion(ScrollView view) => this.view = view;

    /// <summary>Content units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool Dragging { get; private set; }

    public void Stop() => Velocity = Vector2.Zero;

    public void ScrollTo(Vector2 endPosition, float duration)
    {
        // Clears leftover speed so the content does not coast on from the target once the
        // animation ends.
        Velocity = Vector2.Zero;
        autoScroll.Enable = true;
        autoScroll.Duration = duration;
        autoScroll.StartTime = Clock.UnscaledTime;
        autoScroll.EndScrollPosition = endPosition;
    }

    public void Scroll(PointerEventData eventData)
    {
        if (!view.IsActive())
        {
            return;
        }

        view.EnsureLayoutHasRebuilt();
        view.UpdateBounds();
        var delta = eventData.ScrollDelta;
        // Wheel up is positive, but a vertical list moves towards its top as the content's y
        // falls, so the sign is turned.
        delta.y *= -1f;
        if (view.motionType == ScrollView.MotionType.Vertical)
        {
            // The stronger axis wins, so a sideways gesture still moves a vertical list: (3, 1)
            // scrolls by 3.
            if (MathF.Abs(delta.x) > MathF.Abs(delta.y))
            {
                delta.y = delta.x;
            }

            delta.x = 0f;
        }
        else if (view.motionType == ScrollView.MotionType.Horizontal)
        {
            if (MathF.Abs(delta.y) > MathF.Abs(delta.x))
            {
                delta.x = delta.y;
            }

            delta.y = 0f;
        }

        var content = view.content!;
        var position = content.AnchoredPosition;
        position += delta * view.scrollSensitivity;
        if (view.movementType == ScrollView.MovementType.Clamped)
        {
            // The correction is computed for the planned position, so a step that is too long ends
            // exactly at the edge.
            position += view.CalculateOffset(position - content.AnchoredPosition);
        }

        view.MoveContent(position);
        view.UpdateBounds();
    }

    public void InitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        // Pressing on coasting content stops it, even if no drag follows.
        Velocity = Vector2.Zero;
    }

    public void BeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !view.IsActive())
        {
            return;
        }

        view.UpdateBounds();
        pointerStartLocalCursor = Vector2.Zero;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(view.viewRect, eventData.Position, eventData.PressEventCamera, out pointerStartLocalCursor);
        contentStartPosition = view.content!.AnchoredPosition;
        Dragging = true;
    }

    public void EndDrag(PointerEventData eventData)
    {
        // Unlike BeginDrag this does not ask whether the list is active, so a drag can end after
        // the list has become inactive.
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        Dragging = false;
    }

    public void Drag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !view.IsActive())
        {
            return;
        }

        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(view.viewRect, eventData.Position, eventData.PressEventCamera, out var localCursor))
        {
            return;
        }

        view.UpdateBounds();
        var position = contentStartPosition + (localCursor - pointerStartLocalCursor);
        var offset = view.CalculateOffset(position - view.content!.AnchoredPosition);
        // Brings the content back to the edge; in elastic mode the lines below then give back part
        // of the overshoot.
        position += offset;
        if (view.movementType == ScrollView.MovementType.Elastic)
        {
            var viewSize = view.ViewBounds.size;
            if (offset.x != 0f)
            {
                position.x -= RubberDelta(offset.x, viewSize.x);
            }

            if (offset.y != 0f)
            {
                position.y -= RubberDelta(offset.y, viewSize.y);
            }
        }

        view.MoveContent(position);
    }

    /// <summary>
    /// One after-frame step of <paramref name="deltaTime"/> unscaled seconds: the animated scroll, or else the
    /// elastic return and coasting, then the drag speed measured against <paramref name="previousPosition"/>.
    /// </summary>
    public void Step(Vector2 offset, float deltaTime, Vector2 previousPosition)
    {
        var content = view.content!;
        if (autoScroll.Enable)
        {
            // The tiny minimum avoids 0 / 0 for a zero duration: progress is 0 in the starting
            // frame and 1 in the next.
            var t = Mathx.Clamp01((Clock.UnscaledTime - autoScroll.StartTime) / MathF.Max(autoScroll.Duration, float.Epsilon));
            var e = EaseInOutCubic(0f, 1f, t);
            // Blends from the current position, so each frame covers a share of what is left: with
            // 200 to go and e at 0.5 it moves 100.
            view.MoveContent(Vector2.LerpUnclamped(content.AnchoredPosition, autoScroll.EndScrollPosition, Mathx.Clamp01(e)));
            if ((autoScroll.EndScrollPosition - content.AnchoredPosition).Magnitude <= 1f)
            {
                view.MoveContent(autoScroll.EndScrollPosition);
                autoScroll.Enable = false;
            }
        }
        else if (!Dragging && (!IsZero(offset) || !IsZero(Velocity)))
        {
            // Reached only while the content is moving or past an edge; a list at rest does no
            // work here.
            Coast(offset, deltaTime);
        }

        if (Dragging && view.inertia && deltaTime > 0f)
        {
            var newVelocity = (content.AnchoredPosition - previousPosition) / deltaTime;
            // Eases towards the measured speed to smooth out jitter: at 0.02 seconds a frame it
            // closes a fifth of the gap, from 0 to 100 when the pointer moves at 500.
            Velocity += (newVelocity - Velocity) * Mathx.Clamp01(deltaTime * 10f);
        }
    }

    private void Coast(Vector2 offset, float deltaTime)
    {
        var content = view.content!;
        var position = content.AnchoredPosition;
        if (view.movementType == ScrollView.MovementType.Elastic && !IsZero(offset))
        {
            if (view.autoAttach)
            {
                // Snapping zeroes the velocity, so the content stays put in this frame.
                view.ScrollTo(int.MaxValue, view.attachSnap.Duration);
            }
            else
            {
                var v = Velocity;
                // Elasticity is the smoothing time, and the speed is carried from frame to frame
                // through v.
                position = Vector2.SmoothDamp(position, position + offset, ref v, view.elasticity, Mathx.Infinity, deltaTime);
                Velocity = v;
            }
        }
        else if (view.inertia)
        {
            // The rate is what remains after one second, whatever the frame rate: at 0.135 a speed
            // of 1000 falls to 135.
            Velocity *= MathF.Pow(view.decelerationRate, deltaTime);
            // A squared limit, so coasting ends below about 3.16 units per second.
            if (Velocity.SqrMagnitude < 10f)
            {
                Velocity = Vector2.Zero;
            }

            position += Velocity * deltaTime;
            // With a threshold under that cutoff, such as the default 0.5, the snap starts in the
            // frame where the speed is set to zero.
            if (view.autoAttach && Velocity.Magnitude < view.attachSnap.VelocityThreshold)
            {
                view.ScrollTo(int.MaxValue, view.attachSnap.Duration);
            }
        }
        else
        {
            Velocity = Vector2.Zero;
        }

        if (!IsZero(Velocity))
        {
            if (view.movementType == ScrollView.MovementType.Clamped)
            {
                // Computed again for the planned position, as the offset passed in belongs to the
                // position before this step.
                offset = view.CalculateOffset(position - content.AnchoredPosition);
                position += offset;
            }

            view.MoveContent(position);
        }
    }

    public static bool IsZero(Vector2 v) => v.SqrMagnitude < ZeroSqr;

    /// <summary>
    /// Slow at both ends, with one cubic piece for each half: 0.25 gives 0.0625 and 0.75 gives
    /// 0.9375 between 0 and 1.
    /// </summary>
    private static float EaseInOutCubic(float start, float end, float value)
    {
        value *= 2f;
        if (value < 1f)
        {
            return ((end - start) / 2f * value * value * value) + start;
        }

        value -= 2f;
        return ((end - start) / 2f * ((value * value * value) + 2f)) + start;
    }

    /// <summary>
    /// Resistance grows with the pull and the result stays below the view size: 100 past the edge
    /// of a view of 400 shows as about 48. The sign follows the overshoot.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize) =>
        (1f - (1f / ((MathF.Abs(overStretching) * 0.55f / viewSize) + 1f))) * viewSize * (overStretching >= 0f ? 1f : -1f);
}
