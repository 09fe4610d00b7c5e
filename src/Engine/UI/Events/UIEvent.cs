namespace Engine.UI;

/// <summary>
/// An event with listeners added in code. Listeners run in the order added; one added or removed while
/// the event runs takes effect from the next call. A listener that throws is logged and the rest still run.
/// Listeners are not saved with the component.
/// </summary>
[Serializable]
public class UIEvent
{
    [NonSerialized]
    private readonly ListenerList<Action> listeners = new();

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => listeners.Count;

    public void AddListener(Action call) => listeners.Add(call);

    public void RemoveListener(Action call) => listeners.Remove(call);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener.</summary>
    public void Invoke()
    {
        foreach (var l in listeners.Snapshot())
        {
            try
            {
                l();
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
