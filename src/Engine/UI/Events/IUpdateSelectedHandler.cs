namespace Engine.UI;

/// <summary>Sent every frame to the current selection.</summary>
public interface IUpdateSelectedHandler : IEventSystemHandler
{
    /// <summary>Receives the event.</summary>
    void OnUpdateSelected(BaseEventData eventData);
}
