using MergeGame.Rules;
using MyGame.GameData;

namespace MergeGame.Sync;

/// <summary>
/// The game on the device, split over the storage keys the launcher's storage fixes for it; every write goes
/// through <see cref="DataStorage"/>, so each value is stored enciphered.
/// </summary>
public static class LocalSave
{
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
        DataStorage.Flush();
    }

    /// <summary>The stored game, or null when there is none or a piece of it is missing.</summary>
    public static GameSave? Read()
    {
        if (DataStorage.ReadObject(DataStorage.BOARD_DATA, typeof(BoardSave)) is not BoardSave board
            || DataStorage.ReadObject(DataStorage.TASK_DATA, typeof(TaskSave)) is not TaskSave tasks
            || DataStorage.ReadObject(DataStorage.PLAYER_DATA, typeof(PlayerSave)) is not PlayerSave player)
        {
            return null;
        }

        return new GameSave
        {
            board = board,
            tasks = tasks,
            player = player,
            store = DataStorage.ReadObject(DataStorage.STORE_DATA, typeof(StoreSave)) as StoreSave ?? new StoreSave(),
            power = DataStorage.GetInt(DataStorage.USER_POWER, PowerMeter.Max),
            powerStamp = DataStorage.GetLong(DataStorage.USER_LOGIN_TIME, 0),
            diamonds = DataStorage.GetInt(DataStorage.USER_DIAMOND, 0),
            exp = DataStorage.GetInt(DataStorage.USER_EXP, 0),
            level = DataStorage.GetInt(DataStorage.USER_LEVEL, 1),
        };
    }

    /// <summary>Where the device stands with the server: the revision the stored game builds on and whether it changed since.</summary>
    public static SyncState ReadSync() => DataStorage.ReadObject(DataStorage.DATA_CHANGE, typeof(SyncState)) as SyncState ?? new SyncState();

    public static void WriteSync(SyncState state)
    {
        DataStorage.SaveObject(DataStorage.DATA_CHANGE, state);
        DataStorage.Flush();
    }

    /// <summary>Removes the stored game (a new game starts next time).</summary>
    public static void Delete()
    {
        foreach (var key in new[] { DataStorage.BOARD_DATA, DataStorage.TASK_DATA, DataStorage.STORE_DATA, DataStorage.PLAYER_DATA, DataStorage.USER_POWER, DataStorage.USER_LOGIN_TIME, DataStorage.USER_DIAMOND, DataStorage.USER_EXP, DataStorage.USER_LEVEL, DataStorage.DATA_CHANGE })
        {
            DataStorage.DeleteKey(key);
        }

        DataStorage.Flush();
    }
}
