namespace Engine.Services;

/// <summary>The in-game debug console: keeps the log's lines and shows them on an overlay above every other canvas.</summary>
/// <remarks>
/// Opened and closed with the back-quote key, F12 or the small corner button. Lines are collected from
/// <see cref="Start"/> on, whether or not the overlay is open. A new world stops it.
/// </remarks>
public static class DebugConsole
{
    /// <summary>Name of the persistent scene object that carries the overlay.</summary>
    public const string ObjectName = "[DebugConsole]";

    private static DebugConsoleOverlay? overlay;
    private static DebugConsoleOptionsPage? options;
    private static bool started;

    /// <summary>Opens a folder where the platform can (the desktop's file manager); null where it cannot.</summary>
    public static Action<string>? OpenFolder { get; set; }

    /// <summary>Raised when the option page clears the local data, after the preferences are gone, so other stores can clear theirs.</summary>
    public static event Action? LocalDataCleared;

    /// <summary>The option page, while the console runs.</summary>
    public static DebugConsoleOptionsPage? OptionsPage => started && EngineObject.IsAlive(options) ? options : null;

    /// <summary>Deletes every stored preference and tells the other stores to clear theirs.</summary>
    public static void ClearLocalData()
    {
        Preferences.DeleteAll();
        Preferences.Flush();
        Log.Warning("DebugConsole: local data cleared.");
        LocalDataCleared?.Invoke();
    }

    /// <summary>The kept lines and the level filter.</summary>
    public static DebugConsoleLog Lines { get; } = new();

    private static readonly Action<LogEntry> collect = static entry => Lines.Add(entry);

    /// <summary>True between <see cref="Start"/> and <see cref="Stop"/>.</summary>
    public static bool IsStarted => started;

    /// <summary>Whether the line panel is showing (the corner button shows whenever the console runs).</summary>
    public static bool IsOpen => started && EngineObject.IsAlive(overlay) && overlay!.PanelOpen;

    /// <summary>The overlay component, while the console runs.</summary>
    public static DebugConsoleOverlay? Overlay => started && EngineObject.IsAlive(overlay) ? overlay : null;

    /// <summary>
    /// Makes the overlay's font now (from its saved atlas when there is one), so that starting the console does not:
    /// for a worker before the first frame. Null when no font for it is installed.
    /// </summary>
    public static Engine.UI.FontAsset? PrepareFont() => DebugConsoleOverlay.SharedFont;

    /// <summary>Starts collecting log lines and puts the overlay up, closed; nothing when it runs already.</summary>
    public static void Start()
    {
        if (started)
        {
            return;
        }

        started = true;
        Log.Subscribe(collect);
        var holder = new SceneObject(ObjectName, typeof(Engine.UI.RectTransform), typeof(Engine.UI.Canvas), typeof(Engine.UI.CanvasScaler));
        SceneObject.DontDestroyOnLoad(holder);
        // Sized like the screens under it: the design area fits the window whatever its shape.
        holder.GetComponent<Engine.UI.CanvasScaler>()!.MatchMode = Engine.UI.CanvasScaler.ScreenMatchMode.Expand;
        overlay = holder.AddComponent<DebugConsoleOverlay>();
        options = holder.AddComponent<DebugConsoleOptionsPage>();
    }

    /// <summary>Stops collecting, removes the overlay and forgets the lines.</summary>
    public static void Stop()
    {
        if (!started)
        {
            return;
        }

        started = false;
        Log.Unsubscribe(collect);
        if (EngineObject.IsAlive(overlay))
        {
            EngineObject.DestroyImmediate(overlay!.SceneObject);
        }

        overlay = null;
        options = null;
        Lines.Clear();
    }

    public static void Open() => Overlay?.SetPanelOpen(true);

    public static void Close() => Overlay?.SetPanelOpen(false);

    public static void Toggle() => Overlay?.SetPanelOpen(!IsOpen);
}
