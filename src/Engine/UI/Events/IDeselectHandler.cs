namespace Engine.UI;

/// <summary>The object stopped being the current selection.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    /// <summary>Receives the event.</summary>
    void OnDeselect(BaseEventData eventData);
}
