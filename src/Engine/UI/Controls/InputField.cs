namespace Engine.UI;

/// <summary>
/// A single-line text input. It edits while it is the current selection: typed characters of the frame
/// are inserted at the caret (each passed through <see cref="ValidateInput"/> first, where '\0' inserts
/// nothing, and refused beyond <see cref="CharacterLimit"/>), Backspace and Delete remove the selection or
/// one character, arrows, Home and End move the caret, Return submits and Escape restores the text that
/// was there when editing began. Every change of the text raises <see cref="OnValueChanged"/>.
/// </summary>
[AddComponentMenu("UI/Input Field")]
public class InputField : Selectable, IUpdateSelectedHandler, IPointerClickHandler, ISubmitHandler
{
    [SerializeField]
    private Text? textComponent;

    [SerializeField]
    private Graphic? placeholder;

    [SerializeField]
    private string text = string.Empty;

    [SerializeField]
    private int characterLimit;

    [SerializeField]
    private bool readOnly;

    private int caret;
    private int anchor;
    private string shownComposition = string.Empty;
    private bool focused;
    private string originalText = string.Empty;

    /// <summary>Raised with the text whenever it changes.</summary>
    public UIEvent<string> OnValueChanged { get; set; } = new();

    /// <summary>Raised with the text when Return ends the edit.</summary>
    public UIEvent<string> OnSubmit { get; set; } = new();

    /// <summary>Raised with the text whenever editing ends (submit, cancel, losing the selection).</summary>
    public UIEvent<string> OnEndEdit { get; set; } = new();

    /// <summary>Called for each character about to be typed; '\0' inserts nothing.</summary>
    public CharacterValidator? ValidateInput { get; set; }

    /// <summary>The label that shows the text.</summary>
    public Text? TextComponent
    {
        get => textComponent;
        set
        {
            textComponent = value;
            UpdateLabel();
        }
    }

    /// <summary>Shown instead while the text is empty.</summary>
    public Graphic? Placeholder
    {
        get => placeholder;
        set
        {
            placeholder = value;
            UpdateLabel();
        }
    }

    /// <summary>The text; setting it cuts it to the limit, keeps the caret inside and raises <see cref="OnValueChanged"/> on a change.</summary>
    public string Text
    {
        get => text;
        set => SetText(value, sendCallback: true);
    }

    /// <summary>Most characters the field takes; 0 means no limit.</summary>
    public int CharacterLimit
    {
        get => characterLimit;
        set
        {
            characterLimit = Math.Max(0, value);
            if (characterLimit > 0 && text.Length > characterLimit)
            {
                SetText(text, sendCallback: true);
            }
        }
    }

    /// <summary>When on, the text cannot be edited (the caret still moves).</summary>
    public bool ReadOnly
    {
        get => readOnly;
        set => readOnly = value;
    }

    /// <summary>True while the field is editing.</summary>
    public bool IsFocused => focused;

    /// <summary>Caret index, 0..length; setting it clears the selection.</summary>
    public int CaretPosition
    {
        get => caret;
        set
        {
            caret = Math.Clamp(value, 0, text.Length);
            anchor = caret;
        }
    }

    /// <summary>The fixed end of the selection (equal to the caret when nothing is selected).</summary>
    public int SelectionAnchorPosition
    {
        get => anchor;
        set => anchor = Math.Clamp(value, 0, text.Length);
    }

    /// <summary>The moving end of the selection: the caret.</summary>
    public int SelectionFocusPosition
    {
        get => caret;
        set => caret = Math.Clamp(value, 0, text.Length);
    }

    /// <summary>Sets the text without raising the event.</summary>
    public void SetTextWithoutNotify(string input) => SetText(input, sendCallback: false);

    /// <summary>Starts editing: the caret goes to the end.</summary>
    public void ActivateInputField()
    {
        if (focused || !IsActive() || !IsInteractable())
        {
            return;
        }

        focused = true;
        originalText = text;
        CaretPosition = text.Length;
        EnsureCaret();
        Input.TextInputArea = ScreenRect();
    }

    /// <summary>The field's box on the screen (its canvas draws in screen pixels).</summary>
    private Rect ScreenRect()
    {
        var corners = new Vector3[4];
        ((RectTransform)Transform).GetWorldCorners(corners);
        return Rect.MinMaxRect(MathF.Min(corners[0].x, corners[2].x), MathF.Min(corners[0].y, corners[2].y), MathF.Max(corners[0].x, corners[2].x), MathF.Max(corners[0].y, corners[2].y));
    }

    /// <summary>The caret drawn over the text label while editing; made on the first edit.</summary>
    public InputCaret? Caret { get; private set; }

    private void EnsureCaret()
    {
        if (IsAlive(Caret) || !IsAlive(textComponent))
        {
            return;
        }

        var obj = new SceneObject("Caret", typeof(RectTransform));
        obj.Transform.SetParent(textComponent!.Transform, worldPositionStays: false);
        var rect = (RectTransform)obj.Transform;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        rect.Pivot = textComponent.RectTransform.Pivot;
        var caret = obj.AddComponent<InputCaret>()!;
        caret.Color = textComponent.Color;
        caret.Field = this;
        Caret = caret;
    }

    /// <summary>Stops editing and raises <see cref="OnEndEdit"/>.</summary>
    public void DeactivateInputField()
    {
        if (!focused)
        {
            return;
        }

        focused = false;
        anchor = caret;
        Input.TextInputArea = null;
        if (shownComposition.Length > 0)
        {
            UpdateLabel();
        }

        OnEndEdit.Invoke(text);
    }

    public override void OnSelect(BaseEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(BaseEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left)
        {
            ActivateInputField();
        }
    }

    void ISubmitHandler.OnSubmit(BaseEventData eventData)
    {
        // Submit while editing is handled as a key inside the edit; from outside it starts editing.
        if (IsActive() && IsInteractable() && !focused)
        {
            ActivateInputField();
        }
    }

    public virtual void OnUpdateSelected(BaseEventData eventData)
    {
        if (!focused)
        {
            return;
        }

        // The edit uses the frame's keys up, so the event system does not also send them as submit or cancel
        // (a Return that ends the edit would otherwise start it again at once).
        eventData.Use();
        ProcessInput();
        if (focused && !string.Equals(shownComposition, Input.CompositionString, StringComparison.Ordinal))
        {
            shownComposition = Input.CompositionString;
            UpdateLabel();
        }
    }

    /// <summary>Types one character at the caret, through the validator and the limit.</summary>
    public virtual void Append(char input)
    {
        if (readOnly || char.IsControl(input))
        {
            return;
        }

        var selectionLength = Math.Abs(caret - anchor);
        if (characterLimit > 0 && text.Length - selectionLength >= characterLimit)
        {
            return;
        }

        var at = Math.Min(caret, anchor);
        if (ValidateInput is not null)
        {
            input = ValidateInput(text, at, input);
        }

        if (input == '\0')
        {
            return;
        }

        var rest = text.Remove(at, selectionLength);
        caret = anchor = at + 1;
        SetText(rest.Insert(at, input.ToString()), sendCallback: true);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        caret = anchor = Math.Min(caret, text.Length);
        UpdateLabel();
    }

    protected internal override void OnDisable()
    {
        if (focused)
        {
            Input.TextInputArea = null;
        }

        focused = false;
        base.OnDisable();
    }

    /// <summary>
    /// Handles this frame's editing keys and typed text in the order they came, repeats included, so a key
    /// that went down and up within one frame acts once, a held key acts at each repeat, and text typed
    /// between two keys lands between them; stops where editing ends.
    /// </summary>
    private void ProcessInput()
    {
        foreach (ref readonly var e in Input.Events)
        {
            if (e.Kind == InputEventKind.Text)
            {
                foreach (var c in e.Text)
                {
                    Append(c);
                }

                continue;
            }

            if (e.Kind != InputEventKind.KeyDown)
            {
                continue;
            }

            var shift = e.Shift;
            switch (e.Key)
            {
                case KeyCode.Return or KeyCode.KeypadEnter when !e.Repeat:
                    OnSubmit.Invoke(text);
                    DeactivateInputField();
                    return;
                case KeyCode.Escape when !e.Repeat:
                    SetText(originalText, sendCallback: true);
                    DeactivateInputField();
                    return;
                case KeyCode.A when e.Control:
                    anchor = 0;
                    caret = text.Length;
                    break;
                case KeyCode.C or KeyCode.X when e.Control:
                    if (caret != anchor)
                    {
                        Clipboard.Text = text.Substring(Math.Min(caret, anchor), Math.Abs(caret - anchor));
                        if (e.Key == KeyCode.X && !readOnly)
                        {
                            DeleteSelection();
                        }
                    }

                    break;
                case KeyCode.V when e.Control:
                    // Pasted text goes through the validator and the limit like typed text.
                    foreach (var c in Clipboard.Text)
                    {
                        Append(c);
                    }

                    break;
                case KeyCode.Backspace:
                    DeleteBackward();
                    break;
                case KeyCode.Delete:
                    DeleteForward();
                    break;
                case KeyCode.LeftArrow:
                    MoveCaret(caret == anchor || shift ? caret - 1 : Math.Min(caret, anchor), shift);
                    break;
                case KeyCode.RightArrow:
                    MoveCaret(caret == anchor || shift ? caret + 1 : Math.Max(caret, anchor), shift);
                    break;
                case KeyCode.Home:
                    MoveCaret(0, shift);
                    break;
                case KeyCode.End:
                    MoveCaret(text.Length, shift);
                    break;
            }
        }

    }

    private void MoveCaret(int to, bool extendSelection)
    {
        caret = Math.Clamp(to, 0, text.Length);
        if (!extendSelection)
        {
            anchor = caret;
        }
    }

    private void DeleteBackward()
    {
        if (readOnly)
        {
            return;
        }

        if (caret != anchor)
        {
            DeleteSelection();
            return;
        }

        if (caret == 0)
        {
            return;
        }

        // A character outside the basic plane is two code units; deleting one half would leave a broken text.
        var count = caret >= 2 && char.IsSurrogatePair(text[caret - 2], text[caret - 1]) ? 2 : 1;
        caret = anchor = caret - count;
        SetText(text.Remove(caret, count), sendCallback: true);
    }

    private void DeleteForward()
    {
        if (readOnly)
        {
            return;
        }

        if (caret != anchor)
        {
            DeleteSelection();
            return;
        }

        if (caret >= text.Length)
        {
            return;
        }

        var count = caret + 1 < text.Length && char.IsSurrogatePair(text[caret], text[caret + 1]) ? 2 : 1;
        SetText(text.Remove(caret, count), sendCallback: true);
    }

    private void DeleteSelection()
    {
        var at = Math.Min(caret, anchor);
        var length = Math.Abs(caret - anchor);
        caret = anchor = at;
        SetText(text.Remove(at, length), sendCallback: true);
    }

    private void SetText(string? input, bool sendCallback)
    {
        input ??= string.Empty;
        if (characterLimit > 0 && input.Length > characterLimit)
        {
            input = input[..characterLimit];
        }

        var changed = input != text;
        text = input;
        caret = Math.Min(caret, text.Length);
        anchor = Math.Min(anchor, text.Length);
        UpdateLabel();
        if (changed && sendCallback)
        {
            OnValueChanged.Invoke(text);
        }
    }

    private void UpdateLabel()
    {
        if (!focused)
        {
            shownComposition = string.Empty;
        }

        if (IsAlive(textComponent))
        {
            // What an input method is still composing shows at the caret until it commits the text.
            textComponent!.Content = shownComposition.Length > 0 ? text.Insert(Math.Min(caret, text.Length), shownComposition) : text;
        }

        if (IsAlive(placeholder))
        {
            placeholder!.Enabled = text.Length == 0;
        }
    }
}
