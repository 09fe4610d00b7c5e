using Engine;
using Engine.Services;
using Language;
using MyGame.GameData;
using MyGame.Notifications;

namespace MyGame;

/// <summary>
/// Loads, saves and applies the player's settings: language, sound and music switches, notifications and the frame
/// rate. Applying is live: the language and frame rate change at once, the notification switch goes to the
/// notification manager, and <see cref="Changed"/> tells the game's audio and screens to follow.
/// </summary>
public static class UserSettingsStore
{
    private static readonly WorldLocal<UserSettings?> current = new(() => null);

    /// <summary>Raised after settings were applied.</summary>
    public static event Action<UserSettings>? Changed;

    /// <summary>The settings in force (loaded on first use).</summary>
    public static UserSettings Current => current.Value ??= Load();

    /// <summary>The stored settings, or the defaults when nothing (or nothing readable) is stored.</summary>
    public static UserSettings Load()
    {
        try
        {
            if (DataStorage.ReadObject(DataStorage.USER_SETTINGS, typeof(UserSettings)) is UserSettings stored)
            {
                return Sanitized(stored);
            }
        }
        catch (Exception e) when (e is JsonFormatException or FormatException or System.Security.Cryptography.CryptographicException or ArgumentException)
        {
            Log.Warning("UserSettings: the stored settings could not be read (" + e.Message + "); the defaults are used.");
        }

        return new UserSettings();
    }

    /// <summary>Stores the settings, makes them current and applies them.</summary>
    public static void Save(UserSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var clean = Sanitized(settings);
        DataStorage.SaveObject(DataStorage.USER_SETTINGS, clean);
        DataStorage.Flush();
        current.Value = clean;
        Apply(clean);
    }

    /// <summary>Puts the settings into effect without storing them (at start, after <see cref="Load"/>).</summary>
    public static void Apply(UserSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (settings.language.Length > 0 && settings.language != LanguageSource.GetCurrentLanguage())
        {
            LanguageSource.SetCurrentLanguage(settings.language);
        }

        AppFacts.TargetFrameRate = settings.frameRate;
        if (LocalNotifications.IsStarted)
        {
            LocalNotifications.Enabled = settings.notifications;
        }

        Changed?.Invoke(settings);
    }

    // A hand-edited or older record may hold values the game cannot use; they fall back to the defaults.
    private static UserSettings Sanitized(UserSettings s) => new()
    {
        language = Array.IndexOf(LanguageSource.languages, s.language) >= 0 ? s.language : "",
        sound = s.sound,
        music = s.music,
        notifications = s.notifications,
        frameRate = Array.IndexOf(UserSettings.FrameRates, s.frameRate) >= 0 ? s.frameRate : 60,
    };
}
