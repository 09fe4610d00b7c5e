using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>What a view that turns about a point keeps for a drag: its rectangle, its rotation and the drag's state.</summary>
internal interface IArcDragTarget
{
    RectTransform DragRect { get; }

    float CurrentRadian { get; }

    ref float Velocity { get; }

    ref bool Dragging { get; }

    ref Vector2 PointerStartCursor { get; }

    ref float PointerStartRadian { get; }

    bool IsActive();
}

/// <summary>
/// The drag of the fan-shaped and the rounded scroll views: a press stops the coasting, a left-button drag records
/// where it began, and each drag event gives the angle the pointer has turned since, about the view's pivot point.
/// What the angle does to the view (clamping, the sensitivity) stays with the view.
/// </summary>
internal static class ArcDrag
{
    private static readonly Vector3 Back = new(0f, 0f, -1f);

    public static void InitializePotentialDrag(IArcDragTarget view, PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            view.Velocity = 0f;
        }
    }

    public static void BeginDrag(IArcDragTarget view, PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !view.IsActive())
        {
            return;
        }

        view.PointerStartCursor = ArcScrollMotion.PressCursor(view.DragRect, eventData);
        view.PointerStartRadian = view.CurrentRadian;
        view.Dragging = true;
    }

    public static void EndDrag(IArcDragTarget view, PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            view.Dragging = false;
        }
    }

    /// <summary>
    /// The signed angle in degrees, positive anticlockwise, that the pointer has turned about <paramref name="pivot"/>
    /// since the drag began; false when the event does not drag the view or its point cannot be converted.
    /// </summary>
    public static bool TryDragAngle(IArcDragTarget view, PointerEventData eventData, Vector2 pivot, out float degrees)
    {
        degrees = 0f;
        if (!view.Dragging || eventData.Button != PointerButton.Left || !view.IsActive())
        {
            return false;
        }

        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(view.DragRect, eventData.Position, eventData.PressEventCamera, out var cursor))
        {
            return false;
        }

        degrees = VectorExtension.VectorAngle(cursor - pivot, view.PointerStartCursor - pivot, Back);
        return true;
    }

    /// <summary>The signed angle in degrees that a wheel step turns, measured about the view's own origin; false off the view.</summary>
    public static bool TryScrollAngle(IArcDragTarget view, PointerEventData eventData, out float degrees)
    {
        degrees = 0f;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(view.DragRect, eventData.Position, eventData.EnterEventCamera, out var q))
        {
            return false;
        }

        degrees = VectorExtension.VectorAngle(q + eventData.ScrollDelta, q, Back);
        return true;
    }
}
