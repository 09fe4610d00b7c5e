namespace Engine.UI;

/// <summary>The pointer left the object and its children.</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    /// <summary>Receives the event.</summary>
    void OnPointerExit(PointerEventData eventData);
}
