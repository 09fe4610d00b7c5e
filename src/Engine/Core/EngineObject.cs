namespace Engine;

/// <summary>
/// Base of everything the engine owns (scene objects, components, assets). Destruction is tracked
/// here so that code tests liveness with <see cref="IsAlive"/> instead of a null check.
/// </summary>
public abstract class EngineObject
{
    private static int nextId;

    /// <summary>A number unique to this object in this process.</summary>
    public int InstanceId { get; } = Interlocked.Increment(ref nextId);

    /// <summary>The object's name.</summary>
    public virtual string Name { get; set; } = string.Empty;

    /// <summary>True once the object has been destroyed (immediately or at the end of a frame).</summary>
    public bool IsDestroyed { get; private protected set; }

    /// <summary>True while a destroy for the end of this frame is waiting.</summary>
    internal bool DestroyPending { get; set; }

    /// <summary>False for null and for destroyed objects.</summary>
    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    /// <summary>Destroys the object at the end of the current frame (or after <paramref name="delay"/> scaled seconds).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (!IsAlive(obj))
        {
            return;
        }

        World.ScheduleDestroy(obj!, delay);
    }

    /// <summary>Destroys the object at once, running its disable and destroy hooks inside the call.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (!IsAlive(obj))
        {
            return;
        }

        Rendering.FrameChanges.Mark();
        obj!.DestroyNow();
    }

    /// <summary>Copies a scene object (with its children and components) or a component's object.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false)
        where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        return original switch
        {
            SceneObject so => (T)(EngineObject)ObjectCloner.CloneTree(so, parent, worldPositionStays),
            Component c => (T)(EngineObject)ObjectCloner.CloneComponentOwner(c, parent, worldPositionStays),
            _ => (T)original.CloneAsset(),
        };
    }

    /// <summary>Builds a new live tree from a template, optionally under a parent.</summary>
    public static SceneObject Instantiate(Prefab prefab, Transform? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(prefab);
        return prefab.Instantiate(parent, worldPositionStays);
    }

    /// <summary>Copies an asset for <see cref="Instantiate{T}"/>; assets that can be copied override it.</summary>
    private protected virtual EngineObject CloneAsset() =>
        throw new NotSupportedException($"{GetType().Name} cannot be instantiated.");

    internal abstract void DestroyNow();

    /// <summary>Assets and other non-scene objects just become dead; scene types add their hooks.</summary>
    private protected void MarkDestroyed() => IsDestroyed = true;

    public override string ToString() => $"{Name} ({GetType().Name})";
}
