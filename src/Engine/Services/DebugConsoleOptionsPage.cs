using System.Globalization;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Services;

/// <summary>
/// The debug console's option page: the lowest log level listed, a frame-rate and frame-time corner, a draw-call
/// and batch corner, the time scale, clearing the local data (a second press within a few seconds confirms),
/// the data folder's path (a press opens it where the platform can), and copying the kept log lines. Every
/// switch is stored at once and applied again when the console starts.
/// </summary>
/// <remarks>Like the overlay it tests the pointer against its own rectangles, so it works whatever the game set up.</remarks>
public sealed class DebugConsoleOptionsPage : Behaviour
{
    /// <summary>Seconds within which a second press confirms clearing the local data.</summary>
    public const float ConfirmSeconds = 3f;

    /// <summary>Seconds over which the frame rate is averaged.</summary>
    public const float FpsWindow = 0.5f;

    private static readonly LogLevel[] levels = { LogLevel.Info, LogLevel.Warning, LogLevel.Error };

    private readonly Vector3[] corners = new Vector3[4];
    private readonly List<(RectTransform Rect, Action Click)> targets = new();
    private readonly Dictionary<string, Text> rows = new(StringComparer.Ordinal);
    private SceneObject? page;
    private Text? corner;
    private float confirmLeft;
    private string? lastAction;
    private int windowFrames;
    private float windowTime;

    /// <summary>The options in force.</summary>
    public DebugConsoleOptions Options { get; private set; } = new();

    public bool PageOpen { get; private set; }

    /// <summary>Frames per second over the last window of unscaled time.</summary>
    public float Fps { get; private set; }

    /// <summary>Average frame time in milliseconds over the same window.</summary>
    public float FrameMilliseconds { get; private set; }

    /// <summary>What the corner shows now ("" when both corner switches are off).</summary>
    public string CornerText => corner?.Content ?? "";

    /// <summary>The caption of a row (by its key: level, fps, draws, scale, clear, folder, copy).</summary>
    public string Row(string key) => rows.TryGetValue(key, out var t) ? t.Content : "";

    public void SetPageOpen(bool open)
    {
        PageOpen = open;
        page?.SetActive(open);
        Refresh();
    }

    /// <summary>Presses the row with this key, as a click on it does.</summary>
    public void Press(string key)
    {
        switch (key)
        {
            case "level":
                Options.minLevel = levels[(Array.IndexOf(levels, Options.MinLevel) + 1) % levels.Length].ToString();
                break;
            case "fps":
                Options.showFps = !Options.showFps;
                break;
            case "draws":
                Options.showDrawCalls = !Options.showDrawCalls;
                break;
            case "scale":
                Options.timeScale = DebugConsoleOptions.TimeScales[(Array.IndexOf(DebugConsoleOptions.TimeScales, Options.timeScale) + 1) % DebugConsoleOptions.TimeScales.Length];
                break;
            case "clear":
                ClearPressed();
                return;
            case "folder":
                DebugConsole.OpenFolder?.Invoke(AppFacts.PersistentDataPath);
                lastAction = DebugConsole.OpenFolder is null ? "This platform cannot open folders; the path is above." : "Opened the data folder.";
                Refresh();
                return;
            case "copy":
                var lines = DebugConsole.Lines.Tail(int.MaxValue);
                Clipboard.Text = string.Join('\n', lines.Select(Log.Format));
                lastAction = $"Copied {lines.Count} log line(s).";
                Refresh();
                return;
            default:
                return;
        }

        Options.Save();
        Apply();
    }

    /// <summary>Presses whatever row lies under a screen point; false if none.</summary>
    public bool ClickAt(Vector2 screenPoint)
    {
        foreach (var (rect, click) in targets)
        {
            if (rect.SceneObject.ActiveInHierarchy && DebugConsoleOverlay.Contains(rect, screenPoint, corners))
            {
                click();
                return true;
            }
        }

        return false;
    }

    protected internal override void Awake()
    {
        Options = DebugConsoleOptions.Load();
        corner = DebugConsoleOverlay.Label(DebugConsoleOverlay.Node("Corner", Transform, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(12f, -12f), new Vector2(420f, 60f)), "", 20, TextAnchor.UpperLeft);
        page = DebugConsoleOverlay.Node("Options", Transform, Vector2.Zero, new Vector2(1f, 0.35f), Vector2.Zero, Vector2.Zero);
        // The strip below stays free for the console's corner button, which closes the console from here too.
        ((RectTransform)page.Transform).OffsetMin = new Vector2(0f, DebugConsoleOverlay.ButtonStrip);
        DebugConsoleOverlay.Fill(page, new Color(0.05f, 0.05f, 0.08f, 0.92f));
        var keys = new[] { "level", "fps", "draws", "scale", "clear", "folder", "copy" };
        for (var i = 0; i < keys.Length; i++)
        {
            var row = DebugConsoleOverlay.Node(keys[i], page.Transform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -12f - (i * 62f)), new Vector2(-24f, 54f));
            ((RectTransform)row.Transform).Pivot = new Vector2(0.5f, 1f);
            DebugConsoleOverlay.Fill(row, new Color(0.16f, 0.2f, 0.3f, 1f));
            rows[keys[i]] = DebugConsoleOverlay.Label(DebugConsoleOverlay.Node("Text", row.Transform, Vector2.Zero, Vector2.One, new Vector2(12f, 0f), new Vector2(-24f, 0f)), "", 22, TextAnchor.MiddleLeft);
            var key = keys[i];
            targets.Add(((RectTransform)row.Transform, () => Press(key)));
        }

        page.SetActive(PageOpen);
        Apply();
    }

    protected internal override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            ClickAt(Input.MousePosition);
        }

        var dt = Clock.UnscaledDeltaTime;
        windowFrames++;
        windowTime += dt;
        if (windowTime >= FpsWindow)
        {
            Fps = windowFrames / windowTime;
            FrameMilliseconds = windowTime * 1000f / windowFrames;
            windowFrames = 0;
            windowTime = 0f;
        }

        if (confirmLeft > 0f)
        {
            confirmLeft -= dt;
            if (confirmLeft <= 0f)
            {
                lastAction = "Clearing cancelled.";
            }
        }

        Refresh();
    }

    /// <summary>Puts the options into effect: the console's level switches and the time scale.</summary>
    private void Apply()
    {
        var min = Options.MinLevel;
        foreach (var level in levels)
        {
            DebugConsole.Lines.SetShown(level, level >= min);
        }

        DebugConsole.Lines.SetShown(LogLevel.Exception, true);
        Clock.TimeScale = Options.timeScale;
        Refresh();
    }

    private void ClearPressed()
    {
        if (confirmLeft <= 0f)
        {
            confirmLeft = ConfirmSeconds;
            lastAction = null;
            Refresh();
            return;
        }

        confirmLeft = 0f;
        DebugConsole.ClearLocalData();

        // The options themselves are local data too, but the page keeps what it shows until the next start.
        Options.Save();
        lastAction = "Local data cleared.";
        Refresh();
    }

    private void Refresh()
    {
        if (corner is not null)
        {
            var parts = new List<string>(2);
            if (Options.showFps)
            {
                parts.Add(string.Create(CultureInfo.InvariantCulture, $"{Fps:0} fps  {FrameMilliseconds:0.0} ms"));
            }

            if (Options.showDrawCalls)
            {
                parts.Add(string.Create(CultureInfo.InvariantCulture, $"{RenderStats.DrawCalls} draw calls  {RenderStats.Batches} batches"));
            }

            corner.Content = string.Join('\n', parts);
        }

        if (!PageOpen)
        {
            return;
        }

        Set("level", "Log level: " + Options.MinLevel + " and above");
        Set("fps", "FPS and frame time: " + (Options.showFps ? "on" : "off"));
        Set("draws", "Draw calls and batches: " + (Options.showDrawCalls ? "on" : "off"));
        Set("scale", string.Create(CultureInfo.InvariantCulture, $"Time scale: {Options.timeScale:0.##}x"));
        Set("clear", confirmLeft > 0f ? string.Create(CultureInfo.InvariantCulture, $"Press again within {confirmLeft:0} s to clear ALL local data") : "Clear local data" + (lastAction is "Local data cleared." or "Clearing cancelled." ? " (" + lastAction + ")" : ""));
        Set("folder", "Data folder: " + AppFacts.PersistentDataPath);
        Set("copy", "Copy the log" + (lastAction is { } a && a.StartsWith("Copied", StringComparison.Ordinal) ? " (" + a + ")" : ""));
    }

    private void Set(string key, string text)
    {
        if (rows.TryGetValue(key, out var label) && label.Content != text)
        {
            label.Content = text;
        }
    }
}
