namespace Engine.UI;

/// <summary>What every event carries: the event system that sent it and whether a handler used it up.</summary>
public class BaseEventData
{
    /// <summary>Creates event data for <paramref name="eventSystem"/>.</summary>
    public BaseEventData(EventSystem eventSystem) => EventSystem = eventSystem;

    /// <summary>The event system that sends the event.</summary>
    public EventSystem EventSystem { get; }

    /// <summary>True once a handler called <see cref="Use"/>.</summary>
    public bool Used { get; private set; }

    /// <summary>The event system's current selection.</summary>
    public SceneObject? SelectedObject
    {
        get => EventSystem.CurrentSelectedObject;
        set => EventSystem.SetSelectedObject(value, this);
    }

    /// <summary>Marks the event as used up.</summary>
    public void Use() => Used = true;

    /// <summary>Clears <see cref="Used"/> before the data is sent again.</summary>
    public virtual void Reset() => Used = false;
}
