using Engine;

namespace DuzeRuv;

/// <summary>Base of the kit's plain scene components: one activity test and empty overridable hooks.</summary>
public abstract class DuzeRuvBehaviour : Behaviour
{
    /// <summary>True exactly when the object is active in the hierarchy and this component is enabled.</summary>
    public virtual bool IsActive() => IsActiveAndEnabled;

    protected override void OnEnable()
    {
    }

    protected override void Start()
    {
    }

    protected override void OnDisable()
    {
    }

    /// <summary>Marks derived state for recomputation; does nothing here.</summary>
    public virtual void SetDirty()
    {
    }
}
