/*
 * Gives the UI tests a mouse and two probe components. PointerScene feeds mouse state and steps
 * the loop after each change, so each move, press or release is handled in its own frame. The
 * event system then calls the handlers of EventRecorder, which write to a log that tests compare,
 * while FixedFilter lets a test decide whether a raycast counts.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Drives the mouse through whole frames: the screen centre is (360, 780) on the test canvas.</summary>
internal sealed class PointerScene
{
    public static readonly Vector2 Centre = new(360, 780);

    private readonly EngineLoop loop;

    /// <summary>
    /// Takes the test's own loop, so pointer frames and the test's other steps advance the same
    /// engine.
    /// </summary>
    public PointerScene(EngineLoop loop) => this.loop = loop;

    public void Step() => loop.Step(0.016f);

    public void MoveTo(Vector2 p)
    {
        Input.FeedMousePosition(p);
        Step();
    }

    public void Press(int button = 0)
    {
        Input.FeedMouseButton(button, true);
        Step();
    }

    public void Release(int button = 0)
    {
        Input.FeedMouseButton(button, false);
        Step();
    }

    /// <summary>
    /// Takes three frames. The move comes first so that the press already finds the pointer at the
    /// new position.
    /// </summary>
    public void Click(Vector2 p)
    {
        MoveTo(p);
        Press();
        Release();
    }
}

/// <summary>Writes every event that reaches its object into a shared log as "object:event".</summary>
public sealed class EventRecorder : Behaviour,
    IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IScrollHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler, ISubmitHandler, ICancelHandler
{
    /// <summary>
    /// Starts as a list of its own. Assigning one list to several recorders puts their events in a
    /// single sequence, which shows the order across objects.
    /// </summary>
    public List<string> Log { get; set; } = new();

    public List<PointerEventData> Pointer { get; } = new();

    public Vector2 LastScrollDelta { get; private set; }

    public bool LastIsScrolling { get; private set; }

    public MoveDirection LastMove { get; private set; } = MoveDirection.None;

    /// <summary>
    /// The object's name goes in front, so entries in a shared list can be told apart.
    /// </summary>
    private void Add(string e) => Log.Add(SceneObject.Name + ":" + e);

    public void OnPointerEnter(PointerEventData d) => Add("enter");

    public void OnPointerExit(PointerEventData d) => Add("exit");

    public void OnPointerDown(PointerEventData d) => Add("down");

    public void OnPointerUp(PointerEventData d) => Add("up");

    /// <summary>
    /// Appends the click count, so a first click on "inside" is logged as "inside:click1".
    /// </summary>
    public void OnPointerClick(PointerEventData d) => Add("click" + d.ClickCount);

    public void OnInitializePotentialDrag(PointerEventData d) => Add("init-drag");

    public void OnBeginDrag(PointerEventData d) => Add("begin-drag");

    public void OnDrag(PointerEventData d) => Add("drag");

    public void OnEndDrag(PointerEventData d) => Add("end-drag");

    public void OnDrop(PointerEventData d) => Add("drop");

    /// <summary>
    /// Keeps only the latest values, as plain copies, so a test can read them after the event has
    /// passed.
    /// </summary>
    public void OnScroll(PointerEventData d)
    {
        LastScrollDelta = d.ScrollDelta;
        LastIsScrolling = d.IsScrolling();
        Add("scroll");
    }

    public void OnSelect(BaseEventData d) => Add("select");

    public void OnDeselect(BaseEventData d) => Add("deselect");

    public void OnMove(AxisEventData d)
    {
        LastMove = d.MoveDir;
        Add("move");
    }

    public void OnSubmit(BaseEventData d) => Add("submit");

    public void OnCancel(BaseEventData d) => Add("cancel");
}

/// <summary>A raycast filter with a fixed answer.</summary>
public sealed class FixedFilter : Behaviour, ICanvasRaycastFilter
{
    /// <summary>
    /// False until set, so a newly added filter rejects each point.
    /// </summary>
    public bool Answer { get; set; }

    /// <summary>
    /// Neither the point nor the camera is looked at.
    /// </summary>
    public bool IsRaycastLocationValid(Vector2 screenPoint, Engine.Rendering.Camera? eventCamera) => Answer;
}
