/*
 * Plays scripted window events into a running scene and checks what the scene made of them. Run
 * builds the loop, the scene and a Script object, then shows them in a DesktopHost; Script
 * performs the action listed for the current frame, usually by queueing WindowEvents. Events
 * queued in one frame are handled in a later one, so results are read at least one frame after
 * they were sent. Actions and assertions share local variables, and the assertions come after Run
 * has returned. Window turns design coordinates into the window points that the events need.
 */
using DuzeRuv.Demos;
using Engine;
using Engine.Demos;
using Engine.UI;
using SDL;

namespace Engine.Desktop.Tests;

/// <summary>Input that goes through the real window's event queue, several events inside one frame.</summary>
public class EventQueueTests
{
    /// <summary>
    /// Window depends on this size: 450 / 720 and 975 / 1560 are both 0.625, so a change here must
    /// be made in its numbers too.
    /// </summary>
    private const int Width = 450;
    private const int Height = 975;

    /// <summary>Runs a script of window events by frame number while the scene is shown.</summary>
    private sealed class Script : Behaviour
    {
        /// <summary>
        /// Actions by Clock.FrameCount. Run fills it after the component exists and before the loop
        /// starts, and a frame without an entry does nothing.
        /// </summary>
        public readonly Dictionary<int, Action> At = new();

        protected override void Update()
        {
            if (At.TryGetValue((int)Clock.FrameCount, out var act))
            {
                act();
            }
        }
    }

    /// <summary>
    /// The frame count has to reach past the last scripted frame, with room for its events to be
    /// handled: a click in frame 3 is run with 5 or 6 frames.
    /// </summary>
    private static void Run(int frames, Action build, Dictionary<int, Action> script)
    {
        var loop = new EngineLoop();
        // Set before the scene is built, so that code reading the screen size there sees this
        // window's and not one left by an earlier test.
        AppFacts.ScreenWidth = Width;
        AppFacts.ScreenHeight = Height;
        build();
        var runner = new SceneObject("script", typeof(Script)).GetComponent<Script>()!;
        foreach (var (frame, act) in script)
        {
            runner.At[frame] = act;
        }

        // Unlike the picture harness, this does not turn FeedWindowInput off, since the tests need
        // the window's events to reach the scene.
        using var host = new DesktopHost(new DesktopOptions { Width = Width, Height = Height, Frames = frames, Resizable = false }) { Renderer = new CanvasRenderer() };
        host.Run(loop);
    }

    // The design canvas (720 x 1560) shows at 0.625 in the 450 x 975 window: design (x, y) from the centre
    // is window point (225 + 0.625 x, 487.5 - 0.625 y).
    private static (float X, float Y) Window(float designX, float designY) => (225f + (0.625f * designX), 487.5f - (0.625f * designY));

    /// <summary>
    /// Press and release arrive within one frame, so comparing the button's state between frames
    /// would show no change. The count comes out right only if the events are handled one by one: 5
    /// pairs must give 5 clicks.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(5)]
    public void ClicksWithNoTimeBetweenPressAndReleaseAllReachTheButton(int clicks)
    {
        Assert.Equal(clicks, TestScreenButtonClicks((x, y) =>
        {
            for (var i = 0; i < clicks; i++)
            {
                WindowEvents.Click(x, y);
            }
        }));
    }

    /// <summary>Clicks the test screen's button got from window events that <paramref name="script"/> puts in one frame, given the button's window point.</summary>
    private static int TestScreenButtonClicks(Action<float, float> script)
    {
        var demo = new TestScreenDemo();
        var count = 0;
        // The button's centre in the window: (225, 487.5 + 0.625 * 400) = (225, 737.5).
        var (x, y) = Window(0, -400);
        Run(6, () =>
        {
            demo.Build();
            // The listener can be added only after Build, which creates the button. Frame 3 then
            // sends the events, and the remaining frames let them arrive.
            demo.Button!.OnClick.AddListener(() => count++);
        }, new() { [3] = () => script(x, y) });
        return count;
    }

    /// <summary>Another window takes the focus in the frame of the clicks, after them: they still reach the button, later ones do not.</summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(1, 1)]
    public void ClicksBeforeTheFocusWentInTheSameFrameStillReachTheButton(int before, int after)
    {
        var count = TestScreenButtonClicks((x, y) =>
        {
            for (var i = 0; i < before; i++)
            {
                WindowEvents.Click(x, y);
            }

            // The place in the queue is what matters: the loss of focus must neither cancel the
            // clicks queued before it nor let through those after it.
            WindowEvents.Blur();
            for (var i = 0; i < after; i++)
            {
                WindowEvents.Button(x, y, down: true);
                WindowEvents.Button(x, y, down: false);
            }
        });

        // For the case (1, 1) two press and release pairs are sent and one click is expected.
        Assert.Equal(before, count);
    }

    /// <summary>
    /// The same burst as for the button, but received by an event trigger listener, whose demo
    /// keeps its own count. The point is (225, 362.5) in the window.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void ClicksInOneFrameAllReachTheEventTriggerListener(int clicks)
    {
        var demo = new EventTriggerListenerDemo();
        var (x, y) = Window(0, 200);
        Run(6, demo.Build, new()
        {
            [3] = () =>
            {
                for (var i = 0; i < clicks; i++)
                {
                    WindowEvents.Click(x, y);
                }
            },
        });

        Assert.Equal(clicks, demo.Clicks);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(true, 2)]
    [InlineData(false, 2)]
    public void ATapIsOneClickWhateverStandInsTheWindowSystemMakesOfIt(bool finger, int taps)
    {
        var demo = new TestScreenDemo();
        var count = 0;
        var (x, y) = Window(0, -400);
        var touches = new List<(int, TouchPhase)>();
        (string?, string?) hints = default;
        Run(6, () =>
        {
            demo.Build();
            demo.Button!.OnClick.AddListener(() => count++);
        }, new()
        {
            [3] = () =>
            {
                WindowEvents.Focus();
                for (var i = 0; i < taps; i++)
                {
                    // A finger comes with the mouse events SDL would make up for it, a mouse click with the
                    // touch SDL would make up for it: each tap must count once.
                    var (device, mouse) = finger ? ((SDL_TouchID)1, SDL3.SDL_TOUCH_MOUSEID) : (SDL3.SDL_MOUSE_TOUCHID, (SDL_MouseID)0);
                    // The pair's ids tell real from made up: a finger on device 1 comes with a
                    // mouse marked SDL_TOUCH_MOUSEID, while mouse 0 comes with a finger marked
                    // SDL_MOUSE_TOUCHID. Down goes out for both before up does.
                    foreach (var down in new[] { true, false })
                    {
                        // Each tap has a finger id of its own, 10 and then 11, so two taps in one
                        // frame stay two touches.
                        WindowEvents.Finger(down ? SDL_EventType.SDL_EVENT_FINGER_DOWN : SDL_EventType.SDL_EVENT_FINGER_UP, (ulong)(10 + i), x, y, Width, Height, device);
                        WindowEvents.Button(x, y, down, which: mouse);
                    }
                }
            },
            [4] = () =>
            {
                // Read in the frame after the taps and while the host is still running, as the
                // touches belong to that frame.
                hints = (SDL3.SDL_GetHint(SDL3.SDL_HINT_TOUCH_MOUSE_EVENTS), SDL3.SDL_GetHint(SDL3.SDL_HINT_MOUSE_TOUCH_EVENTS));
                for (var i = 0; i < Input.TouchCount; i++)
                {
                    touches.Add((Input.GetTouch(i).FingerId, Input.GetTouch(i).Phase));
                }
            },
        });

        Assert.Equal(taps, count);
        // Real devices get no stand-ins at all: SDL is told not to make them.
        Assert.Equal(("0", "0"), hints);
        // Down and up fell in one frame, so a finger is seen once, already ended: two taps give
        // (10, Ended) and (11, Ended). A mouse click must leave no touch at all.
        Assert.Equal(finger ? Enumerable.Range(10, taps).Select(id => (id, TouchPhase.Ended)) : [], touches);
    }

    /// <summary>Notes every wheel step that reaches its object.</summary>
    private sealed class WheelLog : Behaviour, IScrollHandler
    {
        /// <summary>
        /// The test replaces this with one list shared by both objects, so the order of steps
        /// across them can be checked.
        /// </summary>
        public List<(string Name, float Dy)> Log = new();

        public void OnScroll(PointerEventData eventData) => Log.Add((SceneObject.Name, eventData.ScrollDelta.y));
    }

    /// <summary>
    /// The pointer goes left, right and left again within one frame. If the steps were sent to
    /// wherever the pointer ended up, the right object would get none, so each must keep its own
    /// position.
    /// </summary>
    [Fact]
    public void WheelStepsInOneFrameReachTheObjectsUnderTheirOwnPositions()
    {
        var log = new List<(string Name, float Dy)>();
        var sum = Vector2.Zero;
        var (leftX, y) = Window(-200, 0);
        var (rightX, _) = Window(200, 0);
        Run(6, () =>
        {
            var canvas = DemoKit.Canvas();
            foreach (var (name, x) in new[] { ("left", -200f), ("right", 200f) })
            {
                DemoKit.Add<Image>(canvas.Transform, name, new Vector2(300, 300), new Vector2(x, 0)).SceneObject.AddComponent<WheelLog>()!.Log = log;
            }
        }, new()
        {
            [3] = () =>
            {
                WindowEvents.Wheel(leftX, y, 1);
                WindowEvents.Wheel(rightX, y, -2);
                WindowEvents.Wheel(leftX, y, 3);
            },
            [4] = () => sum = Input.MouseScrollDelta,
        });

        Assert.Equal(new List<(string, float)> { ("left", 1f), ("right", -2f), ("left", 3f) }, log);
        // The frame's total still adds up whatever object got the steps: 1 - 2 + 3 = 2.
        Assert.Equal(new Vector2(0, 2), sum);
    }

    [Fact]
    public void AClickOutsideTheListenedPanelIsNoClick()
    {
        var demo = new EventTriggerListenerDemo();
        // At the height of the point that does hit the panel, but 300 design units to the right,
        // which is window x 412.5.
        var (x, y) = Window(300, 200);
        Run(5, demo.Build, new() { [3] = () => WindowEvents.Click(x, y) });

        Assert.Equal(0, demo.Clicks);
    }

    [Fact]
    public void KeysMoveTheCaretOncePerPressAndOncePerRepeatEvenInsideOneFrame()
    {
        var demo = new InputFieldFilterDemo();
        var (x, y) = Window(0, 200);
        var length = 0;
        // No caret can stand at -1, so this marks a reading that was not taken.
        var caretAfterTap = -1;
        var caretAfterRepeats = -1;
        Run(10, demo.Build, new()
        {
            [3] = () => WindowEvents.Click(x, y),
            [5] = () =>
            {
                length = demo.Field!.Text.Length;
                // The click in frame 3 starts the edit but may leave the caret anywhere, so it is
                // put at the end to give the arrows a known start.
                demo.Field.CaretPosition = length;
                WindowEvents.Key(SDL_Scancode.SDL_SCANCODE_LEFT, down: true);
                WindowEvents.Key(SDL_Scancode.SDL_SCANCODE_LEFT, down: false);
            },
            [7] = () =>
            {
                caretAfterTap = demo.Field!.CaretPosition;
                WindowEvents.Key(SDL_Scancode.SDL_SCANCODE_LEFT, down: true);
                // A held key sends further downs marked as repeats without an up between them. One
                // press and two repeats must move the caret three places.
                WindowEvents.Key(SDL_Scancode.SDL_SCANCODE_LEFT, down: true, repeat: true);
                WindowEvents.Key(SDL_Scancode.SDL_SCANCODE_LEFT, down: true, repeat: true);
                WindowEvents.Key(SDL_Scancode.SDL_SCANCODE_LEFT, down: false);
            },
            [9] = () => caretAfterRepeats = demo.Field!.CaretPosition,
        });

        // Four steps left need at least four characters, or the caret would stop at the start.
        // This also catches a script that did not run: length 0 and caret -1 would satisfy the
        // next check.
        Assert.True(length > 3);
        Assert.Equal(length - 1, caretAfterTap);
        Assert.Equal(length - 4, caretAfterRepeats);
    }

    /// <summary>
    /// Shift with an arrow extends a selection, so the state of shift must be taken as it was at
    /// each key, not as it is at the end of the frame.
    /// </summary>
    [Fact]
    public void AShiftPressedLaterInTheSameFrameDoesNotTurnEarlierArrowsIntoASelection()
    {
        var demo = new InputFieldFilterDemo();
        var (x, y) = Window(0, 200);
        var length = 0;
        (int Caret, int Anchor) after = default;
        Run(8, demo.Build, new()
        {
            [3] = () => WindowEvents.Click(x, y),
            [5] = () =>
            {
                length = demo.Field!.Text.Length;
                demo.Field.CaretPosition = length;
                // As a fast typist's "left, left, capital Q": the shift for the Q comes after the arrows.
                WindowEvents.Key(SDL_Scancode.SDL_SCANCODE_LEFT, down: true);
                WindowEvents.Key(SDL_Scancode.SDL_SCANCODE_LEFT, down: false);
                WindowEvents.Key(SDL_Scancode.SDL_SCANCODE_LEFT, down: true);
                WindowEvents.Key(SDL_Scancode.SDL_SCANCODE_LEFT, down: false);
                WindowEvents.Key(SDL_Scancode.SDL_SCANCODE_LSHIFT, down: true);
                WindowEvents.Key(SDL_Scancode.SDL_SCANCODE_LSHIFT, down: false);
            },
            [7] = () => after = (demo.Field!.SelectionFocusPosition, demo.Field.SelectionAnchorPosition),
        });

        // Focus and anchor together mean nothing is selected. Had shift applied to the arrows, the
        // anchor would have stayed at the full length.
        Assert.Equal((length - 2, length - 2), after);
    }

    [Fact]
    public void CopyInATextFieldReachesTheWindowSystemsClipboard()
    {
        var demo = new InputFieldFilterDemo();
        var (x, y) = Window(0, 200);
        string? copied = null;
        Run(8, demo.Build, new()
        {
            [3] = () => WindowEvents.Click(x, y),
            [5] = () =>
            {
                // Other text goes in first, so that a copy that does nothing cannot pass on what
                // an earlier run left in the clipboard.
                SDL.SDL3.SDL_SetClipboardText("something else");
                foreach (var key in new[] { SDL_Scancode.SDL_SCANCODE_A, SDL_Scancode.SDL_SCANCODE_C })
                {
                    // Control is pressed and released around each letter, giving select all and
                    // then copy within one frame. The copy works only if both the modifier and the
                    // order are kept.
                    WindowEvents.Key(SDL_Scancode.SDL_SCANCODE_LCTRL, down: true);
                    WindowEvents.Key(key, down: true);
                    WindowEvents.Key(key, down: false);
                    WindowEvents.Key(SDL_Scancode.SDL_SCANCODE_LCTRL, down: false);
                }
            },
            [7] = () => copied = SDL.SDL3.SDL_GetClipboardText(),
        });

        Assert.Equal(InputFieldFilterDemo.StartText, copied);
    }

    /// <summary>
    /// Notes the screen size before F11, after it and after a second F11. Three frames lie between
    /// the readings, to give the window time to change and the screen size time to follow.
    /// </summary>
    [Fact]
    public unsafe void F11FillsTheDisplayAndGivesTheWindowBackAndTheScreenFollows()
    {
        var sizes = new List<(int, int)>();
        void Note() => sizes.Add((AppFacts.ScreenWidth, AppFacts.ScreenHeight));
        var display = (W: 0, H: 0);
        Run(10, () => new TestScreenDemo().Build(), new()
        {
            [3] = () =>
            {
                SDL.SDL_Rect bounds;
                // The display's size differs between machines, so it is asked for at run time. SDL
                // writes it through the pointer, which is why the method is unsafe.
                SDL.SDL3.SDL_GetDisplayBounds(SDL.SDL3.SDL_GetPrimaryDisplay(), &bounds);
                display = (bounds.w, bounds.h);
                Note();
                WindowEvents.Key(SDL_Scancode.SDL_SCANCODE_F11, down: true);
                WindowEvents.Key(SDL_Scancode.SDL_SCANCODE_F11, down: false);
            },
            [6] = () =>
            {
                Note();
                WindowEvents.Key(SDL_Scancode.SDL_SCANCODE_F11, down: true);
                WindowEvents.Key(SDL_Scancode.SDL_SCANCODE_F11, down: false);
            },
            [9] = Note,
        });

        Assert.Equal([(Width, Height), (display.W, display.H), (Width, Height)], sizes);
    }

    /// <summary>
    /// Sends the same right arrow before, during and after an edit. The caret is put back to 2 each
    /// time, so the result shows whether the field took the key: 3 if it did, 2 if not.
    /// </summary>
    [Fact]
    public void ATextFieldTakesArrowKeysOnlyWhileEditedAndEscapeEndsTheEdit()
    {
        var demo = new InputFieldFilterDemo();
        var (x, y) = Window(0, 200);
        var states = new List<(bool Focused, int Caret)>();
        void Note() => states.Add((demo.Field!.IsFocused, demo.Field.CaretPosition));
        Run(14, demo.Build, new()
        {
            // Not edited yet: the arrow is left to others and the caret stays.
            [3] = () =>
            {
                demo.Field!.CaretPosition = 2;
                WindowEvents.Key(SDL_Scancode.SDL_SCANCODE_RIGHT, down: true);
                WindowEvents.Key(SDL_Scancode.SDL_SCANCODE_RIGHT, down: false);
            },
            [5] = () =>
            {
                Note();
                WindowEvents.Click(x, y);
            },
            [7] = () =>
            {
                // Set again because the click that began the edit may have moved the caret.
                demo.Field!.CaretPosition = 2;
                WindowEvents.Key(SDL_Scancode.SDL_SCANCODE_RIGHT, down: true);
                WindowEvents.Key(SDL_Scancode.SDL_SCANCODE_RIGHT, down: false);
            },
            [9] = () =>
            {
                Note();
                // Escape gets two frames to end the edit before the next arrow is sent; in the
                // same frame the two would test their order instead.
                WindowEvents.Key(SDL_Scancode.SDL_SCANCODE_ESCAPE, down: true);
                WindowEvents.Key(SDL_Scancode.SDL_SCANCODE_ESCAPE, down: false);
            },
            [11] = () =>
            {
                demo.Field!.CaretPosition = 2;
                WindowEvents.Key(SDL_Scancode.SDL_SCANCODE_RIGHT, down: true);
                WindowEvents.Key(SDL_Scancode.SDL_SCANCODE_RIGHT, down: false);
            },
            [13] = Note,
        });

        Assert.Equal([(false, 2), (true, 3), (false, 2)], states);
    }
}
