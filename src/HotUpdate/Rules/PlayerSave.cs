namespace MergeGame.Rules;

/// <summary>Coins and the game's progress stamps (stored under PLAYER_DATA).</summary>
public sealed class PlayerSave
{
    public int coins;
    public int moves;

    /// <summary>Game clock at the last change; of two saves the later one is the newer.</summary>
    public long savedAt;
}
