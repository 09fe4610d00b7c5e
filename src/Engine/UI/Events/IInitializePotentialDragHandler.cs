namespace Engine.UI;

/// <summary>A press landed on an object that can be dragged; sent before the drag threshold is passed.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    /// <summary>Receives the event.</summary>
    void OnInitializePotentialDrag(PointerEventData eventData);
}
