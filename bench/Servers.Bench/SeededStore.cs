using System.Data.Common;
using Servers.Storage;

namespace Servers.Bench;

/// <summary>A store on a fresh database, filled in bulk by SQL so that a million rows take seconds, not minutes.</summary>
public sealed class SeededStore : IAsyncDisposable
{
    public const string AppId = "bench";

    SeededStore(BenchDatabase database, SqlStore store)
    {
        Database = database;
        Store = store;
    }

    public BenchDatabase Database { get; }

    public SqlStore Store { get; }

    /// <summary>The backends measured: SQLite, and PostgreSQL as well when CLIENTSHELL_TEST_PG names a server.</summary>
    public static IEnumerable<string> Backends() =>
        Environment.GetEnvironmentVariable("CLIENTSHELL_TEST_PG") is { Length: > 0 } ? ["sqlite", "postgres"] : ["sqlite"];

    public static async Task<SeededStore> CreateAsync(string backend)
    {
        var database = await BenchDatabase.CreateAsync(backend);
        var store = new SqlStore(ServerStores.DialectFor(database.Setting, ""));
        await store.MigrateAsync();
        return new SeededStore(database, store);
    }

    /// <summary>Guests "7|guest-1" .. "7|guest-N" with ids from 100001 on.</summary>
    public Task SeedAccountsAsync(int count) => ExecuteAsync(Database.Kind == "sqlite"
        ? $"WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < {count}) INSERT INTO accounts (guest_key, token_sha256, created, last_login) SELECT '7|guest-' || i, hex(randomblob(32)), 0, 0 FROM n"
        : $"INSERT INTO accounts (guest_key, token_sha256, created, last_login) SELECT '7|guest-' || i, md5(i::text) || md5((i + 1)::text), 0, 0 FROM generate_series(1, {count}) AS i");

    /// <summary>Events "seed-1" .. "seed-N" of the bench app.</summary>
    public Task SeedEventsAsync(int count)
    {
        const string body = "'{\"id\":\"seed-' || i || '\",\"name\":\"ta_app_start\",\"time\":1700000000000,\"properties\":{\"app_ver\":\"1.0.5\"},\"receivedAt\":1700000000123}'";
        return ExecuteAsync(Database.Kind == "sqlite"
            ? $"WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < {count}) INSERT INTO events (app_id, event_id, body) SELECT '{AppId}', 'seed-' || i, {body} FROM n"
            : $"INSERT INTO events (app_id, event_id, body) SELECT '{AppId}', 'seed-' || i, {body} FROM generate_series(1, {count}) AS i");
    }

    /// <summary>Takes back the events after the first <paramref name="keep"/>, so every measured append meets the same count.</summary>
    public Task TrimEventsAsync(int keep) => ExecuteAsync($"DELETE FROM events WHERE seq > (SELECT seq FROM events ORDER BY seq LIMIT 1 OFFSET {keep - 1})");

    public async Task ExecuteAsync(string sql)
    {
        await using var dialect = ServerStores.DialectFor(Database.Setting, "");
        await using DbConnection connection = await dialect.OpenAsync(CancellationToken.None);
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.CommandTimeout = 600;
        await command.ExecuteNonQueryAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await Store.DisposeAsync();
        await Database.DisposeAsync();
    }
}
