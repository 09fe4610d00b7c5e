namespace Servers.Storage;

/// <summary>
/// The schema as numbered steps. A step is never edited once shipped: a change is a new step, so a database made by
/// any earlier build is brought forward in order.
/// </summary>
public static class SchemaMigrations
{
    public const int Accounts = 1;
    public const int Saves = 2;
    public const int Events = 3;

    public const int Current = Events;

    /// <summary>The statements of one step in the given backend's types.</summary>
    public static IReadOnlyList<string> Step(int version, SqlDialect dialect) => version switch
    {
        Accounts =>
        [
            $"""
            CREATE TABLE accounts (
                user_id {dialect.AccountIdColumn},
                guest_key TEXT NOT NULL UNIQUE,
                token_sha256 TEXT NOT NULL,
                created BIGINT NOT NULL,
                last_login BIGINT NOT NULL)
            """,
            .. dialect.AfterAccountsTable,
        ],
        Saves =>
        [
            $"""
            CREATE TABLE saves (
                user_id INTEGER PRIMARY KEY REFERENCES accounts (user_id),
                revision BIGINT NOT NULL,
                data {dialect.BytesType} NOT NULL,
                updated BIGINT NOT NULL)
            """,
        ],
        Events =>
        [
            $"""
            CREATE TABLE events (
                seq {dialect.SequenceColumn},
                app_id TEXT NOT NULL,
                event_id TEXT NOT NULL,
                body TEXT NOT NULL,
                UNIQUE (app_id, event_id))
            """,
        ],
        _ => throw new ArgumentOutOfRangeException(nameof(version)),
    };
}
