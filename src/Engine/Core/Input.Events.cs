namespace Engine;

public static partial class Input
{
    private static InputEvent[] rawEvents = new InputEvent[32];
    private static int rawEventCount;
    private static InputEvent[] frameEvents = new InputEvent[32];
    private static int frameEventCount;
    private static string rawComposition = string.Empty;

    /// <summary>
    /// This frame's presses, releases and keys in the order they happened, each with its pointer position:
    /// a press and a release that fell between two frames are both here, and so are two clicks.
    /// </summary>
    public static ReadOnlySpan<InputEvent> Events => frameEvents.AsSpan(0, frameEventCount);

    /// <summary>Text an input method is composing and has not committed yet (empty when none).</summary>
    public static string CompositionString { get; private set; } = string.Empty;

    /// <summary>
    /// Where text is being edited, in screen pixels (origin bottom-left), so the platform can put an input
    /// method's candidate window beside it; null while nothing is edited. Set by text fields.
    /// </summary>
    public static Rect? TextInputArea { get; set; }

    /// <summary>A held key repeats (the platform's key repeat): text fields move or delete once more.</summary>
    public static void FeedKeyRepeat(KeyCode key)
    {
        if (rawKeys.Contains(key))
        {
            Record(new InputEvent(InputEventKind.KeyDown, -1, key, rawMouse, Repeat: true));
        }
    }

    /// <summary>The input method's composition changed; committed text still comes through <see cref="FeedText(string)"/>.</summary>
    public static void FeedComposition(string text) => rawComposition = text;

    /// <summary>The composition as characters from a host's event buffer; a string is made only when it changed.</summary>
    public static void FeedComposition(ReadOnlySpan<char> text)
    {
        if (!text.SequenceEqual(rawComposition))
        {
            rawComposition = text.IsEmpty ? string.Empty : text.ToString();
        }
    }

    private static void Record(InputEvent e)
    {
        e = e with
        {
            Shift = rawKeys.Contains(KeyCode.LeftShift) || rawKeys.Contains(KeyCode.RightShift),
            Control = rawKeys.Contains(KeyCode.LeftControl) || rawKeys.Contains(KeyCode.RightControl),
        };
        if (rawEventCount == rawEvents.Length)
        {
            Array.Resize(ref rawEvents, rawEvents.Length * 2);
        }

        rawEvents[rawEventCount++] = e;
    }

    /// <summary>Hands the events fed since the last frame to this frame; true when there were any.</summary>
    private static bool LatchEvents()
    {
        // Swapped rather than copied: last frame's array takes the next frame's events.
        (frameEvents, rawEvents) = (rawEvents, frameEvents);
        frameEventCount = rawEventCount;
        rawEventCount = 0;
        var compositionChanged = !ReferenceEquals(CompositionString, rawComposition) && CompositionString != rawComposition;
        CompositionString = rawComposition;
        return frameEventCount > 0 || compositionChanged;
    }

    private static void ResetEvents()
    {
        TextInputArea = null;
        rawEventCount = 0;
        frameEventCount = 0;
        rawComposition = string.Empty;
        CompositionString = string.Empty;
    }
}
