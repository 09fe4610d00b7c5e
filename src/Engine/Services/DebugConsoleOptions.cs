namespace Engine.Services;

/// <summary>The switches and values of the debug console's option page, kept in the preferences across restarts.</summary>
public sealed class DebugConsoleOptions
{
    /// <summary>Preference key of the stored options.</summary>
    public const string PreferenceKey = "debug_console_options";

    /// <summary>Time scales the page offers.</summary>
    public static readonly float[] TimeScales = { 0.25f, 0.5f, 1f, 2f };

    /// <summary>Lowest level the console lists: "Info", "Warning" or "Error".</summary>
    public string minLevel = nameof(LogLevel.Info);

    /// <summary>Frames per second and frame time in a corner.</summary>
    public bool showFps;

    /// <summary>Draw calls and batches in a corner.</summary>
    public bool showDrawCalls;

    public float timeScale = 1f;

    /// <summary>The stored options, or the defaults when none (or nothing readable) are stored.</summary>
    public static DebugConsoleOptions Load()
    {
        var text = Preferences.GetString(PreferenceKey, "");
        if (text.Length == 0)
        {
            return new DebugConsoleOptions();
        }

        try
        {
            return Json.FromJson<DebugConsoleOptions>(text) is { } o ? o.Checked() : new DebugConsoleOptions();
        }
        catch (JsonFormatException e)
        {
            Log.Warning("DebugConsole: the stored options could not be read (" + e.Message + "); the defaults are used.");
            return new DebugConsoleOptions();
        }
    }

    public void Save()
    {
        Preferences.SetString(PreferenceKey, Json.ToJson(this));
        Preferences.Flush();
    }

    /// <summary>The level filter as the console's switches: every level below the lowest one is hidden.</summary>
    public LogLevel MinLevel => Enum.TryParse<LogLevel>(minLevel, out var level) ? level : LogLevel.Info;

    private DebugConsoleOptions Checked()
    {
        if (!Enum.TryParse<LogLevel>(minLevel, out var level) || level > LogLevel.Error)
        {
            minLevel = nameof(LogLevel.Info);
        }

        if (Array.IndexOf(TimeScales, timeScale) < 0)
        {
            timeScale = 1f;
        }

        return this;
    }
}
