namespace Engine.UI;

/// <summary>An event with two arguments and code-added listeners; see <see cref="UIEvent"/> for the rules.</summary>
[Serializable]
public class UIEvent<T0, T1>
{
    [NonSerialized]
    private readonly ListenerList<Action<T0, T1>> listeners = new();

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T0, T1> call) => listeners.Add(call);

    public void RemoveListener(Action<T0, T1> call) => listeners.Remove(call);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener with the arguments.</summary>
    public void Invoke(T0 arg0, T1 arg1)
    {
        foreach (var l in listeners.Snapshot())
        {
            try
            {
                l(arg0, arg1);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
