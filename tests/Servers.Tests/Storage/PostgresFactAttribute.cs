namespace Servers.Tests.Storage;

/// <summary>A test that needs PostgreSQL; skipped with its reason where no server is configured.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        Skip = TestPostgres.SkipReason!;
    }
}
