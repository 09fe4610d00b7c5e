namespace Engine.UI;

/// <summary>
/// Turns the frame's latched mouse and keyboard input into UI events. There is one process-wide
/// instance, <see cref="Current"/>, made on first use and dropped when the loop resets; no scene object
/// holds it, so scenes need not carry one and a scene change never loses the selection machinery. It runs
/// in the frame's event-dispatch phase, before any update, so components see this frame's events first.
/// Order within a frame: update-selected to the selection, the fingers, buttons and wheel steps in the order
/// they came (then hover and drag where the pointer ends), then navigation (move, then submit or cancel) unless update-selected
/// used the event.
/// </summary>
public sealed partial class EventSystem
{
    private static EventSystem? current;
    private static bool dispatching;

    private SceneObject? currentSelected;
    private SceneObject? firstSelected;
    private bool selecting;
    private BaseEventData? baseEventData;

    /// <summary>The process-wide event system, created on first use.</summary>
    public static EventSystem Current
    {
        get
        {
            dispatching = true;
            return current ??= new EventSystem();
        }

        set
        {
            dispatching = true;
            current = value ?? throw new ArgumentNullException(nameof(value));
        }
    }

    /// <summary>Pixels the pointer must move with a button held before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Whether arrow, submit and cancel keys send move, submit and cancel events.</summary>
    public bool SendNavigationEvents { get; set; } = true;

    /// <summary>Seconds within which a second click on the same object counts as a multiple click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>Seconds a navigation key is held before it starts repeating.</summary>
    public float RepeatDelay { get; set; } = 0.5f;

    /// <summary>Moves per second while a navigation key repeats.</summary>
    public float InputActionsPerSecond { get; set; } = 10f;

    /// <summary>The object that receives keyboard events.</summary>
    public SceneObject? CurrentSelectedObject => EngineObject.IsAlive(currentSelected) ? currentSelected : null;

    /// <summary>Selected when nothing is; setting it selects it at once when the selection is empty.</summary>
    public SceneObject? FirstSelectedObject
    {
        get => firstSelected;
        set
        {
            firstSelected = value;
            if (CurrentSelectedObject is null && value is not null)
            {
                SetSelectedObject(value);
            }
        }
    }

    /// <summary>True while a selection change sends its deselect and select events.</summary>
    public bool AlreadySelecting => selecting;

    /// <summary>Makes <paramref name="selected"/> the selection: deselect to the old one, select to the new one.</summary>
    public void SetSelectedObject(SceneObject? selected, BaseEventData? pointer = null)
    {
        if (selecting)
        {
            Log.Error("Attempting to select " + (selected?.Name ?? "null") + " while already selecting an object.");
            return;
        }

        var data = pointer ?? BaseData();
        if (selected == CurrentSelectedObject)
        {
            return;
        }

        selecting = true;
        try
        {
            EventRouting.Execute(CurrentSelectedObject, data, EventRouting.Deselect);
            currentSelected = selected;
            EventRouting.Execute(selected, data, EventRouting.Select);
        }
        finally
        {
            selecting = false;
        }
    }

    /// <summary>True when the pointer of <paramref name="pointerId"/> (-1 left) is over a UI object.</summary>
    public bool IsPointerOverObject(int pointerId = -1)
    {
        var data = PointerFor(pointerId);
        return data is not null && data.PointerEnter is not null;
    }

    /// <summary>Makes the frame dispatch events from now on in this world (a canvas came up).</summary>
    internal static void EnsureDispatching() => dispatching = true;

    /// <summary>The frame's event dispatch: nothing until a canvas or a caller brought the event system up.</summary>
    internal static void DispatchFrame()
    {
        if (dispatching)
        {
            Current.Process();
        }
    }

    /// <summary>A new world starts without an event system.</summary>
    internal static void ResetCurrent()
    {
        current = null;
        dispatching = false;
    }

    /// <summary>Runs one frame of event dispatch from the latched input; the frame calls it, tests and hosts may too.</summary>
    public void Process()
    {
        var used = SendUpdateSelected();
        ProcessPointers();

        if (!SendNavigationEvents)
        {
            return;
        }

        if (!used)
        {
            used = SendMove();
        }

        if (!used)
        {
            SendSubmitOrCancel();
        }
    }

    private BaseEventData BaseData()
    {
        baseEventData ??= new BaseEventData(this);
        baseEventData.Reset();
        return baseEventData;
    }
}
