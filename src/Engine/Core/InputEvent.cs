namespace Engine;

/// <summary>
/// One press, release, key, repeat, wheel step, touch or focus change as it happened, in the order the host delivered it, with the pointer
/// position and whether a shift or control key was held at that moment (screen pixels, origin bottom-left). Several can
/// fall into one frame, so a modifier pressed later in the same frame does not change an earlier key.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, int Button, KeyCode Key, Vector2 Position, bool Repeat, bool Shift = false, int TextStart = 0, int TextLength = 0, bool Control = false, Vector2 Scroll = default, int FingerId = 0, TouchPhase Phase = TouchPhase.Began)
{
    /// <summary>The characters a <see cref="InputEventKind.Text"/> event typed (this frame only).</summary>
    public ReadOnlySpan<char> Text => Kind == InputEventKind.Text ? Input.InputString.AsSpan(TextStart, TextLength) : default;

    public bool IsPointer => Kind is InputEventKind.PointerDown or InputEventKind.PointerUp;

    public bool IsKey => Kind is InputEventKind.KeyDown or InputEventKind.KeyUp;
}
