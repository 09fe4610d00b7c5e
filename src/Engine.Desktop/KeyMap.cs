/*
 * Translates SDL scancodes into engine key codes through one dictionary, filled once when the
 * class is first used and only read after that. Event handling goes forward with a hash lookup,
 * while the reverse direction scans the same dictionary for a matching value. A new key therefore
 * needs just one entry in the builder to work both ways.
 */
using SDL;

namespace Engine.Desktop;

/// <summary>
/// Which window keys feed which engine keys, by physical position (scancode), so shortcuts sit on the
/// same keys whatever the keyboard layout; typed characters come apart as text.
/// </summary>
internal static class KeyMap
{
    private static readonly Dictionary<SDL_Scancode, KeyCode> map = Build();

    /// <summary>
    /// A scancode without an entry gives null rather than the enum's default value, so callers can
    /// tell an unmapped key from a real one.
    /// </summary>
    public static KeyCode? Of(SDL_Scancode scancode) => map.TryGetValue(scancode, out var k) ? k : null;

    /// <summary>The window key of an engine key (synthetic events in tests).</summary>
    public static SDL_Scancode ScancodeOf(KeyCode key) => map.First(p => p.Value == key).Key;

    private static Dictionary<SDL_Scancode, KeyCode> Build()
    {
        // Entries are set by index, so a repeated scancode would silently replace the earlier key
        // instead of throwing.
        var pairs = new Dictionary<SDL_Scancode, KeyCode>
        {
            [SDL_Scancode.SDL_SCANCODE_BACKSPACE] = KeyCode.Backspace,
            [SDL_Scancode.SDL_SCANCODE_TAB] = KeyCode.Tab,
            [SDL_Scancode.SDL_SCANCODE_RETURN] = KeyCode.Return,
            [SDL_Scancode.SDL_SCANCODE_KP_ENTER] = KeyCode.KeypadEnter,
            [SDL_Scancode.SDL_SCANCODE_ESCAPE] = KeyCode.Escape,
            [SDL_Scancode.SDL_SCANCODE_SPACE] = KeyCode.Space,
            [SDL_Scancode.SDL_SCANCODE_DELETE] = KeyCode.Delete,
            [SDL_Scancode.SDL_SCANCODE_UP] = KeyCode.UpArrow,
            [SDL_Scancode.SDL_SCANCODE_DOWN] = KeyCode.DownArrow,
            [SDL_Scancode.SDL_SCANCODE_LEFT] = KeyCode.LeftArrow,
            [SDL_Scancode.SDL_SCANCODE_RIGHT] = KeyCode.RightArrow,
            [SDL_Scancode.SDL_SCANCODE_HOME] = KeyCode.Home,
            [SDL_Scancode.SDL_SCANCODE_END] = KeyCode.End,
            [SDL_Scancode.SDL_SCANCODE_PAGEUP] = KeyCode.PageUp,
            [SDL_Scancode.SDL_SCANCODE_PAGEDOWN] = KeyCode.PageDown,
            [SDL_Scancode.SDL_SCANCODE_INSERT] = KeyCode.Insert,
            [SDL_Scancode.SDL_SCANCODE_GRAVE] = KeyCode.BackQuote,
            [SDL_Scancode.SDL_SCANCODE_LSHIFT] = KeyCode.LeftShift,
            [SDL_Scancode.SDL_SCANCODE_RSHIFT] = KeyCode.RightShift,
            [SDL_Scancode.SDL_SCANCODE_LCTRL] = KeyCode.LeftControl,
            [SDL_Scancode.SDL_SCANCODE_RCTRL] = KeyCode.RightControl,
            [SDL_Scancode.SDL_SCANCODE_LALT] = KeyCode.LeftAlt,
            [SDL_Scancode.SDL_SCANCODE_RALT] = KeyCode.RightAlt,
        };
        for (var i = 0; i < 26; i++)
        {
            // Relies on both enums numbering A to Z without gaps: i = 2 pairs the C scancode with
            // KeyCode.C.
            pairs[SDL_Scancode.SDL_SCANCODE_A + i] = KeyCode.A + i;
        }

        // Scancodes run 1..9 then 0; the engine's digit keys run 0..9.
        for (var i = 1; i <= 9; i++)
        {
            // For i = 1 this pairs scancode 1 + 0 with Alpha0 + 1; i = 9 ends at scancode 9 and
            // Alpha0 + 9.
            pairs[SDL_Scancode.SDL_SCANCODE_1 + (i - 1)] = KeyCode.Alpha0 + i;
        }

        pairs[SDL_Scancode.SDL_SCANCODE_0] = KeyCode.Alpha0;
        for (var i = 0; i < 12; i++)
        {
            // Covers F1 (i = 0) to F12 (i = 11), which must be consecutive in both enums.
            pairs[SDL_Scancode.SDL_SCANCODE_F1 + i] = KeyCode.F1 + i;
        }

        return pairs;
    }
}
