using System.Globalization;

namespace Engine;

/// <summary>
/// Facts about the running application and the settings it asks of the platform. Hosts fill them at
/// start; tests set them directly and <see cref="Reset"/> puts the defaults back.
/// </summary>
public static class AppFacts
{
    /// <summary>Platform code of Android; the desktop build runs the Android path against a device simulator.</summary>
    public const int AndroidPlatform = 11;

    /// <summary>Platform code of iOS.</summary>
    public const int IosPlatform = 8;

    private static string streamingAssetsPath = DefaultStreamingAssets();

    /// <summary>The application's version text.</summary>
    public static string Version { get; set; } = "1.0.0";

    /// <summary>The product name (window title, data folder).</summary>
    public static string ProductName { get; set; } = "ClientShell";

    /// <summary>The engine's numeric platform code.</summary>
    public static int Platform { get; set; } = AndroidPlatform;

    /// <summary>The folder of files shipped with the app; always ends in "/".</summary>
    public static string StreamingAssetsPath
    {
        get => streamingAssetsPath;
        set => streamingAssetsPath = WithSlash(value);
    }

    /// <summary>The folder of built-in resources loaded by path.</summary>
    public static string ResourcesPath { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");

    /// <summary>The user's writable data folder for this application.</summary>
    public static string PersistentDataPath { get; set; } = DefaultDataPath();

    /// <summary>The operating system's language for the user.</summary>
    public static SystemLanguage SystemLanguage { get; set; } = LanguageOf(CultureInfo.CurrentUICulture);

    /// <summary>False while a scene is being edited rather than played.</summary>
    public static bool IsPlaying { get; set; } = true;

    /// <summary>Frames per second the host aims for; -1 leaves it to the platform.</summary>
    public static int TargetFrameRate { get; set; } = -1;

    /// <summary>0 for no vertical sync, 1 to sync every frame.</summary>
    public static int VSyncCount { get; set; } = 1;

    /// <summary>Multisample anti-aliasing samples (0, 2, 4, 8).</summary>
    public static int AntiAliasing { get; set; }

    /// <summary>Whether more than one touch is tracked at once.</summary>
    public static bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Width of the screen (window) in pixels.</summary>
    public static int ScreenWidth
    {
        get => screenWidth;
        set
        {
            if (screenWidth != value)
            {
                screenWidth = value;
                Rendering.FrameChanges.Mark();
            }
        }
    }

    private static int screenWidth = 720;
    private static int screenHeight = 1560;

    /// <summary>Height of the screen (window) in pixels.</summary>
    public static int ScreenHeight
    {
        get => screenHeight;
        set
        {
            if (screenHeight != value)
            {
                screenHeight = value;
                Rendering.FrameChanges.Mark();
            }
        }
    }

    /// <summary>Maps a culture to the system-language enumeration.</summary>
    public static SystemLanguage LanguageOf(CultureInfo culture)
    {
        var name = culture.Name;
        if (name.StartsWith("zh", StringComparison.OrdinalIgnoreCase))
        {
            return name.Contains("Hant", StringComparison.OrdinalIgnoreCase) || name.EndsWith("TW", StringComparison.OrdinalIgnoreCase) || name.EndsWith("HK", StringComparison.OrdinalIgnoreCase)
                ? SystemLanguage.ChineseTraditional
                : SystemLanguage.ChineseSimplified;
        }

        return culture.TwoLetterISOLanguageName switch
        {
            "en" => SystemLanguage.English,
            "ru" => SystemLanguage.Russian,
            "ja" => SystemLanguage.Japanese,
            "ko" => SystemLanguage.Korean,
            "de" => SystemLanguage.German,
            "fr" => SystemLanguage.French,
            "es" => SystemLanguage.Spanish,
            "pt" => SystemLanguage.Portuguese,
            "it" => SystemLanguage.Italian,
            "tr" => SystemLanguage.Turkish,
            "ar" => SystemLanguage.Arabic,
            "vi" => SystemLanguage.Vietnamese,
            "th" => SystemLanguage.Thai,
            "id" => SystemLanguage.Indonesian,
            "iv" => SystemLanguage.English,
            _ => SystemLanguage.Unknown,
        };
    }

    /// <summary>Puts every fact back to its default.</summary>
    public static void Reset()
    {
        Version = "1.0.0";
        ProductName = "ClientShell";
        Platform = AndroidPlatform;
        StreamingAssetsPath = DefaultStreamingAssets();
        ResourcesPath = Path.Combine(AppContext.BaseDirectory, "Resources");
        PersistentDataPath = DefaultDataPath();
        SystemLanguage = LanguageOf(CultureInfo.CurrentUICulture);
        IsPlaying = true;
        TargetFrameRate = -1;
        VSyncCount = 1;
        AntiAliasing = 0;
        MultiTouchEnabled = true;
        ScreenWidth = 720;
        ScreenHeight = 1560;
    }

    private static string WithSlash(string path)
    {
        path = path.Replace('\\', '/');
        return path.EndsWith('/') ? path : path + "/";
    }

    private static string DefaultStreamingAssets() => WithSlash(Path.Combine(AppContext.BaseDirectory, "StreamingAssets"));

    private static string DefaultDataPath()
    {
        var root = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(root))
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }

        if (string.IsNullOrEmpty(root))
        {
            root = Path.Combine(AppContext.BaseDirectory, "data");
        }

        return Path.Combine(root, "ClientShell");
    }
}
