/*
 * Runs the account, save and event statements against whichever SQL backend the given dialect
 * opens. The tables come from the schema steps, so a migration has to finish before accounts,
 * saves or events are touched. Logins, imports, saves and event batches first wait at the
 * dialect's write gate, then open a connection; plain reads skip the gate. The private helpers
 * build commands, read a save and read the schema version for the public methods. A refused login
 * insert or save write is detected from what the database returns, not from state kept here.
 */
using System.Data.Common;
using System.Globalization;

namespace Servers.Storage;

/// <summary>
/// The store on an SQL database. Every operation is one short transaction on a pooled connection, and every rule
/// that must hold across processes (one account per guest key, one event per id, a save only on top of the stored
/// revision) is held by the database itself, not by a lock in this process.
/// </summary>
public sealed class SqlStore : IServerStore
{
    /// <summary>
    /// Owned by the store: disposing the store disposes the dialect, so it should not be shared
    /// with a store that is still in use.
    /// </summary>
    readonly SqlDialect dialect;

    public SqlStore(SqlDialect dialect)
    {
        ArgumentNullException.ThrowIfNull(dialect);
        this.dialect = dialect;
    }

    public string Description => dialect.Description;

    public async Task MigrateAsync(CancellationToken cancellationToken = default)
    {
        // The gate may be null, which a using accepts. It is declared before the connection and
        // transaction, so it is released last, after both are closed.
        using var write = await dialect.EnterWriteAsync(cancellationToken);
        await using var connection = await dialect.OpenAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        // Taken before the version is read. A second process that waits here then reads the
        // version the first one committed and does not run the same steps again.
        await dialect.LockForMigrationAsync(transaction, cancellationToken);
        // On a fresh database this leaves an empty table, which the next read reports as version
        // 0.
        await ExecuteAsync(transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", cancellationToken);
        var found = await ReadVersionAsync(transaction, cancellationToken);
        // Thrown before any step has run; leaving without a commit rolls the transaction back.
        if (found > SchemaMigrations.Current)
            throw new InvalidOperationException(
                $"{Description} has schema version {found}, newer than this build knows ({SchemaMigrations.Current}); run a newer server.");
        // With version 1 found and 3 current, steps 2 and 3 run in that order; with 3 found the
        // loop does nothing.
        for (var version = found + 1; version <= SchemaMigrations.Current; version++)
            foreach (var statement in SchemaMigrations.Step(version, dialect))
                await ExecuteAsync(transaction, statement, cancellationToken);
        // An empty version table has no row for an UPDATE to match, so the first migration inserts
        // one and later ones change it.
        if (found == 0)
            await ExecuteAsync(transaction, $"INSERT INTO schema_version (version) VALUES ({SchemaMigrations.Current})", cancellationToken);
        else if (found < SchemaMigrations.Current)
            await ExecuteAsync(transaction, $"UPDATE schema_version SET version = {SchemaMigrations.Current}", cancellationToken);
        // SQLite and PostgreSQL roll back schema statements too, so the steps and the recorded
        // version take effect together. A failure halfway leaves the old version, and the next
        // start repeats the same steps.
        await transaction.CommitAsync(cancellationToken);
    }

    /// <summary>Applies the steps up to <paramref name="version"/> only, as an older build would have left the database.</summary>
    public async Task MigrateToAsync(int version, CancellationToken cancellationToken = default)
    {
        await using var connection = await dialect.OpenAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        // Without IF NOT EXISTS this fails where the version table is already present, so the
        // method suits only a database that has not been migrated.
        await ExecuteAsync(transaction, "CREATE TABLE schema_version (version INTEGER NOT NULL)", cancellationToken);
        // A version above the newest step makes Step throw, and nothing is committed; version 0
        // creates just the version table.
        for (var step = 1; step <= version; step++)
            foreach (var statement in SchemaMigrations.Step(step, dialect))
                await ExecuteAsync(transaction, statement, cancellationToken);
        await ExecuteAsync(transaction, $"INSERT INTO schema_version (version) VALUES ({version.ToString(CultureInfo.InvariantCulture)})", cancellationToken);
        await transaction.CommitAsync(cancellationToken);
    }

    public async Task<int> SchemaVersionAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await dialect.OpenAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        // Creating the table first lets a database without a schema answer 0 instead of failing.
        // The empty table left behind does not disturb a later MigrateAsync, which tolerates it.
        await ExecuteAsync(transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", cancellationToken);
        var version = await ReadVersionAsync(transaction, cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        return version;
    }

    public async Task<AccountLogin> LoginAsync(string guestKey, string tokenSha256, DateTimeOffset now, CancellationToken cancellationToken = default)
    {
        var stamp = now.ToUnixTimeMilliseconds();
        using var write = await dialect.EnterWriteAsync(cancellationToken);
        await using var connection = await dialect.OpenAsync(cancellationToken);
        // Update first, insert when there was nothing to update, and update again when another process inserted the
        // same guest in between: the unique guest key settles the race without a lock here.
        while (true)
        {
            // RETURNING hands back the id in the same statement, so a null scalar means that no
            // account has this guest key. No transaction spans the loop: each statement commits by
            // itself, and the next round can see a row another process has just committed.
            await using (var update = Command(connection, "UPDATE accounts SET token_sha256 = @hash, last_login = @now WHERE guest_key = @key RETURNING user_id",
                             ("hash", tokenSha256), ("now", stamp), ("key", guestKey)))
            {
                if (await update.ExecuteScalarAsync(cancellationToken) is { } existing)
                    return new AccountLogin(Convert.ToInt32(existing, CultureInfo.InvariantCulture), NewPlayer: false);
            }
            // A conflict inserts nothing and returns no row, so the scalar is null and the loop
            // goes back to the UPDATE. Creation and last login get the same stamp.
            await using (var insert = Command(connection,
                             "INSERT INTO accounts (guest_key, token_sha256, created, last_login) VALUES (@key, @hash, @now, @now) ON CONFLICT (guest_key) DO NOTHING RETURNING user_id",
                             ("key", guestKey), ("hash", tokenSha256), ("now", stamp)))
            {
                if (await insert.ExecuteScalarAsync(cancellationToken) is { } created)
                    return new AccountLogin(Convert.ToInt32(created, CultureInfo.InvariantCulture), NewPlayer: true);
            }
        }
    }

    public async Task<string?> TokenHashAsync(int userId, CancellationToken cancellationToken = default)
    {
        await using var connection = await dialect.OpenAsync(cancellationToken);
        await using var command = Command(connection, "SELECT token_sha256 FROM accounts WHERE user_id = @user", ("user", userId));
        // A missing user gives a null scalar, which the cast passes on as null.
        return await command.ExecuteScalarAsync(cancellationToken) as string;
    }

    public async Task<long> AccountCountAsync(CancellationToken cancellationToken = default)
    {
        await using var connection = await dialect.OpenAsync(cancellationToken);
        await using var command = Command(connection, "SELECT COUNT(*) FROM accounts");
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken), CultureInfo.InvariantCulture);
    }

    public async Task<int> ImportAccountsAsync(IReadOnlyList<GuestAccount> accounts, CancellationToken cancellationToken = default)
    {
        using var write = await dialect.EnterWriteAsync(cancellationToken);
        await using var connection = await dialect.OpenAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        // One command is reused for all rows; the values given here are placeholders that the loop
        // replaces. ON CONFLICT names no column, so a clash on either the id or the guest key
        // skips the row.
        await using var insert = Command(transaction,
            "INSERT INTO accounts (user_id, guest_key, token_sha256, created, last_login) VALUES (@user, @key, @hash, @created, @last) ON CONFLICT DO NOTHING",
            ("user", 0), ("key", ""), ("hash", ""), ("created", 0L), ("last", 0L));
        var added = 0;
        foreach (var account in accounts)
        {
            insert.Parameters["user"].Value = account.UserId;
            insert.Parameters["key"].Value = account.GuestKey;
            insert.Parameters["hash"].Value = account.TokenSha256;
            insert.Parameters["created"].Value = account.Created.ToUnixTimeMilliseconds();
            insert.Parameters["last"].Value = account.LastLogin.ToUnixTimeMilliseconds();
            // Adds 1 for an inserted row and 0 for a skipped one: three accounts of which one is
            // already stored give 2.
            added += await insert.ExecuteNonQueryAsync(cancellationToken);
        }
        // If the id generator stayed behind the imported ids, a later login could draw an id
        // already in use, a clash its ON CONFLICT (guest_key) does not cover. Running before the
        // commit means a failure here also drops the imported rows.
        await dialect.AfterImportAsync(transaction, cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        return added;
    }

    public async Task<GameSave?> LoadSaveAsync(int userId, CancellationToken cancellationToken = default)
    {
        await using var connection = await dialect.OpenAsync(cancellationToken);
        return await ReadSaveAsync(connection, userId, cancellationToken);
    }

    /// <summary>
    /// A refusal is a normal result, not an exception. A user id without an account is different:
    /// the foreign key on saves makes the insert throw.
    /// </summary>
    public async Task<SaveOutcome> WriteSaveAsync(int userId, long baseRevision, byte[] data, DateTimeOffset now, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(data);
        var stamp = now.ToUnixTimeMilliseconds();
        using var write = await dialect.EnterWriteAsync(cancellationToken);
        await using var connection = await dialect.OpenAsync(cancellationToken);
        // Compare-and-set in one statement each: of two writers on the same revision exactly one changes the row.
        var written = baseRevision == 0
            ? Command(connection, "INSERT INTO saves (user_id, revision, data, updated) VALUES (@user, 1, @data, @now) ON CONFLICT (user_id) DO NOTHING",
                ("user", userId), ("data", data), ("now", stamp))
            : Command(connection, "UPDATE saves SET revision = revision + 1, data = @data, updated = @now WHERE user_id = @user AND revision = @base",
                ("user", userId), ("data", data), ("now", stamp), ("base", baseRevision));
        await using (written)
        {
            // One changed row means accepted, and the new revision follows without a read: base 0
            // inserts revision 1, base 4 moves the row to 5. A second writer still on base 4 then
            // matches no row and falls through to the refusal.
            if (await written.ExecuteNonQueryAsync(cancellationToken) == 1)
                return new SaveOutcome(true, baseRevision + 1, null);
        }
        // Read after the refused write, so it may already show a save later than the one that
        // caused the refusal. A user without a save who names base 7 gets revision 0 and a null
        // save.
        var current = await ReadSaveAsync(connection, userId, cancellationToken);
        return new SaveOutcome(false, current?.Revision ?? 0, current);
    }

    public async Task<int> AppendEventsAsync(string appId, IReadOnlyList<StoredEvent> events, CancellationToken cancellationToken = default)
    {
        // An empty batch returns before it queues at the gate or opens a connection.
        if (events.Count == 0)
            return 0;
        using var write = await dialect.EnterWriteAsync(cancellationToken);
        await using var connection = await dialect.OpenAsync(cancellationToken);
        await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
        // Left to the dialect so that a backend can replace the row-by-row insert. The whole batch
        // commits or none of it does.
        var added = await dialect.InsertEventsAsync(transaction, appId, events, cancellationToken);
        await transaction.CommitAsync(cancellationToken);
        return added;
    }

    public async Task<List<string>> ReadEventsAsync(string appId, CancellationToken cancellationToken = default)
    {
        await using var connection = await dialect.OpenAsync(cancellationToken);
        // seq is generated on insert, so sorting by it gives the order in which events were
        // stored, not a time taken from their content.
        await using var command = Command(connection, "SELECT body FROM events WHERE app_id = @app ORDER BY seq", ("app", appId));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        var result = new List<string>();
        while (await reader.ReadAsync(cancellationToken))
            result.Add(reader.GetString(0));
        return result;
    }

    public async Task<long> EventCountAsync(string appId, CancellationToken cancellationToken = default)
    {
        await using var connection = await dialect.OpenAsync(cancellationToken);
        await using var command = Command(connection, "SELECT COUNT(*) FROM events WHERE app_id = @app", ("app", appId));
        return Convert.ToInt64(await command.ExecuteScalarAsync(cancellationToken), CultureInfo.InvariantCulture);
    }

    public ValueTask DisposeAsync() => dialect.DisposeAsync();

    /// <summary>
    /// The connection is taken from the transaction, which drops it once completed, so call this
    /// before the commit.
    /// </summary>
    internal static DbCommand Command(DbTransaction transaction, string sql, params (string Name, object Value)[] parameters)
    {
        var command = Command(transaction.Connection!, sql, parameters);
        // The SQLite provider refuses to run a command that does not carry its connection's open
        // transaction.
        command.Transaction = transaction;
        return command;
    }

    /// <summary>
    /// Names are given without the @ used in the SQL text, and callers that rebind values look
    /// parameters up by that bare name. The caller owns the command and disposes it.
    /// </summary>
    internal static DbCommand Command(DbConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }
        return command;
    }

    static async Task<GameSave?> ReadSaveAsync(DbConnection connection, int userId, CancellationToken cancellationToken)
    {
        await using var command = Command(connection, "SELECT revision, data, updated FROM saves WHERE user_id = @user", ("user", userId));
        await using var reader = await command.ExecuteReaderAsync(cancellationToken);
        if (!await reader.ReadAsync(cancellationToken))
            return null;
        // Ordinals follow the column order of the SELECT above, so change both together. The time
        // is stored as Unix milliseconds and comes back with a zero offset.
        return new GameSave(reader.GetInt64(0), (byte[])reader.GetValue(1), DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(2)));
    }

    static async Task<int> ReadVersionAsync(DbTransaction transaction, CancellationToken cancellationToken)
    {
        await using var command = Command(transaction, "SELECT MAX(version) FROM schema_version");
        var value = await command.ExecuteScalarAsync(cancellationToken);
        // MAX over an empty table still yields one row holding NULL, which arrives as DBNull and
        // counts as version 0.
        return value is null or DBNull ? 0 : Convert.ToInt32(value, CultureInfo.InvariantCulture);
    }

    static async Task ExecuteAsync(DbTransaction transaction, string sql, CancellationToken cancellationToken)
    {
        await using var command = Command(transaction, sql);
        await command.ExecuteNonQueryAsync(cancellationToken);
    }
}
