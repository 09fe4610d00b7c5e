namespace Engine;

/// <summary>
/// A piece of behaviour or data attached to a <see cref="SceneObject"/>. Lifecycle hooks are virtual
/// and empty; the engine calls a frame hook only on types that override it.
/// </summary>
public abstract partial class Component : EngineObject
{
    private SceneObject? owner;

    /// <summary>The scene object this component is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException("The component is not attached to a scene object.");

    /// <summary>The transform of the owning object.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The owning object's name.</summary>
    public override string Name
    {
        get => owner?.Name ?? string.Empty;
        set
        {
            if (owner is not null)
            {
                owner.Name = value;
            }
        }
    }

    internal bool IsAttached => owner is not null;

    internal HookTable Hooks { get; private set; } = null!;

    internal void Attach(SceneObject sceneObject)
    {
        owner = sceneObject;
        Hooks = HookTable.For(GetType());
    }

    /// <summary>Components are enabled unless they are behaviours switched off.</summary>
    internal virtual bool EnabledForHooks => true;

    public T? GetComponent<T>() where T : class => owner?.GetComponent<T>();

    public Component? GetComponent(Type type) => owner?.GetComponent(type);

    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => SceneObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInParent<T>(includeInactive);

    public T[] GetComponentsInParent<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentsInParent<T>(includeInactive);

    /// <summary>Called once when the owning object is first active in the hierarchy.</summary>
    protected internal virtual void Awake()
    {
    }

    /// <summary>Called each time the component becomes enabled and active.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Called once, before the first frame update of an enabled component.</summary>
    protected internal virtual void Start()
    {
    }

    /// <summary>Called every frame while enabled and active.</summary>
    protected internal virtual void Update()
    {
    }

    /// <summary>Called every frame after all frame updates, routines and timed calls.</summary>
    protected internal virtual void LateUpdate()
    {
    }

    /// <summary>Called every physics step (fixed step of scaled time).</summary>
    protected internal virtual void FixedUpdate()
    {
    }

    /// <summary>Called each time the component stops being enabled and active.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Called once when the component or its object is destroyed, if it was ever created.</summary>
    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>Called when the size of the object's rectangle changed.</summary>
    protected internal virtual void OnRectTransformDimensionsChange()
    {
    }

    /// <summary>Called just before the object's parent changes.</summary>
    protected internal virtual void OnBeforeTransformParentChanged()
    {
    }

    /// <summary>Called after the object's parent changed.</summary>
    protected internal virtual void OnTransformParentChanged()
    {
    }

    /// <summary>Called after the object's list of children changed.</summary>
    protected internal virtual void OnTransformChildrenChanged()
    {
    }

    /// <summary>Called when a field was changed by an editor or loaded from data in edit mode.</summary>
    protected internal virtual void OnValidate()
    {
    }

    /// <summary>Called when the application is about to quit.</summary>
    protected internal virtual void OnApplicationQuit()
    {
    }

    /// <summary>Called when the window gains (true) or loses (false) focus.</summary>
    protected internal virtual void OnApplicationFocus(bool hasFocus)
    {
    }

    /// <summary>Called when the application is paused (true) or resumed (false).</summary>
    protected internal virtual void OnApplicationPause(bool paused)
    {
    }
}
