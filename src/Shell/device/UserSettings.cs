namespace MyGame;

/// <summary>The player's settings, stored as one record under <see cref="MyGame.GameData.DataStorage.USER_SETTINGS"/>.</summary>
public class UserSettings
{
    /// <summary>Frame rates the settings offer.</summary>
    public static readonly int[] FrameRates = { 30, 60, 120 };

    /// <summary>Language code; empty follows the stored language (or the device's).</summary>
    public string language = "";

    public bool sound = true;

    public bool music = true;

    /// <summary>The player wants notifications (asking the permission is a separate step).</summary>
    public bool notifications = true;

    public int frameRate = 60;
}
