namespace Engine.UI;

/// <summary>A button was pressed and released over the same object.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    /// <summary>Receives the event.</summary>
    void OnPointerClick(PointerEventData eventData);
}
