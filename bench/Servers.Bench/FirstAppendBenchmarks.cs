/*
 * Times one append of 1,000 events through a newly opened store on a SQLite database that already
 * holds Stored events. The database is seeded once per Stored value, then each iteration opens its
 * own store, runs a single append and trims the table back, so the setup and cleanup steps must
 * stay paired around the measured call.
 */
using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Servers.Storage;

namespace Servers.Bench;

/// <summary>The first batch a freshly started receiver stores: nothing of the stored events is read first.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class FirstAppendBenchmarks
{
    SeededStore seeded = null!;
    IServerStore fresh = null!;
    List<JsonObject> batch = null!;
    int round;

    [Params(10_000, 1_000_000)]
    public int Stored { get; set; }

    [GlobalSetup]
    public async Task SetUp()
    {
        seeded = await SeededStore.CreateAsync("sqlite");
        await seeded.SeedEventsAsync(Stored);
    }

    [GlobalCleanup]
    public async Task CleanUp() => await seeded.DisposeAsync();

    [IterationSetup]
    public void Start()
    {
        // Ids carry the round, as in "f1-0" then "f2-0", so no iteration repeats an earlier one's
        // ids.
        round++;
        // Closes pooled connections, so the new store cannot inherit one already warmed up.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        fresh = ServerStores.OpenAsync(seeded.Database.Setting, "").GetAwaiter().GetResult();
        batch = Enumerable.Range(0, 1000).Select(i => new JsonObject { ["id"] = $"f{round}-{i}", ["name"] = "ta_app_start", ["time"] = 1_700_000_000_000L }).ToList();
    }

    [IterationCleanup]
    public void Stop()
    {
        fresh.DisposeAsync().AsTask().GetAwaiter().GetResult();
        seeded.TrimEventsAsync(Stored).GetAwaiter().GetResult();
    }

    [Benchmark]
    public async Task<int> FirstAppendAfterStart() => await new AnalyticsStore(fresh).AppendAsync(SeededStore.AppId, batch);
}
