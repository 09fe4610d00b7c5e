using SDL;
using static SDL.SDL3;

namespace Engine.Desktop;

public sealed partial class DesktopHost
{
    private const int EventBatch = 64;

    /// <summary>
    /// Hands every event the window queued since the last frame to the engine, in the order they came,
    /// each pointer event with its own position: a press and a release that fall into one frame arrive
    /// as both.
    /// </summary>
    private unsafe void PumpEvents()
    {
        FollowTextInputArea();
        SDL_PumpEvents();
        var events = stackalloc SDL_Event[EventBatch];
        int n;
        while ((n = SDL_PeepEvents(events, EventBatch, SDL_EventAction.SDL_GETEVENT, (uint)SDL_EventType.SDL_EVENT_FIRST, (uint)SDL_EventType.SDL_EVENT_LAST)) > 0)
        {
            for (var i = 0; i < n; i++)
            {
                Handle(in events[i]);
            }
        }
    }

    private unsafe void Handle(in SDL_Event e)
    {
        switch ((SDL_EventType)e.type)
        {
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                closeRequested = true;
                return;
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_DISPLAY_SCALE_CHANGED:
                UpdateScreenSize();
                redrawNeeded = true;
                return;
            case SDL_EventType.SDL_EVENT_WINDOW_EXPOSED:
            case SDL_EventType.SDL_EVENT_WINDOW_SHOWN:
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                // The window system lost what was shown: the unchanged picture is drawn again.
                redrawNeeded = true;
                return;
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED:
            case SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST:
                // Focus is input too: a host whose input a test drives leaves it to the test, so another
                // window taking the focus cannot stop the pointer the test feeds.
                if (options.FeedWindowInput)
                {
                    var focused = (SDL_EventType)e.type == SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED;
                    Input.FeedFocus(focused);
                    EngineLoop.BroadcastFocus(focused);
                }

                return;
            case SDL_EventType.SDL_EVENT_KEY_DOWN when e.key.scancode == SDL_Scancode.SDL_SCANCODE_F11 && !e.key.repeat:
                window!.Fullscreen = !window.Fullscreen;
                break;
        }

        if (options.FeedWindowInput)
        {
            FeedInput(in e);
        }
    }

    private unsafe void FeedInput(in SDL_Event e)
    {
        switch ((SDL_EventType)e.type)
        {
            // Stand-ins SDL makes of one device for the other (should its hints be set back) would deliver a tap twice.
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION when e.motion.which == SDL_TOUCH_MOUSEID:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN or SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP when e.button.which == SDL_TOUCH_MOUSEID:
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL when e.wheel.which == SDL_TOUCH_MOUSEID:
            case SDL_EventType.SDL_EVENT_FINGER_DOWN or SDL_EventType.SDL_EVENT_FINGER_MOTION or SDL_EventType.SDL_EVENT_FINGER_UP or SDL_EventType.SDL_EVENT_FINGER_CANCELED
                when e.tfinger.touchID == SDL_MOUSE_TOUCHID:
                break;
            case SDL_EventType.SDL_EVENT_FINGER_DOWN:
            case SDL_EventType.SDL_EVENT_FINGER_MOTION:
            case SDL_EventType.SDL_EVENT_FINGER_UP:
            case SDL_EventType.SDL_EVENT_FINGER_CANCELED:
                var phase = (SDL_EventType)e.type switch
                {
                    SDL_EventType.SDL_EVENT_FINGER_DOWN => TouchPhase.Began,
                    SDL_EventType.SDL_EVENT_FINGER_MOTION => TouchPhase.Moved,
                    SDL_EventType.SDL_EVENT_FINGER_UP => TouchPhase.Ended,
                    _ => TouchPhase.Canceled,
                };
                // Finger positions are fractions of the window; the engine counts pixels up from the bottom.
                Input.FeedTouch((int)(ulong)e.tfinger.fingerID, phase, new Vector2(e.tfinger.x * AppFacts.ScreenWidth, AppFacts.ScreenHeight * (1f - e.tfinger.y)));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                Input.FeedMousePosition(ToScreen(e.motion.x, e.motion.y));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN:
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP:
                if (ButtonOf(e.button.button) is { } b)
                {
                    Input.FeedMousePosition(ToScreen(e.button.x, e.button.y));
                    Input.FeedMouseButton(b, e.button.down);
                }

                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                var flip = e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -1f : 1f;
                // The step belongs where the pointer was when it came, which a later motion may have moved on from.
                Input.FeedMousePosition(ToScreen(e.wheel.mouse_x, e.wheel.mouse_y));
                Input.FeedScroll(new Vector2(e.wheel.x * flip, e.wheel.y * flip));
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
            case SDL_EventType.SDL_EVENT_KEY_UP:
                if (KeyMap.Of(e.key.scancode) is { } key)
                {
                    if (e.key.repeat)
                    {
                        Input.FeedKeyRepeat(key);
                    }
                    else
                    {
                        Input.FeedKey(key, e.key.down);
                    }
                }

                break;
            case SDL_EventType.SDL_EVENT_TEXT_EDITING:
                // The input method's preedit: shown while composing, replaced by the committed text input.
                Input.FeedComposition(Decode(e.edit.text, stackalloc char[TextBuffer]));
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                Input.FeedComposition(ReadOnlySpan<char>.Empty);
                Input.FeedText(Decode(e.text.text, stackalloc char[TextBuffer]));
                break;

        }
    }

    private Rect? textInputArea;

    /// <summary>Puts an input method's candidate window beside the text field being edited.</summary>
    private unsafe void FollowTextInputArea()
    {
        var area = Input.TextInputArea;
        if (area == textInputArea)
        {
            return;
        }

        textInputArea = area;
        if (area is not { } r)
        {
            SDL_SetTextInputArea(window!.Handle, null, 0);
            return;
        }

        var density = window!.PixelDensity;
        var box = new SDL_Rect
        {
            x = (int)(r.x / density),
            y = (int)((AppFacts.ScreenHeight - r.yMax) / density),
            w = (int)MathF.Ceiling(r.width / density),
            h = (int)MathF.Ceiling(r.height / density),
        };
        SDL_SetTextInputArea(window.Handle, &box, 0);
    }

    /// <summary>Window coordinates (points, y down from the top) to the engine's screen pixels (y up from the bottom).</summary>
    private Vector2 ToScreen(float x, float y)
    {
        var density = window!.PixelDensity;
        return new Vector2(x * density, AppFacts.ScreenHeight - (y * density));
    }

    /// <summary>Window buttons (1 left, 2 middle, 3 right) as the engine numbers them (0 left, 1 right, 2 middle).</summary>
    private static int? ButtonOf(byte button) => button switch
    {
        1 => 0,
        2 => 2,
        3 => 1,
        _ => null,
    };

    // Typed text comes a few characters an event; UTF-8 never needs more chars than bytes.
    private const int TextBuffer = 256;

    /// <summary>
    /// The event's UTF-8 text as characters in <paramref name="into"/>, without a string of its own; a
    /// longer text (a large paste) gets a string.
    /// </summary>
    private static unsafe ReadOnlySpan<char> Decode(byte* text, Span<char> into)
    {
        if (text == null)
        {
            return ReadOnlySpan<char>.Empty;
        }

        var bytes = System.Runtime.InteropServices.MemoryMarshal.CreateReadOnlySpanFromNullTerminated(text);
        return bytes.Length <= into.Length
            ? into[..System.Text.Encoding.UTF8.GetChars(bytes, into)]
            : System.Text.Encoding.UTF8.GetString(bytes);
    }
}
