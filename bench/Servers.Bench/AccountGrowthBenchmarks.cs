/*
 * Seeds the store with the chosen number of accounts, then times logins and token checks on
 * randomly picked ones; seeding the generator with that number makes the sequence of picks
 * repeatable.
 */
using BenchmarkDotNet.Attributes;

namespace Servers.Bench;

/// <summary>A returning guest's login and a token check, at growing numbers of stored accounts.</summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 15)]
public class AccountGrowthBenchmarks : SeededBenchmark
{
    GuestAccountStore accounts = null!;
    Random random = null!;

    [Params(1_000, 10_000, 100_000, 1_000_000)]
    public int Accounts { get; set; }

    protected override async Task SeedAsync()
    {
        await Seeded.SeedAccountsAsync(Accounts);
        accounts = new GuestAccountStore(Seeded.Store);
        random = new Random(Accounts);
    }

    /// <summary>
    /// Next excludes its upper bound, so adding 1 gives guest-1 to guest-1000 for 1,000 accounts.
    /// </summary>
    [Benchmark]
    public async Task<GuestLogin> Login() => await accounts.LoginAsync("7|guest-" + (1 + random.Next(Accounts)));

    [Benchmark]
    public async Task<bool> TokenCheck() => await accounts.IsTokenValidAsync(GuestAccountStore.FirstUserId + random.Next(Accounts), "0123456789abcdef");
}
