namespace Engine;

/// <summary>
/// The input state of the current frame. A host (the desktop window, or a test) writes the raw state
/// with the <c>Feed</c> methods at any time; the frame's input phase latches it, so everything in one
/// frame sees the same presses, releases, wheel steps and typed text. Screen positions are in pixels
/// with the origin at the bottom-left corner, y up.
/// </summary>
public static partial class Input
{
    private const int MouseButtons = 3;
    private static readonly Dictionary<char, string> singleCharacters = new();
    private static readonly bool[] rawButtons = new bool[MouseButtons];
    private static readonly bool[] buttons = new bool[MouseButtons];
    private static readonly bool[] buttonsDown = new bool[MouseButtons];
    private static readonly bool[] buttonsUp = new bool[MouseButtons];
    private static readonly HashSet<KeyCode> rawKeys = new();
    private static readonly HashSet<KeyCode> keys = new();
    private static readonly HashSet<KeyCode> keysDown = new();
    private static readonly HashSet<KeyCode> keysUp = new();
    private static readonly HashSet<KeyCode> pressedSinceLatch = new();
    private static readonly bool[] clickedSinceLatch = new bool[MouseButtons];
    private static readonly System.Text.StringBuilder rawText = new();
    private static Vector2 rawMouse;
    private static Vector2 rawScroll;
    private static bool rawFocus = true;

    /// <summary>Pointer position of this frame.</summary>
    public static Vector2 MousePosition { get; private set; }

    /// <summary>Wheel movement during this frame, all steps summed (y positive away from the user); each step is in <see cref="Events"/>.</summary>
    public static Vector2 MouseScrollDelta { get; private set; }

    /// <summary>Characters typed during this frame, in order.</summary>
    public static string InputString { get; private set; } = string.Empty;

    /// <summary>True while a mouse is present (always on the desktop).</summary>
    public static bool MousePresent { get; set; } = true;

    /// <summary>Device tilt as a rotation (identity when the platform has no gyroscope).</summary>
    public static Quaternion GyroAttitude { get; set; } = Quaternion.Identity;

    /// <summary>Whether the platform's gyroscope is present and switched on.</summary>
    public static bool GyroEnabled { get; set; }

    /// <summary>The gyroscope's rotation rate about x, y and z in radians per second, with its bias removed.</summary>
    public static Vector3 GyroRotationRateUnbiased { get; set; }

    /// <summary>Whether the window has the keyboard focus at the end of this frame's input; a change within the frame is in <see cref="Events"/>.</summary>
    public static bool HasFocus { get; private set; } = true;

    /// <summary>Whether the window had the focus when this frame's events began (before any focus change among them).</summary>
    internal static bool HadFocusAtFrameStart { get; private set; } = true;

    /// <summary>True while the button (0 left, 1 right, 2 middle) is held.</summary>
    public static bool GetMouseButton(int button) => Valid(button) && buttons[button];

    /// <summary>True in the frame the button went down.</summary>
    public static bool GetMouseButtonDown(int button) => Valid(button) && buttonsDown[button];

    /// <summary>True in the frame the button went up.</summary>
    public static bool GetMouseButtonUp(int button) => Valid(button) && buttonsUp[button];

    public static bool GetKey(KeyCode key) => keys.Contains(key);

    public static bool GetKeyDown(KeyCode key) => keysDown.Contains(key);

    public static bool GetKeyUp(KeyCode key) => keysUp.Contains(key);

    /// <summary>True when any key or mouse button is held.</summary>
    public static bool AnyKey => keys.Count > 0 || buttons.Any(b => b);

    public static void FeedMousePosition(Vector2 position) => rawMouse = position;

    public static void FeedMouseButton(int button, bool down)
    {
        if (!Valid(button))
        {
            return;
        }

        // A press and release between two frames still counts as a click in the next one.
        if (down && !rawButtons[button])
        {
            clickedSinceLatch[button] = true;
        }

        if (down != rawButtons[button])
        {
            Record(new InputEvent(down ? InputEventKind.PointerDown : InputEventKind.PointerUp, button, KeyCode.None, rawMouse, Repeat: false));
        }

        rawButtons[button] = down;
    }

    /// <summary>
    /// One wheel step where the pointer is now: it keeps its place among the other events, so a list the
    /// pointer left before the next step does not get that step too.
    /// </summary>
    public static void FeedScroll(Vector2 delta)
    {
        if (delta == Vector2.Zero)
        {
            return;
        }

        rawScroll += delta;
        Record(new InputEvent(InputEventKind.Scroll, -1, KeyCode.None, rawMouse, Repeat: false, Scroll: delta));
    }

    public static void FeedKey(KeyCode key, bool down)
    {
        if (down)
        {
            if (rawKeys.Add(key))
            {
                pressedSinceLatch.Add(key);
                Record(new InputEvent(InputEventKind.KeyDown, -1, key, rawMouse, Repeat: false));
            }
        }
        else if (rawKeys.Remove(key))
        {
            Record(new InputEvent(InputEventKind.KeyUp, -1, key, rawMouse, Repeat: false));
        }
    }

    /// <summary>Adds typed characters (any script); control characters are dropped.</summary>
    public static void FeedText(string text) => FeedText(text.AsSpan());

    /// <summary>Adds typed characters without a string of their own (a host's event buffer).</summary>
    public static void FeedText(ReadOnlySpan<char> text)
    {
        var start = rawText.Length;
        foreach (var c in text)
        {
            if (!char.IsControl(c))
            {
                rawText.Append(c);
            }
        }

        // Typed text takes its place among the keys, so "End, x, Left" puts the x at the end.
        if (rawText.Length > start)
        {
            Record(new InputEvent(InputEventKind.Text, -1, KeyCode.None, rawMouse, Repeat: false, TextStart: start, TextLength: rawText.Length - start));
        }
    }

    /// <summary>
    /// The window gained or lost the focus. It takes its place among the other events: a click that came before
    /// the focus went in the same frame is still the window's, one that came after is not.
    /// </summary>
    public static void FeedFocus(bool focused)
    {
        if (rawFocus != focused)
        {
            rawFocus = focused;
            Record(new InputEvent(focused ? InputEventKind.FocusGained : InputEventKind.FocusLost, -1, KeyCode.None, rawMouse, Repeat: false));
            Rendering.FrameChanges.Mark();
        }
    }

    /// <summary>Turns the raw state into this frame's state; run by the loop's input phase.</summary>
    internal static void Latch()
    {
        // Input alone can change the picture (hover, presses, typing), so a frame with any redraws.
        var changed = LatchEvents();
        LatchTouches();
        HadFocusAtFrameStart = HasFocus;
        HasFocus = rawFocus;
        changed |= MousePosition != rawMouse || rawScroll != Vector2.Zero || rawText.Length > 0 || pressedSinceLatch.Count > 0 || keys.Count != rawKeys.Count;
        MousePosition = rawMouse;
        MouseScrollDelta = rawScroll;
        rawScroll = Vector2.Zero;
        InputString = rawText.Length == 0 ? string.Empty : TypedText();
        rawText.Clear();
        for (var i = 0; i < MouseButtons; i++)
        {
            var was = buttons[i];
            var now = rawButtons[i] || clickedSinceLatch[i];
            buttonsDown[i] = now && !was;
            buttonsUp[i] = was && !now;
            changed |= now != was;
            // A quick click is held for this one frame and released in the next.
            buttons[i] = now;
            clickedSinceLatch[i] = false;
        }

        keysDown.Clear();
        keysUp.Clear();
        foreach (var k in keys)
        {
            if (!rawKeys.Contains(k) && !pressedSinceLatch.Contains(k))
            {
                keysUp.Add(k);
            }
        }

        foreach (var k in pressedSinceLatch)
        {
            if (!keys.Contains(k))
            {
                keysDown.Add(k);
            }
        }

        keys.Clear();
        keys.UnionWith(rawKeys);
        keys.UnionWith(pressedSinceLatch);
        pressedSinceLatch.Clear();
        if (changed || keysUp.Count > 0)
        {
            Rendering.FrameChanges.Mark();
        }
    }

    /// <summary>The typed text as a string; one character, the usual case, comes from a cache rather than a new string.</summary>
    private static string TypedText()
    {
        if (rawText.Length != 1)
        {
            return rawText.ToString();
        }

        var c = rawText[0];
        if (!singleCharacters.TryGetValue(c, out var s))
        {
            s = c.ToString();
            singleCharacters[c] = s;
        }

        return s;
    }

    /// <summary>Forgets all input (a new loop).</summary>
    public static void Reset()
    {
        Array.Clear(rawButtons);
        Array.Clear(buttons);
        Array.Clear(buttonsDown);
        Array.Clear(buttonsUp);
        Array.Clear(clickedSinceLatch);
        rawKeys.Clear();
        keys.Clear();
        keysDown.Clear();
        keysUp.Clear();
        pressedSinceLatch.Clear();
        rawText.Clear();
        ResetEvents();
        ResetTouches();
        rawMouse = Vector2.Zero;
        rawScroll = Vector2.Zero;
        MousePosition = Vector2.Zero;
        MouseScrollDelta = Vector2.Zero;
        InputString = string.Empty;
        HasFocus = true;
        HadFocusAtFrameStart = true;
        rawFocus = true;
        GyroAttitude = Quaternion.Identity;
        GyroEnabled = false;
        GyroRotationRateUnbiased = Vector3.Zero;
    }

    private static bool Valid(int button) => (uint)button < MouseButtons;
}
