namespace Engine.UI;

/// <summary>The wheel turned over the object.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    /// <summary>Receives the event.</summary>
    void OnScroll(PointerEventData eventData);
}
