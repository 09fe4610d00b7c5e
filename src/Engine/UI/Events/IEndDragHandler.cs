namespace Engine.UI;

/// <summary>The button of a drag was released.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    /// <summary>Receives the event.</summary>
    void OnEndDrag(PointerEventData eventData);
}
