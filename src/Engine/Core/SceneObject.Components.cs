namespace Engine;

public sealed partial class SceneObject
{
    /// <summary>Adds a component (and the components it requires); null when the type allows only one and one is there.</summary>
    public T? AddComponent<T>() where T : Component => (T?)AddComponent(typeof(T));

    /// <summary>Adds a component of the given type; see <see cref="AddComponent{T}"/>.</summary>
    public Component? AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        // A new component may draw, or decide pointer hits, from its first frame on.
        Rendering.FrameChanges.Mark();
        if (IsDestroyed)
        {
            Log.Error($"Cannot add {type.Name}: the object is destroyed.");
            return null;
        }

        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            Log.Error($"Cannot add {type.Name} to \"{Name}\": it is not a concrete component type.");
            return null;
        }

        if (typeof(Transform).IsAssignableFrom(type))
        {
            return AddTransformReplacement(type);
        }

        var hooks = HookTable.For(type);
        if (hooks.DisallowMultiple && HasComponentOfDisallowedKind(hooks.DisallowRoot ?? type))
        {
            Log.Warning($"Cannot add {type.Name} to \"{Name}\": the object already has one and may carry only one.");
            return null;
        }

        foreach (var required in hooks.Required)
        {
            if (GetComponent(required) is null && AddComponent(required) is null)
            {
                Log.Error($"Cannot add {type.Name} to \"{Name}\": its required component {required.Name} could not be added.");
                return null;
            }
        }

        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachNew(component);
        return component;
    }

    /// <summary>Attaches a component built elsewhere (the cloner and the loader); hooks run as for AddComponent.</summary>
    internal void AttachNew(Component component)
    {
        components.Add(component);
        component.Attach(this);
        if (ActiveInHierarchy)
        {
            component.RunAwake();
            if (ActiveInHierarchy && !component.IsDestroyed)
            {
                component.RunEnable();
            }
        }
    }

    private Transform AddTransformReplacement(Type type)
    {
        if (Transform.GetType() == type)
        {
            return Transform;
        }

        var replacement = (Transform)Activator.CreateInstance(type, nonPublic: true)!;
        Transform.HandOverTo(replacement);
        ReplaceTransform(replacement);
        replacement.Attach(this);
        if (ActiveInHierarchy)
        {
            replacement.RunAwake();
            replacement.RunEnable();
        }

        return replacement;
    }

    private bool HasComponentOfDisallowedKind(Type root)
    {
        foreach (var c in components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            if (root.IsInstanceOfType(c))
            {
                return true;
            }
        }

        return false;
    }

    internal void RemoveComponentEntry(Component c) => components.Remove(c);

    /// <summary>The first live component of type T on this object.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first live component assignable to <paramref name="type"/>.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
        {
            if (!c.IsDestroyed && type.IsInstanceOfType(c))
            {
                return c;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>All live components of type T on this object.</summary>
    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        CollectOwn(list);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) without allocating a new array.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        CollectOwn(results);
    }

    private void CollectOwn<T>(List<T> list) where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                list.Add(t);
            }
        }
    }

    /// <summary>The first T on this object or below it, depth first; inactive objects only on request.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every T on this object and below it, depth first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every T on this object and below it.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        CollectOwn(list);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.CollectInChildren(list, includeInactive);
        }
    }

    /// <summary>The first T on this object or an ancestor, nearest first.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (!includeInactive && !so.ActiveInHierarchy)
            {
                continue;
            }

            var found = so.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every T on this object and its ancestors, nearest first.</summary>
    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var so = t.SceneObject;
            if (includeInactive || so.ActiveInHierarchy)
            {
                so.CollectOwn(list);
            }
        }

        return list.ToArray();
    }

    /// <summary>
    /// Finds an active object by name in the loaded scenes ("a/b/c" walks down from a root named "a").
    /// </summary>
    public static SceneObject? Find(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        var path = name.TrimStart('/');
        var slash = path.IndexOf('/');
        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                if (root.IsDestroyed)
                {
                    continue;
                }

                SceneObject? found;
                if (slash >= 0)
                {
                    found = root.Name == path[..slash] ? root.Transform.Find(path[(slash + 1)..])?.SceneObject : null;
                    found = found is not null && found.ActiveInHierarchy ? found : null;
                }
                else
                {
                    found = FindActiveByName(root, path);
                }

                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static SceneObject? FindActiveByName(SceneObject node, string name)
    {
        if (!node.ActiveInHierarchy)
        {
            return null;
        }

        if (node.Name == name)
        {
            return node;
        }

        for (var i = 0; i < node.Transform.ChildCount; i++)
        {
            var found = FindActiveByName(node.Transform.GetChild(i).SceneObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every live component of type T in the loaded scenes (inactive objects on request).</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var scene in SceneManager.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                if (!root.IsDestroyed)
                {
                    root.CollectInChildren(list, includeInactive);
                }
            }
        }

        return list.ToArray();
    }

    /// <summary>The first live component of type T in the loaded scenes.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        FindObjectsOfType<T>(includeInactive).FirstOrDefault();
}
