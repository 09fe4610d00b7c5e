namespace Engine.UI;

/// <summary>The button pressed over the object was released (wherever the pointer is).</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    /// <summary>Receives the event.</summary>
    void OnPointerUp(PointerEventData eventData);
}
