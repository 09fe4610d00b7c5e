namespace Engine.UI;

/// <summary>
/// Base of UI components: the common activity test and the UI system's callbacks (rectangle size,
/// canvas hierarchy, canvas group, parent changes). Every callback is empty here.
/// </summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>True when the object is active in the hierarchy and the component is enabled.</summary>
    public virtual bool IsActive() => IsActiveAndEnabled;

    /// <summary>True once the component has been destroyed.</summary>
    public bool IsDestroyedUI() => IsDestroyed;

    /// <summary>Called when a canvas above this object was added, removed or changed its settings.</summary>
    protected internal virtual void OnCanvasHierarchyChanged()
    {
    }

    /// <summary>Called when a canvas group above this object changed alpha, interactable or raycast blocking.</summary>
    protected internal virtual void OnCanvasGroupChanged()
    {
    }

    /// <summary>Called when an animation wrote to this component's fields.</summary>
    protected internal virtual void OnDidApplyAnimationProperties()
    {
    }
}
