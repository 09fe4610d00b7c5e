namespace Engine;

/// <summary>
/// The clipboard's text. A platform host connects the window system's clipboard; without one (headless
/// runs, tests) the text stays inside the process, so copy and paste still work between text fields.
/// </summary>
public static class Clipboard
{
    // A new world starts with an empty in-process clipboard.
    private static readonly WorldLocal<string> local = new(() => string.Empty);
    private static Func<string?>? read;
    private static Action<string>? write;

    /// <summary>The text on the clipboard (empty when there is none).</summary>
    public static string Text
    {
        get => read?.Invoke() ?? local.Value;
        set
        {
            local.Value = value ?? string.Empty;
            write?.Invoke(local.Value);
        }
    }

    /// <summary>Connects the platform's clipboard (the desktop host does, while its window is open); nulls disconnect it.</summary>
    public static void Connect(Func<string?>? readSystem, Action<string>? writeSystem)
    {
        read = readSystem;
        write = writeSystem;
    }
}
