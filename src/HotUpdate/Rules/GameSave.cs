namespace MergeGame.Rules;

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
