using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// Turns every event-system event on its object into a call of a plain callback field, so code can hang
/// handlers on any UI object; adds hover, press and select state callbacks that honour the object's
/// selectable control.
/// </summary>
public class UIEventTriggerListener : EventTrigger
{
    public delegate void VoidDelegate(SceneObject go);

    public delegate void BoolDelegate(SceneObject go, bool state);

    public delegate void PointerEventDataDelegate(SceneObject go, PointerEventData eventData);

    public delegate void BaseEventDataDelegate(SceneObject go, BaseEventData eventData);

    public PointerEventDataDelegate? onPointerEnter;
    public PointerEventDataDelegate? onPointerExit;
    public PointerEventDataDelegate? onPointerDown;
    public PointerEventDataDelegate? onPointerUp;
    public PointerEventDataDelegate? onPointerClick;
    public PointerEventDataDelegate? onDrag;
    public PointerEventDataDelegate? onDrop;
    public PointerEventDataDelegate? onScroll;
    public BaseEventDataDelegate? onMove;
    public BaseEventDataDelegate? onUpdateSelected;
    public PointerEventDataDelegate? onInitializePotentialDrag;
    public PointerEventDataDelegate? onBeginDrag;
    public PointerEventDataDelegate? onEndDrag;
    public BaseEventDataDelegate? onDoselect;
    public BaseEventDataDelegate? onDeselect;
    public BaseEventDataDelegate? onSubmit;
    public BaseEventDataDelegate? onCancel;
    public VoidDelegate? onClick;
    public BoolDelegate? onHover;
    public BoolDelegate? onPress;
    public BoolDelegate? onSelect;

    private Selectable? m_selectable;
    private bool m_bHover;
    private bool m_bPressed;
    private bool m_bSelected;

    /// <summary>The selectable control's answer when the object has one; without one the listener always counts as interactable.</summary>
    public bool interactable => !EngineObject.IsAlive(m_selectable) || m_selectable!.IsInteractable();

    /// <summary>The listener on <paramref name="obj"/>, added when it has none.</summary>
    public static UIEventTriggerListener Get(SceneObject obj) =>
        obj.GetComponent<UIEventTriggerListener>() ?? obj.AddComponent<UIEventTriggerListener>()!;

    /// <summary>Drops every handler; the state flags keep their last values.</summary>
    public void Clear()
    {
        onPointerEnter = null;
        onPointerExit = null;
        onPointerDown = null;
        onPointerUp = null;
        onPointerClick = null;
        onDrag = null;
        onDrop = null;
        onScroll = null;
        onMove = null;
        onUpdateSelected = null;
        onInitializePotentialDrag = null;
        onBeginDrag = null;
        onEndDrag = null;
        onDoselect = null;
        onDeselect = null;
        onSubmit = null;
        onCancel = null;
        onClick = null;
        onHover = null;
        onPress = null;
        onSelect = null;
    }

    protected override void Awake()
    {
        base.Awake();
        if (m_selectable is null)
        {
            m_selectable = GetComponent<Selectable>();
        }
    }

    public override void OnPointerEnter(PointerEventData eventData)
    {
        onPointerEnter?.Invoke(SceneObject, eventData);
        OnHover(SceneObject, interactable);
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        onPointerExit?.Invoke(SceneObject, eventData);
        OnHover(SceneObject, false);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        onPointerDown?.Invoke(SceneObject, eventData);
        OnPress(SceneObject, interactable);
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        onPointerUp?.Invoke(SceneObject, eventData);
        OnPress(SceneObject, false);
    }

    public override void OnPointerClick(PointerEventData eventData)
    {
        if (!interactable)
        {
            return;
        }

        onPointerClick?.Invoke(SceneObject, eventData);
        onClick?.Invoke(SceneObject);
    }

    public override void OnDrag(PointerEventData eventData)
    {
        if (interactable)
        {
            onDrag?.Invoke(SceneObject, eventData);
        }
    }

    public override void OnDrop(PointerEventData eventData)
    {
        if (interactable)
        {
            onDrop?.Invoke(SceneObject, eventData);
        }
    }

    public override void OnScroll(PointerEventData eventData)
    {
        if (interactable)
        {
            onScroll?.Invoke(SceneObject, eventData);
        }
    }

    public override void OnMove(AxisEventData eventData)
    {
        if (interactable)
        {
            onMove?.Invoke(SceneObject, eventData);
        }
    }

    public override void OnUpdateSelected(BaseEventData eventData) => onUpdateSelected?.Invoke(SceneObject, eventData);

    public override void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (interactable)
        {
            onInitializePotentialDrag?.Invoke(SceneObject, eventData);
        }
    }

    public override void OnBeginDrag(PointerEventData eventData)
    {
        if (interactable)
        {
            onBeginDrag?.Invoke(SceneObject, eventData);
        }
    }

    // A drag that began must hear its end even if the control was switched off meanwhile.
    public override void OnEndDrag(PointerEventData eventData) => onEndDrag?.Invoke(SceneObject, eventData);

    public override void OnSelect(BaseEventData eventData)
    {
        onDoselect?.Invoke(SceneObject, eventData);
        OnSelect(SceneObject, interactable);
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        onDeselect?.Invoke(SceneObject, eventData);
        OnSelect(SceneObject, false);
    }

    public override void OnSubmit(BaseEventData eventData) => onSubmit?.Invoke(SceneObject, eventData);

    public override void OnCancel(BaseEventData eventData) => onCancel?.Invoke(SceneObject, eventData);

    /// <summary>Stores the hover state and reports it, while the listener is enabled; <paramref name="go"/> is not used.</summary>
    public virtual void OnHover(SceneObject go, bool isOver)
    {
        if (Enabled)
        {
            m_bHover = isOver;
            onHover?.Invoke(SceneObject, m_bHover);
        }
    }

    /// <summary>Stores the press state and reports it, while the listener is enabled.</summary>
    public virtual void OnPress(SceneObject go, bool isPressed)
    {
        if (Enabled)
        {
            m_bPressed = isPressed;
            onPress?.Invoke(SceneObject, m_bPressed);
        }
    }

    /// <summary>Stores the selection state and reports it, while the listener is enabled.</summary>
    public virtual void OnSelect(SceneObject go, bool isSelected)
    {
        if (Enabled)
        {
            m_bSelected = isSelected;
            onSelect?.Invoke(SceneObject, m_bSelected);
        }
    }
}
