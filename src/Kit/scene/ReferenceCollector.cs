using Engine;

namespace DuzeRuv;

/// <summary>
/// Named references to the parts of an object tree, set up when a screen or effect is authored, so that code
/// fetches them by key instead of by path. The lookup table is built when the stored data has been loaded.
/// </summary>
public class ReferenceCollector : DuzeRuvBehaviour, ISerializationCallbackReceiver
{
    public List<ReferenceCollectorData> m_listReference = new();

    private readonly Dictionary<string, EngineObject?> m_dictObject = new();

    /// <summary>The object stored under <paramref name="key"/> as T; T's empty value when there is none.</summary>
    /// <exception cref="InvalidCastException">The stored object is not a T.</exception>
    public virtual T? Get<T>(string key)
    {
        var obj = Get(key, typeof(T));
        return obj is null ? default : (T)(object)obj;
    }

    /// <summary>The object stored under <paramref name="key"/>, or null; <paramref name="type"/> is not consulted.</summary>
    public virtual EngineObject? Get(string key, Type type) => GetObject(key);

    /// <summary>The component of T on the scene object stored under <paramref name="key"/>, as T.</summary>
    /// <exception cref="InvalidCastException">The component found is not a T.</exception>
    public virtual T? GetComponent<T>(string key)
    {
        var component = GetComponent(key, typeof(T));
        return component is null ? default : (T)(object)component;
    }

    /// <summary>
    /// The component of <paramref name="type"/> on the scene object stored under <paramref name="key"/>; null when
    /// the key is absent or names a component or an asset rather than a scene object.
    /// </summary>
    public virtual Component? GetComponent(string key, Type type) =>
        GetObject(key) is SceneObject so ? so.GetComponent(type) : null;

    /// <summary>
    /// The object stored under <paramref name="key"/>, or null. A destroyed object reads as null, as it would
    /// through any other reference.
    /// </summary>
    public virtual EngineObject? GetObject(string key) =>
        m_dictObject.TryGetValue(key, out var obj) && EngineObject.IsAlive(obj) ? obj : null;

    /// <summary>Whether the key was loaded, whatever its object.</summary>
    public virtual bool HasReference(string key) => m_dictObject.ContainsKey(key);

    /// <summary>Whether the key was loaded and its object is present.</summary>
    public virtual bool HasObject(string key) => m_dictObject.TryGetValue(key, out var obj) && EngineObject.IsAlive(obj);

    /// <summary>Sorts the list by key; the lookup table keeps what was loaded until the next load.</summary>
    public virtual void SortReference() => m_listReference.Sort(new ReferenceCollectorDataComparer());

    /// <summary>
    /// The first descendant of <paramref name="parent"/> named <paramref name="findName"/>, depth first in child
    /// order (a child before its children, a child's whole subtree before its next sibling); parent itself is not
    /// tested.
    /// </summary>
    public Transform? FindChild(Transform parent, string findName)
    {
        if (parent is null)
        {
            return null;
        }

        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (string.Equals(child.SceneObject.Name, findName, StringComparison.Ordinal))
            {
                return child;
            }

            if (FindChild(child, findName) is { } found)
            {
                return found;
            }
        }

        return null;
    }

    void ISerializationCallbackReceiver.OnBeforeSerialize()
    {
    }

    // The first entry of a repeated key wins.
    void ISerializationCallbackReceiver.OnAfterDeserialize()
    {
        m_dictObject.Clear();
        foreach (var data in m_listReference)
        {
            if (data is not null && data.key is not null && !m_dictObject.ContainsKey(data.key))
            {
                m_dictObject.Add(data.key, data.obj);
            }
        }
    }
}
