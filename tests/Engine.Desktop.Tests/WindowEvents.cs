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

    public static void Button(float x, float y, bool down, byte button = 1)
    {
        SDL_Event e = default;
        e.type = (uint)(down ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP);
        e.button.button = button;
        e.button.down = down;
        e.button.clicks = 1;
        e.button.x = x;
        e.button.y = y;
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

    private static void Push(ref SDL_Event e)
    {
        fixed (SDL_Event* p = &e)
        {
            Assert.True(SDL_PushEvent(p), SDL_GetError());
        }
    }
}
