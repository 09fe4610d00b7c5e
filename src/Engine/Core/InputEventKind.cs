namespace Engine;

/// <summary>What one input event reports.</summary>
public enum InputEventKind
{
    /// <summary>A mouse button went down at the event's position.</summary>
    PointerDown,

    /// <summary>A mouse button went up at the event's position.</summary>
    PointerUp,

    /// <summary>A key went down, or repeats while held (<see cref="InputEvent.Repeat"/>).</summary>
    KeyDown,

    /// <summary>A key went up.</summary>
    KeyUp,

    /// <summary>Characters were typed: <see cref="InputEvent.TextStart"/> and <see cref="InputEvent.TextLength"/> locate them in <see cref="Input.InputString"/>.</summary>
    Text,

    /// <summary>One wheel step at the event's position: <see cref="InputEvent.Scroll"/> says how far.</summary>
    Scroll,

    /// <summary>A finger came down, moved or was lifted: <see cref="InputEvent.FingerId"/> and <see cref="InputEvent.Phase"/> say which and how.</summary>
    Touch,

    /// <summary>The window lost the focus: pointer events after it in the frame are not the window's.</summary>
    FocusLost,

    /// <summary>The window got the focus back.</summary>
    FocusGained,
}
