using Engine.Rendering;

namespace Engine.UI;

public sealed partial class EventSystem
{
    private readonly PointerEventData[] pointers = new PointerEventData[3];
    private readonly List<RaycastResult> raycastResults = new();
    private Vector2 lastMousePosition;
    private bool mouseSeen;
    private bool hitKnown;
    private Vector2 hitPosition;
    private long hitVersion;
    private RaycastResult hit;

    /// <summary>How many times the pointer was ray cast against the canvases (for tests and diagnostics).</summary>
    public int PointerRaycasts { get; private set; }

    /// <summary>The tracked data of a mouse button (the same instance every frame).</summary>
    public PointerEventData GetPointerEventData(PointerButton button)
    {
        var i = (int)button;
        return pointers[i] ??= new PointerEventData(this) { PointerId = -1 - i, Button = button };
    }

    private PointerEventData? PointerFor(int pointerId)
    {
        var i = -1 - pointerId;
        return (uint)i < 3u ? GetPointerEventData((PointerButton)i) : null;
    }

    /// <summary>
    /// Fingers, presses, releases and wheel steps one by one in the order they came, each where it happened: a
    /// press and a release in one frame make a click, and two such pairs make two. A focus change among them
    /// splits the frame at the moment it came: what came while the window had the focus is handled (a quick click
    /// just before the window lost it still clicks), what came without it is not the window's, and a press still
    /// held when the focus goes ends there, as it would never hear its release.
    /// </summary>
    private void ProcessPointers()
    {
        var focused = Input.HadFocusAtFrameStart;
        var left = GetPointerEventData(PointerButton.Left);
        foreach (ref readonly var e in Input.Events)
        {
            if (e.Kind == InputEventKind.FocusLost)
            {
                if (focused)
                {
                    CancelPresses();
                }

                focused = false;
                continue;
            }

            if (e.Kind == InputEventKind.FocusGained)
            {
                focused = true;
                continue;
            }

            if (!focused)
            {
                continue;
            }

            if (e.Kind == InputEventKind.Touch)
            {
                Touch(e);
                continue;
            }

            if (!Input.MousePresent)
            {
                continue;
            }

            if (e.Kind == InputEventKind.Scroll)
            {
                Scroll(left, e);
                continue;
            }

            if (!e.IsPointer || (uint)e.Button >= 3u)
            {
                continue;
            }

            var data = GetPointerEventData((PointerButton)e.Button);
            MovePointer(data, e.Position, Vector2.Zero);
            if (data == left)
            {
                HandlePointerExitAndEnter(left, left.PointerCurrentRaycast.SceneObject);
            }
            else
            {
                data.PointerEnter = left.PointerEnter;
            }

            if (e.Kind == InputEventKind.PointerDown)
            {
                Press(data, data.PointerCurrentRaycast.SceneObject);
            }
            else
            {
                // A release away from the press may have dragged on the way there.
                ProcessDrag(data);
                Release(data, data.PointerCurrentRaycast.SceneObject);
            }
        }

        if (focused && Input.MousePresent)
        {
            FollowPointer(left);
        }
    }

    /// <summary>Where the frame leaves the pointer: hover, and the drags of held buttons.</summary>
    private void FollowPointer(PointerEventData left)
    {
        MovePointer(left, Input.MousePosition, Vector2.Zero);
        // Hover follows the left button's data only: enter and exit are sent once per pointer, not per button.
        HandlePointerExitAndEnter(left, left.PointerCurrentRaycast.SceneObject);
        ProcessDrag(left);

        for (var b = PointerButton.Right; b <= PointerButton.Middle; b++)
        {
            var data = GetPointerEventData(b);
            data.Reset();
            data.Position = left.Position;
            data.Delta = left.Delta;
            data.ScrollDelta = Vector2.Zero;
            data.PointerCurrentRaycast = left.PointerCurrentRaycast;
            data.PointerEnter = left.PointerEnter;
            ProcessDrag(data);
        }
    }

    /// <summary>
    /// The focus went: every held button and finger lets go where it is. The pressed object hears the release and
    /// a drag its end, but nothing is clicked or dropped on.
    /// </summary>
    private void CancelPresses()
    {
        foreach (var data in pointers)
        {
            if (data is not null && (data.PointerPress is not null || data.PointerDrag is not null))
            {
                Release(data, null);
                // A press that never clicked does not start a double click with the next one.
                data.ClickTime = float.NegativeInfinity;
            }
        }

        CancelFingers();
    }

    /// <summary>One wheel step goes to what lies under the pointer at that step, not where the frame ends.</summary>
    private void Scroll(PointerEventData left, in InputEvent e)
    {
        MovePointer(left, e.Position, e.Scroll);
        HandlePointerExitAndEnter(left, left.PointerCurrentRaycast.SceneObject);
        var over = left.PointerCurrentRaycast.SceneObject;
        EventRouting.ExecuteHierarchy(EventRouting.GetEventHandler<IScrollHandler>(over), left, EventRouting.Scroll);
    }

    /// <summary>Puts the pointer's data at <paramref name="position"/>: its move since the last position, and what lies under it.</summary>
    private void MovePointer(PointerEventData data, Vector2 position, Vector2 scroll)
    {
        var delta = mouseSeen ? position - lastMousePosition : Vector2.Zero;
        lastMousePosition = position;
        mouseSeen = true;
        data.Reset();
        data.Position = position;
        data.Delta = delta;
        data.ScrollDelta = scroll;
        data.PointerCurrentRaycast = HitUnderPointer(data);
    }

    /// <summary>
    /// The front hit under the pointer. While the pointer stays put and nothing visible changed, the last
    /// hit still holds, so an idle frame costs nothing however many graphics there are.
    /// </summary>
    private RaycastResult HitUnderPointer(PointerEventData data)
    {
        if (hitKnown && data.Position == hitPosition && FrameChanges.Version == hitVersion
            && (hit.SceneObject is null || EngineObject.IsAlive(hit.SceneObject)))
        {
            return hit;
        }

        Graphic.AskedUnknownFilter = false;
        RaycastAll(data, raycastResults);
        PointerRaycasts++;
        hit = raycastResults.Count > 0 ? raycastResults[0] : default;
        raycastResults.Clear();
        hitKnown = !Graphic.AskedUnknownFilter;
        hitPosition = data.Position;
        hitVersion = FrameChanges.Version;
        return hit;
    }

    private void Press(PointerEventData data, SceneObject? over)
    {
        data.EligibleForClick = true;
        data.Delta = Vector2.Zero;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.PressPosition = data.Position;
        data.PointerPressRaycast = data.PointerCurrentRaycast;

        DeselectIfSelectionChanged(over, data);

        // The press goes to the nearest pointer-down handler; an object that only handles clicks still owns the press.
        var pressed = EventRouting.ExecuteHierarchy(over, data, EventRouting.PointerDown)
            ?? EventRouting.GetEventHandler<IPointerClickHandler>(over);

        var now = Clock.UnscaledTime;
        if (pressed is not null && pressed == data.LastPress && now - data.ClickTime < MultiClickTime)
        {
            data.ClickCount++;
        }
        else
        {
            data.ClickCount = 1;
        }

        data.ClickTime = now;
        data.PointerPress = pressed;
        data.RawPointerPress = over;
        data.PointerDrag = EventRouting.GetEventHandler<IDragHandler>(over);
        if (data.PointerDrag is not null)
        {
            EventRouting.Execute(data.PointerDrag, data, EventRouting.InitializePotentialDrag);
        }
    }

    private static void Release(PointerEventData data, SceneObject? over)
    {
        EventRouting.Execute(data.PointerPress, data, EventRouting.PointerUp);

        // A click needs the release over the object that took the press; anywhere else the press just ends.
        var clickHandler = EventRouting.GetEventHandler<IPointerClickHandler>(over);
        if (data.PointerPress is not null && data.PointerPress == clickHandler && data.EligibleForClick)
        {
            EventRouting.Execute(data.PointerPress, data, EventRouting.PointerClick);
        }
        else if (data.PointerDrag is not null && data.Dragging)
        {
            EventRouting.ExecuteHierarchy(over, data, EventRouting.Drop);
        }

        data.EligibleForClick = false;
        data.PointerPress = null;
        data.RawPointerPress = null;

        // End-drag goes to the drag target whatever it looks like now: it started the drag and must hear it end.
        if (data.PointerDrag is not null && data.Dragging)
        {
            EventRouting.Execute(data.PointerDrag, data, EventRouting.EndDrag);
        }

        data.Dragging = false;
        data.PointerDrag = null;
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (data.PointerDrag is null || !data.IsPointerMoving())
        {
            return;
        }

        if (!data.Dragging && ShouldStartDrag(data))
        {
            EventRouting.Execute(data.PointerDrag, data, EventRouting.BeginDrag);
            data.Dragging = true;
        }

        if (!data.Dragging)
        {
            return;
        }

        // Once dragging, the press is over: the pressed object hears the button go up and no click follows.
        if (data.PointerPress != data.PointerDrag)
        {
            EventRouting.Execute(data.PointerPress, data, EventRouting.PointerUp);
            data.EligibleForClick = false;
            data.PointerPress = null;
            data.RawPointerPress = null;
        }

        EventRouting.Execute(data.PointerDrag, data, EventRouting.Drag);
    }

    private bool ShouldStartDrag(PointerEventData data)
    {
        if (!data.UseDragThreshold)
        {
            return true;
        }

        float threshold = PixelDragThreshold;
        return (data.PressPosition - data.Position).SqrMagnitude >= threshold * threshold;
    }

    private void DeselectIfSelectionChanged(SceneObject? over, BaseEventData data)
    {
        var selectHandler = EventRouting.GetEventHandler<ISelectHandler>(over);
        if (selectHandler != CurrentSelectedObject)
        {
            SetSelectedObject(null, data);
        }
    }

    /// <summary>
    /// Sends exit to the objects the pointer left and enter to those it reached, stopping at the nearest
    /// ancestor the old and new objects share, which the pointer never left.
    /// </summary>
    private static void HandlePointerExitAndEnter(PointerEventData data, SceneObject? target)
    {
        if (target is null || data.PointerEnter is null)
        {
            for (var i = data.Hovered.Count - 1; i >= 0; i--)
            {
                EventRouting.Execute(data.Hovered[i], data, EventRouting.PointerExit);
            }

            data.Hovered.Clear();
            if (target is null)
            {
                data.PointerEnter = null;
                return;
            }
        }

        if (data.PointerEnter == target)
        {
            return;
        }

        var common = CommonRoot(data.PointerEnter, target);
        if (data.PointerEnter is not null)
        {
            for (var t = data.PointerEnter.Transform; t is not null && t.SceneObject != common; t = t.Parent)
            {
                EventRouting.Execute(t.SceneObject, data, EventRouting.PointerExit);
                data.Hovered.Remove(t.SceneObject);
            }
        }

        data.PointerEnter = target;
        for (var t = target.Transform; t is not null && t.SceneObject != common; t = t.Parent)
        {
            EventRouting.Execute(t.SceneObject, data, EventRouting.PointerEnter);
            data.Hovered.Add(t.SceneObject);
        }
    }

    private static SceneObject? CommonRoot(SceneObject? a, SceneObject? b)
    {
        if (a is null || b is null)
        {
            return null;
        }

        for (var t = a.Transform; t is not null; t = t.Parent)
        {
            if (b.Transform == t || b.Transform.IsChildOf(t))
            {
                return t.SceneObject;
            }
        }

        return null;
    }
}
