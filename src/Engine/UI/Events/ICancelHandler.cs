namespace Engine.UI;

/// <summary>The cancel key was pressed while the object is selected.</summary>
public interface ICancelHandler : IEventSystemHandler
{
    /// <summary>Receives the event.</summary>
    void OnCancel(BaseEventData eventData);
}
