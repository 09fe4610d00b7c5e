namespace Engine;

/// <summary>A component that can be switched on and off; it hosts routines and timed calls.</summary>
public abstract partial class Behaviour : Component
{
    [SerializeField]
    private bool enabled = true;

    /// <summary>Whether the behaviour wants its hooks; it only gets them while its object is active too.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            Rendering.FrameChanges.Mark();
            if (IsDestroyed || !EngineObject.IsAlive(SceneObjectOrNull) || !SceneObject.ActiveInHierarchy)
            {
                return;
            }

            if (value)
            {
                RunAwake();
                RunEnable();
            }
            else
            {
                RunDisable();
            }
        }
    }

    /// <summary>True when enabled and the object is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && IsEnabledState;

    internal override bool EnabledForHooks => enabled;

    internal SceneObject? SceneObjectOrNull => IsAttached ? SceneObject : null;
}
