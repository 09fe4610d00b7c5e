namespace Engine.UI;

/// <summary>The pointer moved during a drag.</summary>
public interface IDragHandler : IEventSystemHandler
{
    /// <summary>Receives the event.</summary>
    void OnDrag(PointerEventData eventData);
}
