namespace Engine;

/// <summary>
/// A named node of a scene: a transform, an active flag and components. Activation changes run the
/// enable and disable hooks of the whole affected subtree inside the call that caused them.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private string name;

    /// <summary>Creates an active object at the root of the active scene, with the given components.</summary>
    public SceneObject(string name = "New Object", params Type[] componentTypes)
    {
        this.name = name;
        var transformType = componentTypes.FirstOrDefault(t => typeof(Transform).IsAssignableFrom(t)) ?? typeof(Transform);
        Transform = (Transform)Activator.CreateInstance(transformType, nonPublic: true)!;
        components.Add(Transform);
        Transform.Attach(this);
        Scene = SceneManager.ActiveScene;
        Scene.AddRoot(this);
        ActiveInHierarchy = true;
        Transform.RunAwake();
        Transform.RunEnable();
        foreach (var type in componentTypes)
        {
            if (!typeof(Transform).IsAssignableFrom(type))
            {
                AddComponent(type);
            }
        }
    }

    private SceneObject(string name, Type transformType, bool forLoad)
    {
        this.name = name;
        activeSelf = !forLoad;
        Transform = (Transform)Activator.CreateInstance(transformType, nonPublic: true)!;
        components.Add(Transform);
        Transform.Attach(this);
        Scene = SceneManager.ActiveScene;
        Scene.AddRoot(this);
    }

    /// <summary>
    /// An inactive root for loaders and the cloner: components can be attached and filled without
    /// hooks, then <see cref="SetActiveAfterLoad"/> runs creation hooks over the finished tree.
    /// </summary>
    public static SceneObject CreateForLoad(string name, Type? transformType = null)
    {
        transformType ??= typeof(Transform);
        if (!typeof(Transform).IsAssignableFrom(transformType) || transformType.IsAbstract)
        {
            throw new ArgumentException($"{transformType.Name} is not a transform type.", nameof(transformType));
        }

        return new SceneObject(name, transformType, forLoad: true);
    }

    /// <summary>Sets the active flag of an object made by <see cref="CreateForLoad"/> once its data is in place.</summary>
    public void SetActiveAfterLoad(bool active) => SetActive(active);

    /// <summary>Attaches a component made by a loader (no required-component or single-instance checks).</summary>
    public void AttachLoadedComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        AttachNew(component);
    }

    /// <summary>The object's name.</summary>
    public override string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    /// <summary>The object's transform (a rectangle transform for UI objects).</summary>
    public Transform Transform { get; private set; }

    /// <summary>The scene the object belongs to.</summary>
    public Scene Scene { get; internal set; }

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and all its ancestors are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>A layer number (0..31) for cameras' culling masks.</summary>
    public int Layer { get; set; }

    /// <summary>A free-form tag.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>The components in the order they were added; the transform is first.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>The same list for the engine's hot loops (layout, draw lists), read without interface calls.</summary>
    internal List<Component> ComponentList => components;

    /// <summary>Sets the object's own active flag, running hooks of the affected subtree inside the call.</summary>
    public void SetActive(bool value)
    {
        if (IsDestroyed || activeSelf == value)
        {
            return;
        }

        activeSelf = value;
        Rendering.FrameChanges.Mark();
        RefreshActivation();
    }

    /// <summary>Brings this subtree's hierarchy activity in line with its flags and its parent.</summary>
    internal void RefreshActivation()
    {
        var parent = Transform.Parent;
        var shouldBeActive = activeSelf && (parent is null || parent.SceneObject.ActiveInHierarchy);
        if (shouldBeActive == ActiveInHierarchy)
        {
            return;
        }

        if (shouldBeActive)
        {
            Activate();
        }
        else
        {
            Deactivate();
        }
    }

    // Hooks may add, remove or reparent while they run, so activation walks copies of the component and
    // child lists. The copies are rented: switching an object on and off is routine work of a screen.
    private void Activate()
    {
        ActiveInHierarchy = true;
        using (var snapshot = new RentedCopy<Component>(components))
        {
            for (var i = 0; i < snapshot.Count; i++)
            {
                var c = snapshot[i];
                if (!ActiveInHierarchy || IsDestroyed)
                {
                    return;
                }

                if (c.IsDestroyed)
                {
                    continue;
                }

                c.RunAwake();
                if (ActiveInHierarchy)
                {
                    c.RunEnable();
                }
            }
        }

        using var children = Transform.ChildCopy();
        for (var i = 0; i < children.Count; i++)
        {
            if (!ActiveInHierarchy)
            {
                return;
            }

            var child = children[i];
            var so = child.SceneObject;
            if (!so.IsDestroyed && so.activeSelf && !so.ActiveInHierarchy && child.Parent == Transform)
            {
                so.Activate();
            }
        }
    }

    private void Deactivate()
    {
        ActiveInHierarchy = false;
        using (var snapshot = new RentedCopy<Component>(components))
        {
            for (var i = 0; i < snapshot.Count; i++)
            {
                var c = snapshot[i];
                if (ActiveInHierarchy)
                {
                    return;
                }

                if (c.IsDestroyed)
                {
                    continue;
                }

                if (c is Behaviour b)
                {
                    b.StopRoutinesOnDeactivate();
                }

                c.RunDisable();
            }
        }

        using var children = Transform.ChildCopy();
        for (var i = 0; i < children.Count; i++)
        {
            if (ActiveInHierarchy)
            {
                return;
            }

            var child = children[i];
            var so = child.SceneObject;
            if (!so.IsDestroyed && so.ActiveInHierarchy && child.Parent == Transform)
            {
                so.Deactivate();
            }
        }
    }

    /// <summary>Keeps the object (a root) alive when another scene is loaded.</summary>
    public static void DontDestroyOnLoad(SceneObject obj)
    {
        if (!IsAlive(obj))
        {
            return;
        }

        var root = obj.Transform.Root.SceneObject;
        if (root != obj)
        {
            Log.Warning($"DontDestroyOnLoad only works for root objects; \"{obj.Name}\" is kept with its root \"{root.Name}\".");
        }

        SceneManager.MoveToPersistent(root);
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (ActiveInHierarchy)
        {
            Deactivate();
        }

        RunDestroyHooks();
        var parent = Transform.Parent;
        if (parent is not null)
        {
            Transform.DetachFromParentForDestroy();
        }
        else
        {
            Scene.RemoveRoot(this);
        }

        MarkTreeDestroyed();
    }

    private void RunDestroyHooks()
    {
        foreach (var c in components.ToArray())
        {
            if (!c.IsDestroyed && c.IsAwakened)
            {
                c.CallHook(static x => x.OnDestroy());
            }
        }

        foreach (var child in Transform.ChildSnapshot())
        {
            if (!child.SceneObject.IsDestroyed)
            {
                child.SceneObject.RunDestroyHooks();
            }
        }
    }

    private void MarkTreeDestroyed()
    {
        foreach (var child in Transform.ChildSnapshot())
        {
            child.SceneObject.MarkTreeDestroyed();
        }

        foreach (var c in components)
        {
            if (!c.IsDestroyed)
            {
                c.MarkDeadWithObject();
            }
        }

        MarkDestroyed();
    }

    internal void ReplaceTransform(Transform replacement)
    {
        components[components.IndexOf(Transform)] = replacement;
        Transform = replacement;
    }
}
