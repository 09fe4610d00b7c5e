namespace Engine.UI;

/// <summary>
/// Base of controls the pointer and the keyboard can select: tracks hover, press and selection, shows
/// the resulting state through its transition, and finds its neighbours for move events. A control is
/// interactable when its own flag is on and no canvas group above forbids it.
/// </summary>
[AddComponentMenu("UI/Selectable")]
[DisallowMultipleComponent]
[ExecuteInEditMode]
public partial class Selectable : UIBehaviour,
    IMoveHandler, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    private static readonly List<Selectable> all = new();

    [SerializeField]
    private Navigation navigation = Navigation.DefaultNavigation;

    [SerializeField]
    private SelectableTransition transition = SelectableTransition.ColorTint;

    [SerializeField]
    private ColorBlock colors = ColorBlock.DefaultColorBlock;

    [SerializeField]
    private Graphic? targetGraphic;

    [SerializeField]
    private bool interactable = true;

    private bool groupsAllowInteraction = true;
    private bool isPointerInside;
    private bool isPointerDown;
    private bool hasSelection;

    /// <summary>Every enabled selectable.</summary>
    public static IReadOnlyList<Selectable> AllSelectables => all;

    internal static void ResetRegistry() => all.Clear();

    public Navigation Navigation { get => navigation; set { navigation = value; } }

    public SelectableTransition Transition
    {
        get => transition;
        set
        {
            transition = value;
            OnSetProperty();
        }
    }

    public ColorBlock Colors
    {
        get => colors;
        set
        {
            colors = value;
            OnSetProperty();
        }
    }

    /// <summary>The graphic the colour transition tints.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic;
        set
        {
            targetGraphic = value;
            OnSetProperty();
        }
    }

    /// <summary>The control's own interactable flag; switching it off drops the selection.</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value)
            {
                return;
            }

            interactable = value;
            if (!value && IsAttached && EventSystem.Current.CurrentSelectedObject == SceneObject && !EventSystem.Current.AlreadySelecting)
            {
                EventSystem.Current.SetSelectedObject(null);
            }

            OnSetProperty();
        }
    }

    /// <summary>The state shown now.</summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectionState.Disabled;
            }

            if (isPointerDown)
            {
                return SelectionState.Pressed;
            }

            if (hasSelection)
            {
                return SelectionState.Selected;
            }

            return isPointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    /// <summary>True when the pointer is over the control.</summary>
    protected bool IsPointerInside => isPointerInside;

    /// <summary>True while the left button pressed on the control is held.</summary>
    protected bool IsPointerDown => isPointerDown;

    /// <summary>True when the control is the current selection.</summary>
    protected bool HasSelection => hasSelection;

    /// <summary>True when the control accepts input: its flag is on and no canvas group above forbids it.</summary>
    public virtual bool IsInteractable() => interactable && groupsAllowInteraction;

    /// <summary>Makes this control the current selection.</summary>
    public virtual void Select()
    {
        if (!EventSystem.Current.AlreadySelecting)
        {
            EventSystem.Current.SetSelectedObject(SceneObject);
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        if (IsInteractable() && navigation.mode != NavigationMode.None && !eventData.EventSystem.AlreadySelecting)
        {
            eventData.EventSystem.SetSelectedObject(SceneObject, eventData);
        }

        isPointerDown = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left)
        {
            return;
        }

        isPointerDown = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        EvaluateAndTransitionToSelectionState();
    }

    protected internal override void Awake()
    {
        if (targetGraphic is null && IsAttached)
        {
            targetGraphic = SceneObject.GetComponent<Graphic>();
        }
    }

    protected internal override void OnEnable()
    {
        all.Add(this);
        groupsAllowInteraction = CanvasGroup.IsInteractable(Transform);
        hasSelection = EngineObject.IsAlive(EventSystem.Current.CurrentSelectedObject) && EventSystem.Current.CurrentSelectedObject == SceneObject;
        DoStateTransition(CurrentSelectionState, instant: true);
    }

    protected internal override void OnDisable()
    {
        all.Remove(this);
        isPointerInside = false;
        isPointerDown = false;
        hasSelection = false;
        DoStateTransition(SelectionState.Normal, instant: true);
    }

    internal override void OnDestroyedInternal()
    {
        base.OnDestroyedInternal();
        all.Remove(this);
    }

    protected internal override void OnCanvasGroupChanged()
    {
        var allow = CanvasGroup.IsInteractable(Transform);
        if (allow != groupsAllowInteraction)
        {
            groupsAllowInteraction = allow;
            OnSetProperty();
        }
    }

    protected internal override void OnTransformParentChanged() => OnCanvasGroupChanged();

    protected internal override void OnDidApplyAnimationProperties() => OnSetProperty();

    /// <summary>Shows <paramref name="state"/>; the colour transition tints the target graphic, fading unless instant.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (transition != SelectableTransition.ColorTint || !IsAlive(targetGraphic))
        {
            return;
        }

        targetGraphic!.CrossFadeColor(colors.ColorOf(state) * colors.colorMultiplier, instant ? 0f : colors.fadeDuration, ignoreTimeScale: true, useAlpha: true);
    }

    /// <summary>Shows the state that the flags give now.</summary>
    protected void EvaluateAndTransitionToSelectionState()
    {
        if (IsActive())
        {
            DoStateTransition(CurrentSelectionState, instant: false);
        }
    }

    private void OnSetProperty()
    {
        if (IsActive())
        {
            DoStateTransition(CurrentSelectionState, instant: !AppFacts.IsPlaying);
        }
    }
}
