namespace Engine.UI;

/// <summary>An on/off selectable: a click or submit flips it, its graphic shows when on, and a change raises <see cref="OnValueChanged"/>.</summary>
[AddComponentMenu("UI/Toggle")]
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    [SerializeField]
    private bool isOn;

    [SerializeField]
    private Graphic? graphic;

    /// <summary>Raised with the new state whenever it changes (not by <see cref="SetIsOnWithoutNotify"/>).</summary>
    public UIEvent<bool> OnValueChanged { get; set; } = new();

    /// <summary>The mark shown while on.</summary>
    public Graphic? Graphic
    {
        get => graphic;
        set
        {
            graphic = value;
            ShowGraphic(instant: true);
        }
    }

    /// <summary>The state; writing a new one raises <see cref="OnValueChanged"/>.</summary>
    public bool IsOn
    {
        get => isOn;
        set => Set(value, sendCallback: true);
    }

    /// <summary>Changes the state without raising the event.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, sendCallback: false);

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            InternalToggle();
        }
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowGraphic(instant: true);
    }

    private void InternalToggle()
    {
        if (IsActive() && IsInteractable())
        {
            IsOn = !IsOn;
        }
    }

    private void Set(bool value, bool sendCallback)
    {
        if (isOn == value)
        {
            return;
        }

        isOn = value;
        ShowGraphic(instant: !AppFacts.IsPlaying);
        if (sendCallback)
        {
            OnValueChanged.Invoke(isOn);
        }
    }

    private void ShowGraphic(bool instant)
    {
        if (IsAlive(graphic))
        {
            graphic!.CrossFadeAlpha(isOn ? 1f : 0f, instant ? 0f : 0.1f, ignoreTimeScale: true);
        }
    }
}
