using System.Globalization;
using Engine;
using Engine.Services;

namespace MyGame.GameData;

/// <summary>The game's keys and enciphered values in the engine's player preferences.</summary>
/// <remarks>
/// Every value is stored as the cipher text of its text form, so the store never holds a plain value. Getters do
/// not catch: a stored text that does not decipher, or does not read as the number asked for, fails for the caller.
/// </remarks>
public static class DataStorage
{
    public static readonly string VERSION = "version";
    public static readonly string USER_ID = "user_id";
    public static readonly string USER_TOKEN = "user_token";
    public static readonly string USER_POWER = "user_power";
    public static readonly string USER_DIAMOND = "user_diamond";
    public static readonly string USER_MAGIC_NUM = "user_magicNum";
    public static readonly string USER_EXP = "user_exp";
    public static readonly string USER_LEVEL = "user_level";
    public static readonly string USER_LOGIN_TIME = "user_login_time";
    public static readonly string ITEM_SAVE_DATA = "item_save_data";
    public static readonly string CHAPTER_DATA = "chapter_data";
    public static readonly string BOOK_DATA = "book_data";
    public static readonly string ACTIVITY_DATA = "activity_data";
    public static readonly string PIGGY_BANK_DATA = "piggy_bank_data";
    public static readonly string USER_SETTINGS = "user_settings";
    public static readonly string STORE_DATA = "store_data";
    public static readonly string BUILD_OBJECTS = "build_objects";
    public static readonly string TASK_DATA = "task_data";
    public static readonly string USER_BEHAVIOUR_DATA = "user_behaviour";
    public static readonly string GUIDE_DATA = "guide_data";
    public static readonly string PLAYER_DATA = "player_data";
    public static readonly string BUBBLE = "bubble_data";
    public static readonly string ACT_BUBBLE = "act_bubble_data";
    public static readonly string RESOURCE_DATA = "resource_data";
    public static readonly string BOARD_DATA = "board_data";
    public static readonly string ACT_BOARD_DATA = "act_board_data";
    public static readonly string REWARD_STORE = "item_store";
    public static readonly string DATA_CHANGE = "data_change";
    public static readonly string AD_DATA = "ad_data";
    public static readonly string FACEBOOK_LOGIN_FLAG = "fb_login_";
    public static readonly string LANGUAGE = "language";

    /// <summary>Stores the cipher text of <paramref name="v"/> under <paramref name="key"/>.</summary>
    public static void SetString(string key, string v) => Preferences.SetString(key, CTools.EncryString(v));

    /// <summary>The deciphered text, or <paramref name="d"/> itself when nothing is stored.</summary>
    public static string GetString(string key, string d)
    {
        var stored = Preferences.GetString(key, d);

        // The default comes back as it was given, never deciphered: it was never enciphered.
        return stored == d ? stored : CTools.DecryptString(stored);
    }

    public static void SetInt(string key, int v) => SetString(key, v.ToString(CultureInfo.InvariantCulture));

    /// <summary>The stored number, or <paramref name="d"/> when nothing is stored.</summary>
    public static int GetInt(string key, int d)
    {
        var stored = Preferences.GetString(key, "");
        return stored.Length == 0 ? d : int.Parse(CTools.DecryptString(stored), NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    public static void SetLong(string key, long v) => SetString(key, v.ToString(CultureInfo.InvariantCulture));

    /// <summary>The stored 64-bit number, or <paramref name="d"/> when nothing is stored.</summary>
    public static long GetLong(string key, long d)
    {
        var stored = Preferences.GetString(key, "");
        return stored.Length == 0 ? d : long.Parse(CTools.DecryptString(stored), NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    /// <summary>Stores the record as enciphered JSON; a null record leaves the earlier value in place.</summary>
    public static void SaveObject(string key, object? obj)
    {
        if (obj is null)
        {
            return;
        }

        SetString(key, Json.ToJson(obj));
    }

    /// <summary>The stored record read as <paramref name="type"/>, or null when nothing is stored.</summary>
    public static object? ReadObject(string key, Type type)
    {
        var stored = Preferences.GetString(key, "");
        return stored.Length == 0 ? null : Json.FromJson(CTools.DecryptString(stored), type);
    }

    public static void DeleteKey(string key) => Preferences.DeleteKey(key);

    public static void DeleteAll() => Preferences.DeleteAll();

    /// <summary>Writes the store to disk now.</summary>
    public static void Flush() => Preferences.Flush();

    /// <summary>Writes the store to disk on a worker, in order; for saves made while the game runs.</summary>
    public static void FlushSoon() => Preferences.FlushSoon();
}
