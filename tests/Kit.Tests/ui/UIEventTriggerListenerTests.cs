/*
 * Pins down which callbacks a listener raises, in what order, and which ones it holds back when
 * the object's control is not interactable. Listened builds a target and Record ties every
 * callback to a text entry in the shared log, so a test drives the pointer, or sends an event
 * directly, and then compares log entries. The private hover and press states are read through
 * Flag. Entries pile up during a test, so those that care only about a later phase clear the log
 * first.
 */
using System.Reflection;
using DuzeRuv.DERIZed;
using DuzeRuv.Demos;
using Engine;
using Engine.Demos;
using Engine.UI;

namespace Kit.Tests.UI;

public class UIEventTriggerListenerTests
{
    private readonly EngineLoop loop = new();
    private readonly InteractionPointer pointer;
    private readonly List<string> log = new();

    public UIEventTriggerListenerTests() => pointer = new InteractionPointer(loop);

    /// <summary>An image with an optional button and a listener that writes every callback into the log.</summary>
    private UIEventTriggerListener Listened(bool withButton, bool interactable)
    {
        var canvas = DemoKit.Canvas();
        var image = DemoKit.Add<Image>(canvas.Transform, "target", new Vector2(200, 200), Vector2.Zero);
        if (withButton)
        {
            // The interactable argument has an effect only together with a button; without one the
            // object counts as interactable.
            image.SceneObject.AddComponent<Button>()!.Interactable = interactable;
        }

        var l = UIEventTriggerListener.Get(image.SceneObject);
        Record(l);
        pointer.Step();
        return l;
    }

    private void Record(UIEventTriggerListener l)
    {
        // The names are what the tests search for. If a callback is handed an object other than
        // the listener's own, its entry gets a suffix and no longer equals the plain name, so
        // exact matches fail as well.
        UIEventTriggerListener.PointerEventDataDelegate P(string name) => (go, d) => log.Add(name + (go == l.SceneObject ? "" : "@wrong"));
        UIEventTriggerListener.BaseEventDataDelegate B(string name) => (go, d) => log.Add(name + (go == l.SceneObject ? "" : "@wrong"));
        l.onPointerEnter += P("enter");
        l.onPointerExit += P("exit");
        l.onPointerDown += P("down");
        l.onPointerUp += P("up");
        l.onPointerClick += P("pointerClick");
        l.onDrag += P("drag");
        l.onDrop += P("drop");
        l.onScroll += P("scroll");
        l.onMove += B("move");
        l.onUpdateSelected += B("updateSelected");
        l.onInitializePotentialDrag += P("initDrag");
        l.onBeginDrag += P("beginDrag");
        l.onEndDrag += P("endDrag");
        l.onDoselect += B("select");
        l.onDeselect += B("deselect");
        l.onSubmit += B("submit");
        l.onCancel += B("cancel");
        l.onClick += go => log.Add("click");
        l.onHover += (go, s) => log.Add("hover:" + s);
        l.onPress += (go, s) => log.Add("press:" + s);
        l.onSelect += (go, s) => log.Add("selected:" + s);
    }

    /// <summary>
    /// The whole sequence is compared, so the order is part of the contract. Selection entries
    /// appear only with an interactable button. With the button switched off, enter, down and up
    /// still arrive, but hover and press report False, and the drag preparation and both click
    /// callbacks are missing.
    /// </summary>
    [Theory]
    [InlineData(false, false, "enter hover:True down press:True initDrag up press:False pointerClick click")]
    [InlineData(true, true, "enter hover:True select selected:True down press:True initDrag updateSelected up press:False pointerClick click")]
    [InlineData(true, false, "enter hover:False down press:False up press:False")]
    public void AClickRaisesTheCallbacksTheInteractableStateAllows(bool withButton, bool interactable, string expected)
    {
        Listened(withButton, interactable);

        pointer.Click(InteractionPointer.Centre);

        Assert.Equal(expected, string.Join(' ', log));
    }

    /// <summary>
    /// The flag is true for events that a non-interactable object must swallow. Each name has to
    /// match both an entry name in Record and an arm of the switch below; an unknown name throws.
    /// </summary>
    public static TheoryData<string, bool> Events => new()
    {
        { "enter", false }, { "exit", false }, { "down", false }, { "up", false }, { "pointerClick", true },
        { "drag", true }, { "drop", true }, { "scroll", true }, { "move", true }, { "updateSelected", false },
        { "initDrag", true }, { "beginDrag", true }, { "endDrag", false }, { "select", false }, { "deselect", false },
        { "submit", false }, { "cancel", false },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void OnANonInteractableObjectOnlyTheGuardedEventsAreDropped(string name, bool guarded)
    {
        var l = Listened(withButton: true, interactable: false);
        var so = l.SceneObject;
        var es = EventSystem.Current;
        var p = new PointerEventData(es);
        var a = new AxisEventData(es);
        var b = new BaseEventData(es);
        // The events are sent straight to the object, bypassing the pointer, so each is tested
        // without the others that normally come before it. Move needs axis data, and the
        // selection, submit and cancel events need the base data.
        _ = name switch
        {
            "enter" => EventRouting.Execute(so, p, EventRouting.PointerEnter),
            "exit" => EventRouting.Execute(so, p, EventRouting.PointerExit),
            "down" => EventRouting.Execute(so, p, EventRouting.PointerDown),
            "up" => EventRouting.Execute(so, p, EventRouting.PointerUp),
            "pointerClick" => EventRouting.Execute(so, p, EventRouting.PointerClick),
            "drag" => EventRouting.Execute(so, p, EventRouting.Drag),
            "drop" => EventRouting.Execute(so, p, EventRouting.Drop),
            "scroll" => EventRouting.Execute(so, p, EventRouting.Scroll),
            "move" => EventRouting.Execute(so, a, EventRouting.Move),
            "updateSelected" => EventRouting.Execute(so, b, EventRouting.UpdateSelected),
            "initDrag" => EventRouting.Execute(so, p, EventRouting.InitializePotentialDrag),
            "beginDrag" => EventRouting.Execute(so, p, EventRouting.BeginDrag),
            "endDrag" => EventRouting.Execute(so, p, EventRouting.EndDrag),
            "select" => EventRouting.Execute(so, b, EventRouting.Select),
            "deselect" => EventRouting.Execute(so, b, EventRouting.Deselect),
            "submit" => EventRouting.Execute(so, b, EventRouting.Submit),
            "cancel" => EventRouting.Execute(so, b, EventRouting.Cancel),
            _ => throw new ArgumentOutOfRangeException(nameof(name)),
        };

        Assert.Equal(!guarded, log.Contains(name));
        Assert.DoesNotContain(log, e => e.EndsWith("@wrong"));
        // The simple click callback must stay silent for every row, including the ones whose own
        // event passes.
        Assert.DoesNotContain("click", log);
    }

    [Fact]
    public void EndDragArrivesEvenAfterTheControlWasSwitchedOffDuringTheDrag()
    {
        var l = Listened(withButton: true, interactable: true);
        pointer.MoveTo(InteractionPointer.Centre);
        pointer.Press();
        pointer.MoveTo(InteractionPointer.At(30, 0));
        Assert.Contains("beginDrag", log);

        // The control is switched off in mid-drag. From here drag is held back, but endDrag must
        // still come, so that whatever was begun in beginDrag can be finished.
        l.SceneObject.GetComponent<Button>()!.Interactable = false;
        log.Clear();
        pointer.MoveTo(InteractionPointer.At(60, 0));
        pointer.Release();

        Assert.DoesNotContain("drag", log);
        Assert.Contains("endDrag", log);
        Assert.DoesNotContain("click", log);
    }

    [Fact]
    public void GetReusesTheListenerAndClearSilencesItButKeepsTheStates()
    {
        var l = Listened(withButton: false, interactable: true);
        var so = l.SceneObject;
        Assert.Same(l, UIEventTriggerListener.Get(so));
        Assert.Single(so.GetComponents<UIEventTriggerListener>());

        pointer.MoveTo(InteractionPointer.Centre);
        pointer.Press();
        // Cleared while hovered and pressed, to show that only the callbacks go and the states
        // stay.
        l.Clear();
        log.Clear();

        Assert.True(Flag(l, "m_bPressed"));
        Assert.True(Flag(l, "m_bHover"));
        // Walks all public instance fields by reflection, so a new public callback that Clear
        // forgets fails here, and so would a public field of a value type, which can never read as
        // null.
        foreach (var f in typeof(UIEventTriggerListener).GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            Assert.Null(f.GetValue(l));
        }

        pointer.Release();
        // The target is 200 wide about the centre, so this point near the corner lies outside it
        // and an exit would be raised if anyone still listened.
        pointer.MoveTo(new Vector2(5, 5));
        Assert.Empty(log);
        Assert.False(Flag(l, "m_bPressed"));
    }

    [Fact]
    public void TheStateCallbacksAreSilentWhileTheListenerIsDisabled()
    {
        var l = Listened(withButton: false, interactable: true);
        pointer.MoveTo(InteractionPointer.Centre);
        Assert.True(Flag(l, "m_bHover"));

        l.Enabled = false;
        // Both handlers are called directly, and each asks for the opposite of the current state.
        // A disabled listener must ignore them, so hover stays true and pressed stays false.
        l.OnHover(l.SceneObject, false);
        l.OnPress(l.SceneObject, true);

        Assert.True(Flag(l, "m_bHover"));
        Assert.False(Flag(l, "m_bPressed"));
        Assert.Equal(new[] { "enter", "hover:True" }, log);
    }

    [Fact]
    public void TheDemoCountsClicksAboveAndReportsFalseStatesBelow()
    {
        var demo = new EventTriggerListenerDemo();
        demo.Build();
        pointer.Step();

        pointer.Click(InteractionPointer.At(0, 200));
        pointer.Click(InteractionPointer.At(0, 200));
        Assert.Equal(2, demo.Clicks);

        pointer.MoveTo(InteractionPointer.At(0, -200));
        pointer.Press();
        // The pointer is over the lower object with the button held, yet both states read off: the
        // callbacks come, but carry false.
        Assert.Equal("off/off", demo.InactiveStates);
        pointer.Release();
        Assert.Equal("off/off", demo.InactiveStates);
        Assert.Equal(2, demo.Clicks);
    }

    /// <summary>
    /// The field is looked up by its name as text, so renaming a private state field breaks the
    /// tests at run time and not at compile time.
    /// </summary>
    private static bool Flag(UIEventTriggerListener l, string name) =>
        (bool)typeof(UIEventTriggerListener).GetField(name, BindingFlags.NonPublic | BindingFlags.Instance)!.GetValue(l)!;
}
