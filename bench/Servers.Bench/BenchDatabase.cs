/*
 * Gives a benchmark its own empty database and removes it afterwards. CreateAsync is the way in,
 * as the constructor is private and only makes the folder; it then fills Setting with the
 * connection string. DisposeAsync drops the PostgreSQL database, if one was made, and deletes the
 * folder, which exists for both kinds.
 */
using Npgsql;

namespace Servers.Bench;

/// <summary>
/// Where a benchmark keeps its data: an SQLite file in a fresh folder, or a fresh database on the PostgreSQL server
/// named by CLIENTSHELL_TEST_PG (scripts/pg-cluster.sh starts one).
/// </summary>
public sealed class BenchDatabase : IAsyncDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "servers-bench-" + Guid.NewGuid().ToString("n"));
    /// <summary>
    /// Stays null for SQLite, which is how DisposeAsync knows there is no server database to drop.
    /// </summary>
    string? postgresName;

    BenchDatabase(string kind)
    {
        Kind = kind;
        Directory.CreateDirectory(folder);
    }

    public string Kind { get; }

    public string Folder => folder;

    /// <summary>The database setting the servers take.</summary>
    public string Setting { get; private set; } = "";

    public static async Task<BenchDatabase> CreateAsync(string kind)
    {
        var database = new BenchDatabase(kind);
        // Any kind other than this exact word is treated as PostgreSQL.
        if (kind == "sqlite")
        {
            database.Setting = "Data Source=" + Path.Combine(database.folder, "bench.db");
            return database;
        }

        var admin = Environment.GetEnvironmentVariable("CLIENTSHELL_TEST_PG")
            ?? throw new InvalidOperationException("CLIENTSHELL_TEST_PG names no PostgreSQL server (source scripts/pg-cluster.sh && pg_cluster_start).");
        database.postgresName = "bench_" + Guid.NewGuid().ToString("n");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            // CREATE DATABASE takes no parameters for the name, so it is written into the text; a
            // fixed prefix and hex digits need no quoting.
            await using var create = new NpgsqlCommand($"CREATE DATABASE {database.postgresName}", connection);
            await create.ExecuteNonQueryAsync();
        }

        database.Setting = new NpgsqlConnectionStringBuilder(admin) { Database = database.postgresName, MaxPoolSize = 100 }.ToString();
        return database;
    }

    public async ValueTask DisposeAsync()
    {
        if (postgresName is not null)
        {
            // Idle pooled connections would otherwise keep sessions open on the database about to
            // be dropped.
            NpgsqlConnection.ClearAllPools();
            // The variable is read again here, so it must still name the same server as at
            // creation.
            await using var connection = new NpgsqlConnection(Environment.GetEnvironmentVariable("CLIENTSHELL_TEST_PG"));
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {postgresName} WITH (FORCE)", connection);
            await drop.ExecuteNonQueryAsync();
        }

        // Pooled SQLite connections can hold the file open, which would make the folder's deletion
        // fail on Windows.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        Directory.Delete(folder, recursive: true);
    }
}
