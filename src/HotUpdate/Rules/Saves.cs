namespace MergeGame.Rules;

/// <summary>One occupied cell.</summary>
public sealed class CellSave
{
    public int cell;
    public string chain = "";
    public int level;
    public bool generator;
    public int state;
}

/// <summary>The board and which chains already got their generator (stored under BOARD_DATA).</summary>
public sealed class BoardSave
{
    public List<CellSave> cells = new();
    public List<string> generatorsGiven = new();
}

/// <summary>Orders and where their seeded stream stands (stored under TASK_DATA).</summary>
public sealed class TaskSave
{
    public int seed;
    public int nextSerial;
    public List<Order> orders = new();
}

/// <summary>How often each offer was bought (stored under STORE_DATA).</summary>
public sealed class StoreSave
{
    public List<string> bought = new();
    public List<string> pending = new();
}

/// <summary>Coins and the game's progress stamps (stored under PLAYER_DATA).</summary>
public sealed class PlayerSave
{
    public int coins;
    public int moves;

    /// <summary>Game clock at the last change; of two saves the later one is the newer.</summary>
    public long savedAt;
}

/// <summary>The whole game in one record: what goes to the server.</summary>
public sealed class GameSave
{
    public int format = 1;
    public BoardSave board = new();
    public TaskSave tasks = new();
    public StoreSave store = new();
    public PlayerSave player = new();
    public int power;
    public long powerStamp;
    public int diamonds;
    public int exp;
    public int level;

    /// <summary>
    /// True when this save has more recent progress than <paramref name="other"/>. A game nobody has moved in
    /// yet (a new device's first game) is never newer than one with moves, whatever its clock says.
    /// </summary>
    public bool IsNewerThan(GameSave other) =>
        (player.moves == 0) != (other.player.moves == 0) ? player.moves > 0
        : player.savedAt != other.player.savedAt ? player.savedAt > other.player.savedAt
        : player.moves > other.player.moves;
}
