namespace Engine.UI;

/// <summary>A navigation key was pressed while the object is selected.</summary>
public interface IMoveHandler : IEventSystemHandler
{
    /// <summary>Receives the event.</summary>
    void OnMove(AxisEventData eventData);
}
