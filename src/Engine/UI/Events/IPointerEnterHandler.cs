namespace Engine.UI;

/// <summary>The pointer moved onto the object or one of its children.</summary>
public interface IPointerEnterHandler : IEventSystemHandler
{
    /// <summary>Receives the event.</summary>
    void OnPointerEnter(PointerEventData eventData);
}
