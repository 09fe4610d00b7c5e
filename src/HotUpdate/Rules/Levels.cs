namespace MergeGame.Rules;

/// <summary>Experience needed for each player level.</summary>
public static class Levels
{
    public const int Top = 30;

    /// <summary>Experience that takes a player from <paramref name="level"/> to the next one.</summary>
    public static int ExpToNext(int level) => 10 + (level * 10);

    /// <summary>Diamonds given when a level is reached.</summary>
    public static int DiamondsFor(int level) => 2 + (level / 3);
}
