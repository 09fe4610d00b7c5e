using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Servers.Bench;

/// <summary>
/// Appending a batch of new events as the receiver does, at growing numbers of stored events and batch sizes.
/// Each iteration meets the same stored count: what it appended is taken back before the next.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 12, invocationCount: 1)]
public class AnalyticsGrowthBenchmarks : SeededBenchmark
{
    AnalyticsStore events = null!;
    List<JsonObject> batch = null!;
    int round;

    [Params(10_000, 1_000_000)]
    public int Stored { get; set; }

    [Params(1_000, 50_000)]
    public int Batch { get; set; }

    protected override async Task SeedAsync()
    {
        await Seeded.SeedEventsAsync(Stored);
        events = new AnalyticsStore(Seeded.Store);
    }

    [IterationSetup]
    public void NewBatch()
    {
        round++;
        batch = new List<JsonObject>(Batch);
        for (var i = 0; i < Batch; i++)
        {
            batch.Add(new JsonObject
            {
                ["id"] = $"r{round}-{i}",
                ["name"] = "ta_app_update_end",
                ["time"] = 1_700_000_000_000L + i,
                ["properties"] = new JsonObject { ["app_ver"] = "1.0.5" },
                ["receivedAt"] = 1_700_000_000_123L,
            });
        }
    }

    [IterationCleanup]
    public void TakeBack() => Seeded.TrimEventsAsync(Stored).GetAwaiter().GetResult();

    [Benchmark]
    public async Task<int> Append() => await events.AppendAsync(SeededStore.AppId, batch);
}
