namespace MergeGame.Sync;

/// <summary>The server revision the stored game builds on, and whether it has changes the server has not taken yet.</summary>
public sealed class SyncState
{
    public long revision;
    public bool dirty;
    public int userId;
}
