namespace Engine.UI;

/// <summary>An event with three arguments and code-added listeners; see <see cref="UIEvent"/> for the rules.</summary>
[Serializable]
public class UIEvent<T0, T1, T2>
{
    [NonSerialized]
    private readonly ListenerList<Action<T0, T1, T2>> listeners = new();

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T0, T1, T2> call) => listeners.Add(call);

    public void RemoveListener(Action<T0, T1, T2> call) => listeners.Remove(call);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener with the arguments.</summary>
    public void Invoke(T0 arg0, T1 arg1, T2 arg2)
    {
        foreach (var l in listeners.Snapshot())
        {
            try
            {
                l(arg0, arg1, arg2);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
