using System.Data.Common;

namespace Servers.Storage;

/// <summary>What differs between the SQL backends; the statements themselves are shared by <see cref="SqlStore"/>.</summary>
public abstract class SqlDialect : IAsyncDisposable
{
    public abstract string Description { get; }

    public abstract string AccountIdColumn { get; }

    public virtual IReadOnlyList<string> AfterAccountsTable => [];

    public abstract string BytesType { get; }

    public abstract string SequenceColumn { get; }

    public abstract Task<DbConnection> OpenAsync(CancellationToken cancellationToken);

    /// <summary>
    /// Held around every write. A backend whose writers exclude each other anyway lets them queue here instead of
    /// failing busy and sleeping before a retry.
    /// </summary>
    public virtual ValueTask<IDisposable?> EnterWriteAsync(CancellationToken cancellationToken) => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>Makes concurrent migrations of several processes take turns; called inside the migration transaction.</summary>
    public virtual Task LockForMigrationAsync(DbTransaction transaction, CancellationToken cancellationToken) => Task.CompletedTask;

    /// <summary>Moves the id generator past ids that came in with an import.</summary>
    public virtual Task AfterImportAsync(DbTransaction transaction, CancellationToken cancellationToken) => Task.CompletedTask;

    /// <summary>Inserts the events that are new for the app, keeping their order; returns how many were inserted.</summary>
    public virtual async Task<int> InsertEventsAsync(DbTransaction transaction, string appId, IReadOnlyList<StoredEvent> events, CancellationToken cancellationToken)
    {
        await using var command = SqlStore.Command(transaction,
            "INSERT INTO events (app_id, event_id, body) VALUES (@app, @id, @body) ON CONFLICT (app_id, event_id) DO NOTHING",
            ("app", appId), ("id", ""), ("body", ""));
        await command.PrepareAsync(cancellationToken);
        var added = 0;
        foreach (var item in events)
        {
            command.Parameters["id"].Value = item.Id;
            command.Parameters["body"].Value = item.Json;
            added += await command.ExecuteNonQueryAsync(cancellationToken);
        }
        return added;
    }

    public virtual ValueTask DisposeAsync()
    {
        GC.SuppressFinalize(this);
        return ValueTask.CompletedTask;
    }
}
