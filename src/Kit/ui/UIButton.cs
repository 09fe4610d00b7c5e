using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// Tracks the hover, press and selection of its object (and the interactable state of the selectable
/// control on its target) for components that give feedback on a target transform.
/// </summary>
public abstract class UIButton : DERIZedBehaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    /// <summary>The object that reacts; the own transform when empty.</summary>
    public Transform? tweenTarget;

    protected Selectable? mSelectable;
    protected bool mStarted;
    protected bool mIsHover;
    protected bool mIsPressed;
    protected bool mIsSelected;

    /// <summary>The selectable control's answer when there is one, else true.</summary>
    public bool interactable => !EngineObject.IsAlive(mSelectable) || mSelectable!.IsInteractable();

    /// <summary>The stored hover flag; false before the first event and without a target.</summary>
    public bool isOver => mStarted && EngineObject.IsAlive(tweenTarget) && mIsHover;

    /// <summary>The stored press flag; false before the first event and without a target.</summary>
    public bool isPressed => mStarted && EngineObject.IsAlive(tweenTarget) && mIsPressed;

    /// <summary>The stored selection flag; false before the first event and without a target.</summary>
    public bool isSelected => mStarted && EngineObject.IsAlive(tweenTarget) && mIsSelected;

    protected override void Awake()
    {
        base.Awake();
        if (!EngineObject.IsAlive(tweenTarget))
        {
            tweenTarget = Transform;
        }

        if (mSelectable is null)
        {
            mSelectable = tweenTarget!.SceneObject.GetComponent<Selectable>();
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        mIsHover = false;
        mIsPressed = false;
    }

    /// <summary>Marks the button as started and runs <see cref="OnStart"/>, also when it had started already.</summary>
    public virtual void DoStart()
    {
        mStarted = true;
        OnStart();
    }

    /// <summary>Runs when the button starts, on its first hover, press, select or click.</summary>
    public abstract void OnStart();

    public virtual void OnHover(SceneObject go, bool isOver)
    {
        if (!Enabled)
        {
            return;
        }

        mIsHover = isOver;
        StartOnce();
    }

    public virtual void OnPress(SceneObject go, bool isPressed)
    {
        if (!Enabled)
        {
            return;
        }

        mIsPressed = isPressed;
        StartOnce();
    }

    public virtual void OnClick(SceneObject go)
    {
        if (Enabled)
        {
            StartOnce();
        }
    }

    public virtual void OnSelect(SceneObject go, bool isSelected)
    {
        if (!Enabled)
        {
            return;
        }

        mIsSelected = isSelected;
        StartOnce();
    }

    public virtual void OnPointerEnter(PointerEventData eventData) => OnHover(SceneObject, interactable);

    public virtual void OnPointerExit(PointerEventData eventData) => OnHover(SceneObject, false);

    public virtual void OnPointerDown(PointerEventData eventData) => OnPress(SceneObject, interactable);

    public virtual void OnPointerUp(PointerEventData eventData) => OnPress(SceneObject, false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (interactable)
        {
            OnClick(SceneObject);
        }
    }

    public virtual void OnSelect(BaseEventData eventData) => OnSelect(SceneObject, interactable);

    public virtual void OnDeselect(BaseEventData eventData) => OnSelect(SceneObject, false);

    private void StartOnce()
    {
        if (!mStarted)
        {
            DoStart();
        }
    }
}
