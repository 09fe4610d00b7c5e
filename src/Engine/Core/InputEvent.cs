namespace Engine;

/// <summary>
/// One press, release, key or repeat as it happened, in the order the host delivered it, with the pointer
/// position of that moment (screen pixels, origin bottom-left). Several can fall into one frame.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, int Button, KeyCode Key, Vector2 Position, bool Repeat)
{
    public bool IsPointer => Kind is InputEventKind.PointerDown or InputEventKind.PointerUp;

    public bool IsKey => Kind is InputEventKind.KeyDown or InputEventKind.KeyUp;
}
