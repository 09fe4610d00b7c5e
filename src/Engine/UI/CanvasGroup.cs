using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// Fades, disables and hides from pointers a whole UI branch at once. Alphas of nested groups multiply
/// unless a group ignores its parents; a change tells every UI component below.
/// </summary>
[DisallowMultipleComponent]
[AddComponentMenu("Layout/Canvas Group")]
public sealed class CanvasGroup : Behaviour, ICanvasRaycastFilter
{
    [SerializeField]
    private float alpha = 1f;

    [SerializeField]
    private bool interactable = true;

    [SerializeField]
    private bool blocksRaycasts = true;

    [SerializeField]
    private bool ignoreParentGroups;

    /// <summary>Opacity multiplier of the branch, 0..1.</summary>
    public float Alpha
    {
        get => alpha;
        set
        {
            var v = Mathx.Clamp01(value);
            if (alpha != v)
            {
                alpha = v;
                Changed();
            }
        }
    }

    /// <summary>Whether controls in the branch accept input.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable != value)
            {
                interactable = value;
                Changed();
            }
        }
    }

    /// <summary>Whether graphics in the branch can be hit by pointers.</summary>
    public bool BlocksRaycasts
    {
        get => blocksRaycasts;
        set
        {
            if (blocksRaycasts != value)
            {
                blocksRaycasts = value;
                Changed();
            }
        }
    }

    /// <summary>Stops the groups above from affecting this branch.</summary>
    public bool IgnoreParentGroups
    {
        get => ignoreParentGroups;
        set
        {
            if (ignoreParentGroups != value)
            {
                ignoreParentGroups = value;
                Changed();
            }
        }
    }

    /// <inheritdoc/>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => blocksRaycasts;

    /// <summary>The product of the enabled groups' alphas at and above <paramref name="t"/>, up to one that ignores its parents.</summary>
    public static float GetInheritedAlpha(Transform t)
    {
        var result = 1f;
        for (var p = t; p is not null; p = p.Parent)
        {
            var g = p.SceneObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled)
            {
                continue;
            }

            result *= g.alpha;
            if (g.ignoreParentGroups)
            {
                break;
            }
        }

        return result;
    }

    /// <summary>False when an enabled group at or above <paramref name="t"/> makes the branch non-interactable.</summary>
    public static bool IsInteractable(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            var g = p.SceneObject.GetComponent<CanvasGroup>();
            if (g is null || !g.IsActiveAndEnabled)
            {
                continue;
            }

            if (!g.interactable)
            {
                return false;
            }

            if (g.ignoreParentGroups)
            {
                break;
            }
        }

        return true;
    }

    protected internal override void OnEnable() => Changed();

    protected internal override void OnDisable() => Changed();

    protected internal override void OnTransformParentChanged() => Changed();

    private void Changed()
    {
        if (IsAttached && SceneObject.ActiveInHierarchy)
        {
            Canvas.NotifySubtree(SceneObject, static b => b.OnCanvasGroupChanged());
        }
    }
}
