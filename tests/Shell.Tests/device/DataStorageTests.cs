/*
 * Checks DataStorage, the typed layer over the Preferences store. Setters turn a value into text,
 * encipher it with CTools and store it under a key; getters reverse those steps, or return the
 * default when the key is missing. Several tests read or write Preferences directly, to see the
 * stored form or to plant a value that bypasses the cipher. The store is static, so each test
 * holds a PreferencesScope for its lifetime.
 */
using Engine;
using MyGame;
using MyGame.GameData;

namespace Shell.Tests.Device;

public sealed class DataStorageTests : IDisposable
{
    private readonly PreferencesScope prefs = new();

    public void Dispose() => prefs.Dispose();

    /// <summary>
    /// The JSON text expected further down spells out these field names in this order, so renaming,
    /// adding or reordering a field changes that check as well.
    /// </summary>
    public sealed class Settings
    {
        public int volume;
        public string name = "";
        public string? note;
    }

    /// <summary>
    /// ReadObject takes no default: a missing key gives null, which the switch turns into the text
    /// "null" so that all four kinds share one comparison.
    /// </summary>
    [Theory]
    [InlineData("int", "7")]
    [InlineData("long", "7")]
    [InlineData("string", "d")]
    [InlineData("object", "null")]
    public void AMissingKeyGivesTheDefault(string kind, string expected)
    {
        var value = kind switch
        {
            "int" => DataStorage.GetInt("missing", 7).ToString(),
            "long" => DataStorage.GetLong("missing", 7L).ToString(),
            "string" => DataStorage.GetString("missing", "d"),
            _ => DataStorage.ReadObject("missing", typeof(Settings))?.ToString() ?? "null",
        };

        Assert.Equal(expected, value);
    }

    [Fact]
    public void TheDefaultOfGetStringComesBackWithoutBeingDeciphered()
    {
        // "abc" is not a cipher text: deciphering it would throw.
        Assert.Equal("abc", DataStorage.GetString(DataStorage.LANGUAGE, "abc"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    public void IntegersRoundTripAndAreStoredEnciphered(int value)
    {
        DataStorage.SetInt(DataStorage.USER_LEVEL, value);
        // The factor takes -1 to -10,000,000,000, which no int can hold, so a long cut down to 32
        // bits would be noticed.
        DataStorage.SetLong(DataStorage.USER_LOGIN_TIME, value * 10_000_000_000L);

        Assert.Equal(value, DataStorage.GetInt(DataStorage.USER_LEVEL, 99));
        Assert.Equal(value * 10_000_000_000L, DataStorage.GetLong(DataStorage.USER_LOGIN_TIME, 99));
        // Reads past DataStorage: what is stored is the cipher text of the decimal digits, under
        // the literal key name.
        Assert.Equal(CTools.EncryString(value.ToString()), Preferences.GetString("user_level"));
    }

    [Theory]
    [InlineData("ru_RU")]
    [InlineData("Привет, 世界")]
    [InlineData("")]
    public void TextsRoundTripAndTheStoredFormIsTheFixedCipherText(string value)
    {
        DataStorage.SetString(DataStorage.LANGUAGE, value);
        var first = Preferences.GetString("language");
        DataStorage.SetString(DataStorage.LANGUAGE, value);

        // Enciphering the same text twice must give the same stored text, so the cipher may not
        // vary from one call to the next.
        Assert.Equal(first, Preferences.GetString("language"));
        Assert.Equal(CTools.EncryString(value), first);
        Assert.Equal(value, DataStorage.GetString(DataStorage.LANGUAGE, "x"));
        // Exactly one of the two conditions may hold: a non-empty text must differ from its stored
        // form, and an empty text must be stored as itself.
        Assert.NotEqual(value.Length > 0, first == value);
    }

    [Fact]
    public void ARecordRoundTripsAsEncipheredJsonAndSavingNullKeepsTheEarlierRecord()
    {
        DataStorage.SaveObject(DataStorage.USER_SETTINGS, new Settings { volume = 3, name = "Ана" });
        // Saving null is ignored rather than stored, so it cannot be used to clear a record;
        // DeleteKey does that.
        DataStorage.SaveObject(DataStorage.USER_SETTINGS, null);

        var read = Assert.IsType<Settings>(DataStorage.ReadObject(DataStorage.USER_SETTINGS, typeof(Settings)));
        Assert.Equal((3, "Ана", (string?)null), (read.volume, read.name, read.note));
        // A null field is written out as null instead of being left out, and non-ASCII letters are
        // not escaped.
        Assert.Equal("{\"volume\":3,\"name\":\"Ана\",\"note\":null}", CTools.DecryptString(Preferences.GetString("user_settings")));
    }

    [Fact]
    public void ValuesSurviveAFlushAndAReloadAndDeleteRemovesThem()
    {
        DataStorage.SetInt(DataStorage.USER_POWER, 55);
        DataStorage.SetString(DataStorage.USER_TOKEN, "tok");
        // Flush comes before Reload so that the values read below have been written out and loaded
        // again, not merely kept in memory.
        DataStorage.Flush();
        Preferences.Reload();

        Assert.Equal(55, DataStorage.GetInt(DataStorage.USER_POWER, 0));
        DataStorage.DeleteKey(DataStorage.USER_POWER);
        Assert.Equal(-1, DataStorage.GetInt(DataStorage.USER_POWER, -1));
        Assert.Equal("tok", DataStorage.GetString(DataStorage.USER_TOKEN, ""));
        DataStorage.DeleteAll();
        // Asks Preferences itself, because a DataStorage getter would hide a missing key behind
        // its default.
        Assert.False(Preferences.HasKey("user_token"));
    }

    [Fact]
    public void APlainStoredValueFailsForTheCaller()
    {
        // Stored without enciphering, so the getter finds the key and fails on its text. The
        // default 0 covers a missing key only, not an unreadable value; callers get the exception.
        Preferences.SetString("user_exp", "12");

        Assert.ThrowsAny<FormatException>(() => DataStorage.GetInt(DataStorage.USER_EXP, 0));
    }

    /// <summary>
    /// Values already stored are found only under these exact strings, so changing one cuts off the
    /// data saved under it. Some differ from their constant's name: USER_BEHAVIOUR_DATA is
    /// "user_behaviour" and REWARD_STORE is "item_store". The array and the expected text must list
    /// the keys in the same order.
    /// </summary>
    [Fact]
    public void TheKeysAreTheStoredNames()
    {
        var keys = new[]
        {
            DataStorage.VERSION, DataStorage.USER_ID, DataStorage.USER_TOKEN, DataStorage.USER_POWER,
            DataStorage.USER_DIAMOND, DataStorage.USER_MAGIC_NUM, DataStorage.USER_EXP, DataStorage.USER_LEVEL,
            DataStorage.USER_LOGIN_TIME, DataStorage.ITEM_SAVE_DATA, DataStorage.CHAPTER_DATA, DataStorage.BOOK_DATA,
            DataStorage.ACTIVITY_DATA, DataStorage.PIGGY_BANK_DATA, DataStorage.USER_SETTINGS, DataStorage.STORE_DATA,
            DataStorage.BUILD_OBJECTS, DataStorage.TASK_DATA, DataStorage.USER_BEHAVIOUR_DATA, DataStorage.GUIDE_DATA,
            DataStorage.PLAYER_DATA, DataStorage.BUBBLE, DataStorage.ACT_BUBBLE, DataStorage.RESOURCE_DATA,
            DataStorage.BOARD_DATA, DataStorage.ACT_BOARD_DATA, DataStorage.REWARD_STORE, DataStorage.DATA_CHANGE,
            DataStorage.AD_DATA, DataStorage.FACEBOOK_LOGIN_FLAG, DataStorage.LANGUAGE,
        };

        Assert.Equal(
            "version user_id user_token user_power user_diamond user_magicNum user_exp user_level user_login_time " +
            "item_save_data chapter_data book_data activity_data piggy_bank_data user_settings store_data build_objects " +
            "task_data user_behaviour guide_data player_data bubble_data act_bubble_data resource_data board_data " +
            "act_board_data item_store data_change ad_data fb_login_ language",
            string.Join(" ", keys));
    }

    /// <summary>
    /// Also fixes the numeric values of two enum members, which inserting a member before them
    /// could shift.
    /// </summary>
    [Fact]
    public void TheBoardCellSizesComeFromTheBoardConstants()
    {
        Assert.Equal((100, 100), (Constant.BOARD_CELL_WIDTH, Constant.BOARD_CELL_HEIGHT));
        Assert.Equal(18, (int)Constant.RewardType.OMNIPOTENT_PUZZLE);
        Assert.Equal(10220, (int)Constant.ItemID.Diamond);
    }
}
