/*
 * Gives a store test its own database: a file in a temporary folder for SQLite, or a newly created
 * database on the test server for PostgreSQL. A test calls CreateAsync, opens one or more stores
 * with Open or OpenMigratedAsync, and disposes them before the backend, which then removes the
 * database.
 */
using Servers.Storage;

namespace Servers.Tests.Storage;

/// <summary>A fresh, empty database of one backend, named by the setting the servers take.</summary>
public sealed class StoreBackend : IAsyncDisposable
{
    public const string Sqlite = "sqlite";
    public const string Postgres = "postgres";

    readonly TempFolder folder = new();
    readonly string kind;

    StoreBackend(string kind)
    {
        this.kind = kind;
    }

    /// <summary>The database setting of <see cref="GameServerOptions"/> and <see cref="AnalyticsReceiverOptions"/>.</summary>
    public string Database { get; private set; } = "";

    public string Folder => folder.Path;

    public static async Task<StoreBackend> CreateAsync(string kind)
    {
        var backend = new StoreBackend(kind);
        // Any kind other than "postgres" gets the SQLite file.
        backend.Database = kind == Postgres
            ? await TestPostgres.CreateDatabaseAsync()
            : "Data Source=" + Path.Combine(backend.folder.Path, "store.db");
        return backend;
    }

    public SqlStore Open() => new(ServerStores.DialectFor(Database, Path.Combine(Folder, "store.db")));

    public async Task<SqlStore> OpenMigratedAsync()
    {
        var store = Open();
        await store.MigrateAsync();
        return store;
    }

    public async ValueTask DisposeAsync()
    {
        // Pooled SQLite connections can hold the file open after their stores are gone, so the
        // pools are emptied before the folder is deleted.
        if (kind == Postgres)
            await TestPostgres.DropDatabaseAsync(Database);
        else
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        folder.Dispose();
    }
}
