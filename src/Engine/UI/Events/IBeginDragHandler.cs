namespace Engine.UI;

/// <summary>The pointer moved past the drag threshold with the button held.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    /// <summary>Receives the event.</summary>
    void OnBeginDrag(PointerEventData eventData);
}
