namespace Engine.UI;

/// <summary>Calls one handler method of <typeparamref name="T"/> with the event data.</summary>
public delegate void EventFunction<in T>(T handler, BaseEventData eventData);
