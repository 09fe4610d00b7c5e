using SDL;
using static SDL.SDL3;

namespace Engine.Desktop.Tests;

/// <summary>
/// Puts synthetic events into the window system's queue, as a user's mouse and keyboard would: the host
/// finds them there at the start of the next frame, however many there are.
/// </summary>
internal static unsafe class WindowEvents
{
    /// <summary>A press and a release of the left button at window point (x, y from the top), no time between.</summary>
    public static void Click(float x, float y)
    {
        // A click focuses the window it lands in; other test processes open windows on the same display
        // and may have taken the focus, which would keep the pointer from the event system.
        Focus();
        Button(x, y, down: true);
        Button(x, y, down: false);
    }

    /// <summary>A mouse button; <paramref name="which"/> = SDL_TOUCH_MOUSEID makes it one SDL made up for a finger.</summary>
    public static void Button(float x, float y, bool down, byte button = 1, SDL_MouseID which = default)
    {
        SDL_Event e = default;
        e.type = (uint)(down ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP);
        e.button.button = button;
        e.button.down = down;
        e.button.clicks = 1;
        e.button.x = x;
        e.button.y = y;
        e.button.which = which;
        Push(ref e);
    }

    /// <summary>
    /// Finger <paramref name="finger"/> of touch device <paramref name="device"/> at window point (x, y from the
    /// top) in a window <paramref name="width"/> x <paramref name="height"/> points large, as SDL gives it.
    /// </summary>
    public static void Finger(SDL_EventType type, ulong finger, float x, float y, int width, int height, SDL_TouchID device)
    {
        SDL_Event e = default;
        e.type = (uint)type;
        e.tfinger.touchID = device;
        e.tfinger.fingerID = (SDL_FingerID)finger;
        e.tfinger.x = x / width;
        e.tfinger.y = y / height;
        e.tfinger.pressure = type == SDL_EventType.SDL_EVENT_FINGER_UP ? 0f : 1f;
        Push(ref e);
    }

    public static void Key(SDL_Scancode scancode, bool down, bool repeat = false)
    {
        SDL_Event e = default;
        e.type = (uint)(down ? SDL_EventType.SDL_EVENT_KEY_DOWN : SDL_EventType.SDL_EVENT_KEY_UP);
        e.key.scancode = scancode;
        e.key.down = down;
        e.key.repeat = repeat;
        Push(ref e);
    }

    /// <summary>The pointer moved to window point (x, y from the top).</summary>
    public static void Motion(float x, float y)
    {
        SDL_Event e = default;
        e.type = (uint)SDL_EventType.SDL_EVENT_MOUSE_MOTION;
        e.motion.x = x;
        e.motion.y = y;
        Push(ref e);
    }

    /// <summary>One wheel step of <paramref name="dy"/> with the pointer at window point (x, y from the top).</summary>
    public static void Wheel(float x, float y, float dy)
    {
        SDL_Event e = default;
        e.type = (uint)SDL_EventType.SDL_EVENT_MOUSE_WHEEL;
        e.wheel.y = dy;
        e.wheel.mouse_x = x;
        e.wheel.mouse_y = y;
        Push(ref e);
    }

    // Typed text lives in memory of our own that stays put for the whole run (events point at it).
    private static readonly byte* typed = (byte*)System.Runtime.InteropServices.NativeMemory.AllocZeroed(16);

    /// <summary>One typed character, as the window's text input delivers it.</summary>
    public static void Text(char c)
    {
        typed[0] = (byte)c;
        typed[1] = 0;
        SDL_Event e = default;
        e.type = (uint)SDL_EventType.SDL_EVENT_TEXT_INPUT;
        e.text.text = typed;
        Push(ref e);
    }

    /// <summary>The window system says the window's picture was lost (uncovered, restored).</summary>
    public static void Exposed()
    {
        SDL_Event e = default;
        e.type = (uint)SDL_EventType.SDL_EVENT_WINDOW_EXPOSED;
        Push(ref e);
    }

    public static void Focus()
    {
        SDL_Event e = default;
        e.type = (uint)SDL_EventType.SDL_EVENT_WINDOW_FOCUS_GAINED;
        Push(ref e);
    }

    /// <summary>The window system says the window lost the focus (another window took it).</summary>
    public static void Blur()
    {
        SDL_Event e = default;
        e.type = (uint)SDL_EventType.SDL_EVENT_WINDOW_FOCUS_LOST;
        Push(ref e);
    }

    private static void Push(ref SDL_Event e)
    {
        fixed (SDL_Event* p = &e)
        {
            // The error text is read only on failure: pushing events is part of frames measured for allocation.
            if (!SDL_PushEvent(p))
            {
                Assert.Fail(SDL_GetError());
            }
        }
    }
}
