using System.Reflection;
using Xunit.Sdk;

namespace Servers.Tests.Storage;

/// <summary>The "postgres" row of a backend theory; skipped with its reason where no server is configured.</summary>
public sealed class PostgresRowAttribute : DataAttribute
{
    public PostgresRowAttribute()
    {
        Skip = TestPostgres.SkipReason!;
    }

    public override IEnumerable<object[]> GetData(MethodInfo testMethod) => [[StoreBackend.Postgres]];
}
