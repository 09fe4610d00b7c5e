namespace Engine.UI;

/// <summary>The submit key was pressed while the object is selected.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    /// <summary>Receives the event.</summary>
    void OnSubmit(BaseEventData eventData);
}
