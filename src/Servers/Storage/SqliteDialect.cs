using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Servers.Storage;

/// <summary>An SQLite file in write-ahead-log mode: readers never wait for the one writer.</summary>
public sealed class SqliteDialect : SqlDialect
{
    readonly string connectionString;
    readonly string file;
    readonly SemaphoreSlim writer = new(1, 1);
    readonly System.Runtime.CompilerServices.ConditionalWeakTable<object, object> configured = new();

    public SqliteDialect(string path)
    {
        file = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = file,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            // A writer waits this long for another one instead of failing at once with "database is locked".
            DefaultTimeout = 30,
            ForeignKeys = true,
        }.ToString();
    }

    public string File => file;

    public override string Description => "SQLite " + file;

    public override string AccountIdColumn => "INTEGER PRIMARY KEY AUTOINCREMENT";

    // Guest ids have always started at 100001; the sequence row makes AUTOINCREMENT continue from there.
    public override IReadOnlyList<string> AfterAccountsTable =>
        [$"INSERT INTO sqlite_sequence (name, seq) VALUES ('accounts', {GuestAccountStore.FirstUserId - 1})"];

    public override string BytesType => "BLOB";

    public override string SequenceColumn => "INTEGER PRIMARY KEY AUTOINCREMENT";

    // SQLite has one writer at a time per file; a second one gets "busy" and the provider sleeps before it tries
    // again, which under load costs far more than waiting in line here.
    public override async ValueTask<IDisposable?> EnterWriteAsync(CancellationToken cancellationToken)
    {
        await writer.WaitAsync(cancellationToken);
        return new Release(writer);
    }

    public override async Task<DbConnection> OpenAsync(CancellationToken cancellationToken)
    {
        var connection = new SqliteConnection(connectionString);
        try
        {
            await connection.OpenAsync(cancellationToken);
            // A pooled connection keeps its native handle, and the handle keeps these settings: set them once.
            if (connection.Handle is { } handle && !configured.TryGetValue(handle, out _))
            {
                await using var pragmas = connection.CreateCommand();
                // WAL is kept in the file; synchronous=NORMAL is per connection. In WAL mode it keeps the database
                // consistent through a crash and costs no sync per commit. Reads through a memory map share the
                // system's page cache instead of copying pages into each connection's small cache.
                pragmas.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA mmap_size=268435456;";
                await pragmas.ExecuteNonQueryAsync(cancellationToken);
                configured.AddOrUpdate(handle, handle);
            }

            return connection;
        }
        catch
        {
            await connection.DisposeAsync();
            throw;
        }
    }

    sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        int released;

        public void Dispose()
        {
            if (Interlocked.Exchange(ref released, 1) == 0)
                gate.Release();
        }
    }

    public override ValueTask DisposeAsync()
    {
        // Pooled handles keep the file open (and its -wal beside it) after the store is gone.
        SqliteConnection.ClearAllPools();
        return base.DisposeAsync();
    }
}
