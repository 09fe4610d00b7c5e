namespace Engine.UI;

/// <summary>The mouse button a pointer event belongs to (the values of <see cref="Input.GetMouseButton"/>).</summary>
public enum PointerButton
{
    Left = 0,
    Right = 1,
    Middle = 2,
}
