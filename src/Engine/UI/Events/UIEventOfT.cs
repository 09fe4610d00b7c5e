namespace Engine.UI;

/// <summary>An event with one argument and code-added listeners; see <see cref="UIEvent"/> for the rules.</summary>
[Serializable]
public class UIEvent<T>
{
    [NonSerialized]
    private readonly ListenerList<Action<T>> listeners = new();

    /// <summary>Number of listeners.</summary>
    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> call) => listeners.Add(call);

    public void RemoveListener(Action<T> call) => listeners.Remove(call);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener with <paramref name="arg"/>.</summary>
    public void Invoke(T arg)
    {
        foreach (var l in listeners.Snapshot())
        {
            try
            {
                l(arg);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
