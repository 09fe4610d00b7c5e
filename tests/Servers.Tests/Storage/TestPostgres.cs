using Npgsql;

namespace Servers.Tests.Storage;

/// <summary>
/// The PostgreSQL server the tests may use: scripts/test.sh starts a throw-away cluster and names it in
/// CLIENTSHELL_TEST_PG, and sets CLIENTSHELL_REQUIRE_PG so that a missing cluster fails there instead of skipping.
/// </summary>
public static class TestPostgres
{
    public static string? AdminConnectionString => Environment.GetEnvironmentVariable("CLIENTSHELL_TEST_PG") is { Length: > 0 } text ? text : null;

    public static bool Required => Environment.GetEnvironmentVariable("CLIENTSHELL_REQUIRE_PG") == "1";

    /// <summary>Why PostgreSQL tests skip here, or null when they run (or must run and will fail without a server).</summary>
    public static string? SkipReason => AdminConnectionString is null && !Required
        ? "No PostgreSQL server: CLIENTSHELL_TEST_PG is not set (scripts/test.sh starts a throw-away cluster and sets it)"
        : null;

    /// <summary>A new empty database; tests each get their own, so they run side by side.</summary>
    public static async Task<string> CreateDatabaseAsync()
    {
        var admin = AdminConnectionString
            ?? throw new InvalidOperationException("CLIENTSHELL_TEST_PG names no PostgreSQL server, and this run requires one.");
        var name = "t_" + Guid.NewGuid().ToString("n");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await create.ExecuteNonQueryAsync();
        }
        return new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString();
    }

    public static async Task DropDatabaseAsync(string connectionString)
    {
        var name = new NpgsqlConnectionStringBuilder(connectionString).Database;
        NpgsqlConnection.ClearAllPools();
        await using var connection = new NpgsqlConnection(AdminConnectionString);
        await connection.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", connection);
        await drop.ExecuteNonQueryAsync();
    }
}
