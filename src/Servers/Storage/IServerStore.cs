namespace Servers.Storage;

/// <summary>
/// Everything the game server and the analytics receiver keep. Implementations hold no per-user state in memory, so
/// several game-server processes can share one database.
/// </summary>
public interface IServerStore : IAsyncDisposable
{
    /// <summary>Backend and place, for the start-up log line; never carries a password.</summary>
    string Description { get; }

    /// <summary>Brings the schema up to <see cref="SchemaMigrations.Current"/>; safe when several processes start at once.</summary>
    Task MigrateAsync(CancellationToken cancellationToken = default);

    /// <summary>Schema version found in the database; 0 when it has none yet.</summary>
    Task<int> SchemaVersionAsync(CancellationToken cancellationToken = default);

    /// <summary>Finds or creates the account of a guest key and sets the hash of its newest token.</summary>
    Task<AccountLogin> LoginAsync(string guestKey, string tokenSha256, DateTimeOffset now, CancellationToken cancellationToken = default);

    /// <summary>SHA-256 of the token last issued to the user; null when there is no such user.</summary>
    Task<string?> TokenHashAsync(int userId, CancellationToken cancellationToken = default);

    Task<long> AccountCountAsync(CancellationToken cancellationToken = default);

    /// <summary>Adds accounts with their own ids; those whose guest key or id is already stored are left as they are.</summary>
    Task<int> ImportAccountsAsync(IReadOnlyList<GuestAccount> accounts, CancellationToken cancellationToken = default);

    Task<GameSave?> LoadSaveAsync(int userId, CancellationToken cancellationToken = default);

    /// <summary>
    /// Stores a save made on top of <paramref name="baseRevision"/> (0: the user has none yet). Only when that is the
    /// stored revision; otherwise nothing changes and the stored save comes back.
    /// </summary>
    Task<SaveOutcome> WriteSaveAsync(int userId, long baseRevision, byte[] data, DateTimeOffset now, CancellationToken cancellationToken = default);

    /// <summary>Stores the events whose id the app has not stored yet, in the given order; returns how many were new.</summary>
    Task<int> AppendEventsAsync(string appId, IReadOnlyList<StoredEvent> events, CancellationToken cancellationToken = default);

    /// <summary>The stored JSON texts of an app's events, oldest first.</summary>
    Task<List<string>> ReadEventsAsync(string appId, CancellationToken cancellationToken = default);

    Task<long> EventCountAsync(string appId, CancellationToken cancellationToken = default);
}
