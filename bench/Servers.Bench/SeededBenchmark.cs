using BenchmarkDotNet.Attributes;

namespace Servers.Bench;

/// <summary>A benchmark over each backend in turn, on a store its subclass fills before measuring.</summary>
public abstract class SeededBenchmark
{
    protected SeededStore Seeded { get; private set; } = null!;

    [ParamsSource(nameof(Backends))]
    public string Backend { get; set; } = "sqlite";

    public static IEnumerable<string> Backends() => SeededStore.Backends();

    [GlobalSetup]
    public async Task SetUp()
    {
        Seeded = await SeededStore.CreateAsync(Backend);
        await SeedAsync();
    }

    [GlobalCleanup]
    public async Task CleanUp() => await Seeded.DisposeAsync();

    protected abstract Task SeedAsync();
}
