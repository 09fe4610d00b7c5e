namespace Engine.UI;

/// <summary>A button was pressed over the object.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    /// <summary>Receives the event.</summary>
    void OnPointerDown(PointerEventData eventData);
}
