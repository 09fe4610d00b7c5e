namespace Engine.UI;

/// <summary>The object became the current selection.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    /// <summary>Receives the event.</summary>
    void OnSelect(BaseEventData eventData);
}
