namespace MergeGame.Sync;

/// <summary>The game's own message types on the server channel, after the launcher's.</summary>
public static class GameMsgType
{
    public const int saveGame = 101;
    public const int loadGame = 102;

    /// <summary><c>resultType</c> of the server's common error for a token it does not know (log in again).</summary>
    public const int BadToken = 4;
}
