/*
 * Converts each pointer event's screen position into the board's local space and passes it to the
 * view, which holds all drag state and ignores moves or ends without a begun drag.
 */
using Engine;
using Engine.UI;

namespace MergeGame.Screens;

/// <summary>Turns pointer events on the board into cell taps and drags for <see cref="BoardView"/>.</summary>
public sealed class BoardInput : Behaviour, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public BoardView? view;

    public void OnPointerClick(PointerEventData eventData)
    {
        // The release that ends a drag must not also count as a tap.
        if (!eventData.Dragging && view is not null && Local(eventData, out var local))
        {
            view.Tap(BoardView.CellAt(local));
        }
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (view is not null && Local(eventData, out var local) && Local(eventData.PressPosition, eventData, out var pressed))
        {
            // The item comes from the pressed cell, since the pointer may already have crossed
            // into a neighbour; the picture starts at the current point.
            view.BeginDrag(BoardView.CellAt(pressed), local);
        }
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (view is not null && Local(eventData, out var local))
        {
            view.DragTo(local);
        }
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        if (view is not null)
        {
            // The result is ignored because EndDrag must run regardless: until it clears the held
            // cell, the view refuses taps and new drags.
            Local(eventData, out var local);
            view.EndDrag(local);
        }
    }

    private bool Local(PointerEventData e, out Vector2 local) => Local(e.Position, e, out local);

    private bool Local(Vector2 screen, PointerEventData e, out Vector2 local) =>
        RectTransformUtility.ScreenPointToLocalPointInRectangle((RectTransform)Transform, screen, e.PressEventCamera, out local);
}
