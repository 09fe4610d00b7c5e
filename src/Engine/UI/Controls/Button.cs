namespace Engine.UI;

/// <summary>A selectable that raises <see cref="OnClick"/> on a left click or a submit.</summary>
[AddComponentMenu("UI/Button")]
public class Button : Selectable, IPointerClickHandler, ISubmitHandler
{
    /// <summary>Raised when the button is clicked.</summary>
    public UIEvent OnClick { get; set; } = new();

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            Press();
        }
    }

    public virtual void OnSubmit(BaseEventData eventData) => Press();

    private void Press()
    {
        if (IsActive() && IsInteractable())
        {
            OnClick.Invoke();
        }
    }
}
