using System.Globalization;
using Engine;
using Engine.Services;
using MergeGame.Rules;
using MyGame;
using MyGame.GameData;
using MyGame.Http;

namespace MergeGame.Sync;

/// <summary>
/// The game on the device, split over the storage keys the launcher's storage fixes for it; every write goes
/// through <see cref="DataStorage"/>, so each value is stored enciphered.
/// </summary>
public static class LocalSave
{
    private static readonly string[] GameKeys = { DataStorage.BOARD_DATA, DataStorage.TASK_DATA, DataStorage.STORE_DATA, DataStorage.PLAYER_DATA, DataStorage.USER_POWER, DataStorage.USER_LOGIN_TIME, DataStorage.USER_DIAMOND, DataStorage.USER_EXP, DataStorage.USER_LEVEL };

    /// <summary>True when this device holds a game.</summary>
    public static bool Exists => DataStorage.ReadObject(DataStorage.BOARD_DATA, typeof(BoardSave)) is not null;

    public static void Write(GameSave save)
    {
        DataStorage.SaveObject(DataStorage.BOARD_DATA, save.board);
        DataStorage.SaveObject(DataStorage.TASK_DATA, save.tasks);
        DataStorage.SaveObject(DataStorage.STORE_DATA, save.store);
        DataStorage.SaveObject(DataStorage.PLAYER_DATA, save.player);
        DataStorage.SetInt(DataStorage.USER_POWER, save.power);
        DataStorage.SetLong(DataStorage.USER_LOGIN_TIME, save.powerStamp);
        DataStorage.SetInt(DataStorage.USER_DIAMOND, save.diamonds);
        DataStorage.SetInt(DataStorage.USER_EXP, save.exp);
        DataStorage.SetInt(DataStorage.USER_LEVEL, save.level);
        // A move must not wait for the disk; the writes land in order and the quit path waits for them.
        DataStorage.FlushSoon();
    }

    /// <summary>
    /// Pays the first save's costs on the calling thread (a worker): the codecs of the stored records and of the
    /// messages the game exchanges with its server, and the cipher's first use. A device that holds a game has paid
    /// some of them reading it; on a first launch the first save of the screen's build would pay them all in a frame.
    /// </summary>
    public static void Prepare()
    {
        Type[] records =
        [
            typeof(GameSave), typeof(BoardSave), typeof(TaskSave), typeof(StoreSave), typeof(PlayerSave), typeof(SyncState),
            typeof(AuthProto.Request), typeof(AuthProto.Response), typeof(CommonProto.Response),
            typeof(GameLoadProto.Request), typeof(GameLoadProto.Response), typeof(GameSaveProto.Request), typeof(GameSaveProto.Response),
        ];
        foreach (var type in records)
        {
            Json.Prepare(type);
        }

        _ = CTools.DecryptString(CTools.EncryString("0"));
    }

    /// <summary>The stored game, or null when there is none or a piece of it is missing.</summary>
    public static GameSave? Read() => Parse(Fetch());

    /// <summary>
    /// The stored game's values as the store holds them (cipher texts, "" for a missing key): a few look-ups, made on
    /// the main thread, which owns the store. <see cref="Parse"/> does the deciphering and reading on any thread.
    /// </summary>
    public static IReadOnlyDictionary<string, string> Fetch() =>
        GameKeys.ToDictionary(key => key, key => Preferences.GetString(key, ""), StringComparer.Ordinal);

    /// <summary>The game in values from <see cref="Fetch"/>, or null when there is none or a piece of it is missing.</summary>
    public static GameSave? Parse(IReadOnlyDictionary<string, string> stored)
    {
        ArgumentNullException.ThrowIfNull(stored);
        if (Record<BoardSave>(stored, DataStorage.BOARD_DATA) is not { } board
            || Record<TaskSave>(stored, DataStorage.TASK_DATA) is not { } tasks
            || Record<PlayerSave>(stored, DataStorage.PLAYER_DATA) is not { } player)
        {
            return null;
        }

        return new GameSave
        {
            board = board,
            tasks = tasks,
            player = player,
            store = Record<StoreSave>(stored, DataStorage.STORE_DATA) ?? new StoreSave(),
            power = checked((int)Number(stored, DataStorage.USER_POWER, PowerMeter.Max)),
            powerStamp = Number(stored, DataStorage.USER_LOGIN_TIME, 0),
            diamonds = checked((int)Number(stored, DataStorage.USER_DIAMOND, 0)),
            exp = checked((int)Number(stored, DataStorage.USER_EXP, 0)),
            level = checked((int)Number(stored, DataStorage.USER_LEVEL, 1)),
        };
    }

    /// <summary>Where the device stands with the server: the revision the stored game builds on and whether it changed since.</summary>
    public static SyncState ReadSync() => DataStorage.ReadObject(DataStorage.DATA_CHANGE, typeof(SyncState)) as SyncState ?? new SyncState();

    public static void WriteSync(SyncState state)
    {
        DataStorage.SaveObject(DataStorage.DATA_CHANGE, state);
        DataStorage.FlushSoon();
    }

    /// <summary>Removes the stored game (a new game starts next time).</summary>
    public static void Delete()
    {
        foreach (var key in GameKeys.Append(DataStorage.DATA_CHANGE))
        {
            DataStorage.DeleteKey(key);
        }

        DataStorage.Flush();
    }

    // Read as DataStorage reads them: the value deciphered, then the record's JSON or the number.
    private static T? Record<T>(IReadOnlyDictionary<string, string> stored, string key)
        where T : class =>
        stored.GetValueOrDefault(key, "") is { Length: > 0 } cipher ? Json.FromJson<T>(CTools.DecryptString(cipher)) : null;

    private static long Number(IReadOnlyDictionary<string, string> stored, string key, long missing) =>
        stored.GetValueOrDefault(key, "") is { Length: > 0 } cipher
            ? long.Parse(CTools.DecryptString(cipher), NumberStyles.Integer, CultureInfo.InvariantCulture)
            : missing;
}
