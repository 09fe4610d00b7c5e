namespace Engine.UI;

/// <summary>A drag ended over the object.</summary>
public interface IDropHandler : IEventSystemHandler
{
    /// <summary>Receives the event.</summary>
    void OnDrop(PointerEventData eventData);
}
