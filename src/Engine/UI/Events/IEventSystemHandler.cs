namespace Engine.UI;

/// <summary>Marker of every component interface the event system delivers to.</summary>
public interface IEventSystemHandler
{
}
