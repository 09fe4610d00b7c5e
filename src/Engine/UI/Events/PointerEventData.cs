using Engine.Rendering;

namespace Engine.UI;

/// <summary>
/// The state of one pointer button as the event system tracks it between frames: where it is and was
/// pressed, what it hovers, pressed and drags, and its click and wheel facts. One instance per button is
/// reused from frame to frame.
/// </summary>
public class PointerEventData : BaseEventData
{
    /// <summary>Creates pointer data for <paramref name="eventSystem"/>.</summary>
    public PointerEventData(EventSystem eventSystem)
        : base(eventSystem)
    {
    }

    /// <summary>The objects the pointer is over, from the entered object up to the topmost ancestor that got an enter.</summary>
    public List<SceneObject> Hovered { get; } = new();

    /// <summary>The object that received the last pointer enter.</summary>
    public SceneObject? PointerEnter { get; set; }

    private SceneObject? pointerPress;

    /// <summary>The object that handled the press (pointer down, else click), while the button is held.</summary>
    public SceneObject? PointerPress
    {
        get => pointerPress;
        set
        {
            // The previous press is kept so that a second click on the same object counts as a double click.
            if (pointerPress != value)
            {
                LastPress = pointerPress;
                pointerPress = value;
            }
        }
    }

    /// <summary>The object that handled the previous press (double clicks are counted against it).</summary>
    public SceneObject? LastPress { get; private set; }

    /// <summary>The object that was under the pointer when it was pressed, whether it handled the press or not.</summary>
    public SceneObject? RawPointerPress { get; set; }

    /// <summary>The object that receives the drag events of this press.</summary>
    public SceneObject? PointerDrag { get; set; }

    /// <summary>What is under the pointer this frame.</summary>
    public RaycastResult PointerCurrentRaycast { get; set; }

    /// <summary>What was under the pointer when it was pressed.</summary>
    public RaycastResult PointerPressRaycast { get; set; }

    /// <summary>True from the press until the pointer dragged or the press ended: a release now is a click.</summary>
    public bool EligibleForClick { get; set; }

    /// <summary>-1, -2, -3 for the left, right and middle mouse button.</summary>
    public int PointerId { get; set; }

    /// <summary>Screen position in pixels, origin bottom left.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Movement since the previous frame.</summary>
    public Vector2 Delta { get; set; }

    /// <summary>Screen position at the press.</summary>
    public Vector2 PressPosition { get; set; }

    /// <summary>Unscaled time of the last click, for click counting.</summary>
    public float ClickTime { get; set; }

    /// <summary>Clicks in a row on the same object (1 for a single click).</summary>
    public int ClickCount { get; set; }

    /// <summary>Wheel movement of this frame.</summary>
    public Vector2 ScrollDelta { get; set; }

    /// <summary>When false, dragging starts with the first movement instead of past the threshold.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>True between begin-drag and end-drag.</summary>
    public bool Dragging { get; set; }

    /// <summary>The button this data belongs to.</summary>
    public PointerButton Button { get; set; }

    /// <summary>The camera of the canvas last entered.</summary>
    public Camera? EnterEventCamera => PointerCurrentRaycast.EventCamera;

    /// <summary>The camera of the canvas pressed.</summary>
    public Camera? PressEventCamera => PointerPressRaycast.EventCamera;

    /// <summary>True when the pointer moved this frame.</summary>
    public bool IsPointerMoving() => Delta.SqrMagnitude > 0f;

    /// <summary>True when the wheel turned this frame.</summary>
    public bool IsScrolling() => ScrollDelta.SqrMagnitude > 0f;

    /// <inheritdoc/>
    public override string ToString() =>
        "Position " + Position + " delta " + Delta + " button " + Button + " press " + (PointerPress?.Name ?? "none")
        + " drag " + (PointerDrag?.Name ?? "none") + " enter " + (PointerEnter?.Name ?? "none") + " clicks " + ClickCount;
}
