using System.Data.Common;

namespace Servers.Storage;

/// <summary>Picks the backend from a database setting: empty means an SQLite file in the data folder.</summary>
public static class ServerStores
{
    /// <summary>
    /// "" keeps the data in <paramref name="defaultFile"/>; a connection string with a Host opens PostgreSQL; one with
    /// a Data Source opens that SQLite file. The store is migrated before it is returned.
    /// </summary>
    public static async Task<IServerStore> OpenAsync(string? database, string defaultFile, CancellationToken cancellationToken = default)
    {
        var store = new SqlStore(DialectFor(database, defaultFile));
        try
        {
            await store.MigrateAsync(cancellationToken);
            return store;
        }
        catch
        {
            await store.DisposeAsync();
            throw;
        }
    }

    public static SqlDialect DialectFor(string? database, string defaultFile)
    {
        if (string.IsNullOrWhiteSpace(database))
            return new SqliteDialect(defaultFile);
        var builder = new DbConnectionStringBuilder { ConnectionString = database };
        if (builder.ContainsKey("Host") || builder.ContainsKey("Server"))
            return new PostgresDialect(database);
        if (builder.TryGetValue("Data Source", out var file) && file is string path && path.Length > 0)
            return new SqliteDialect(path);
        throw new ArgumentException("The database setting names neither a Host (PostgreSQL) nor a Data Source (SQLite file).", nameof(database));
    }
}
