/*
 * Runs each store rule once on SQLite and once on PostgreSQL, so both must give the same results
 * for accounts, saves, events, migrations and imports. Each test creates its own StoreBackend,
 * opens one or more stores on it, and checks what the calls return and often what a later read
 * finds. Declaration order matters: await using disposes in reverse, so the store closes before
 * the backend removes its database.
 */
using System.Text;
using Servers.Storage;

namespace Servers.Tests.Storage;

/// <summary>The same store rules on every backend.</summary>
public sealed class StoreContractTests
{
    /// <summary>
    /// A fixed time handed to the store, so no result depends on when the tests run.
    /// </summary>
    static readonly DateTimeOffset now = new(2026, 12, 24, 20, 0, 0, TimeSpan.Zero);

    static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    [Theory]
    [InlineData(StoreBackend.Sqlite)]
    [PostgresRow]
    public async Task AGuestKeepsItsIdAndOnlyTheNewestTokenHash(string kind)
    {
        await using var backend = await StoreBackend.CreateAsync(kind);
        await using var store = await backend.OpenMigratedAsync();

        var first = await store.LoginAsync("7|aa", "h1", now);
        var again = await store.LoginAsync("7|aa", "h2", now.AddMinutes(1));
        var other = await store.LoginAsync("7|bb", "h3", now);

        Assert.Equal(new AccountLogin(GuestAccountStore.FirstUserId, true), first);
        Assert.Equal(new AccountLogin(first.UserId, false), again);
        // The repeated login in between used up no id, so the second guest gets the very next one.
        Assert.Equal(new AccountLogin(first.UserId + 1, true), other);
        Assert.Equal("h2", await store.TokenHashAsync(first.UserId));
        // An id without an account gives null rather than an error.
        Assert.Null(await store.TokenHashAsync(4242));
        Assert.Equal(2, await store.AccountCountAsync());
    }

    [Theory]
    [InlineData(StoreBackend.Sqlite)]
    [PostgresRow]
    public async Task SimultaneousFirstLoginsOfOneGuestMakeOneAccount(string kind)
    {
        await using var backend = await StoreBackend.CreateAsync(kind);
        await using var store = await backend.OpenMigratedAsync();

        // Task.Run puts the 24 logins on the thread pool so that they can overlap. One may create
        // the account; the other 23 must find it, which leaves one distinct id and one NewPlayer.
        var logins = await Task.WhenAll(Enumerable.Range(0, 24).Select(i => Task.Run(() => store.LoginAsync("7|same", "h" + i, now))));

        Assert.Single(logins.Select(l => l.UserId).Distinct());
        Assert.Single(logins, l => l.NewPlayer);
        Assert.Equal(1, await store.AccountCountAsync());
    }

    [Theory]
    [InlineData(StoreBackend.Sqlite)]
    [PostgresRow]
    public async Task ASaveOnAStaleRevisionIsRefusedWithTheStoredOne(string kind)
    {
        await using var backend = await StoreBackend.CreateAsync(kind);
        await using var store = await backend.OpenMigratedAsync();
        var user = (await store.LoginAsync("7|aa", "h", now)).UserId;

        Assert.Null(await store.LoadSaveAsync(user));
        // The second argument is the revision the writer last saw, 0 when there is no save yet. An
        // accepted write answers with that number plus one and no current save: 0 gives 1, then 1
        // gives 2.
        Assert.Equal(new SaveOutcome(true, 1, null), await store.WriteSaveAsync(user, 0, Bytes("one"), now));
        Assert.Equal(new SaveOutcome(true, 2, null), await store.WriteSaveAsync(user, 1, Bytes("two"), now));

        // (base revision, why it is stale)
        (long Base, string Why)[] stale = [(1, "a device that missed the last save"), (0, "a second first save"), (7, "a revision never given"), (-1, "a negative revision")];
        // Revision 2 is stored, so only base 2 would be accepted. Lower, higher and negative bases
        // are refused alike, and the refusal carries the stored revision and data, so the caller
        // needs no second read to catch up.
        foreach (var (baseRevision, why) in stale)
        {
            var refused = await store.WriteSaveAsync(user, baseRevision, Bytes("lost"), now);
            Assert.False(refused.Accepted, why);
            Assert.Equal(2, refused.Revision);
            Assert.Equal("two", Encoding.UTF8.GetString(refused.Current!.Data));
        }
        // Read back separately, because a correct refusal alone would not prove that "lost" was
        // never written.
        var stored = await store.LoadSaveAsync(user);
        Assert.Equal(2, stored!.Revision);
        Assert.Equal("two", Encoding.UTF8.GetString(stored.Data));

        // No login gave out this id. The write is refused with revision 0 and no current save,
        // which tells it apart from a stale write.
        var stranger = await store.WriteSaveAsync(user + 1000, 3, Bytes("x"), now);
        Assert.Equal(new SaveOutcome(false, 0, null), stranger);
    }

    [Theory]
    [InlineData(StoreBackend.Sqlite)]
    [PostgresRow]
    public async Task OfWritersOnOneRevisionExactlyOneWins(string kind)
    {
        await using var backend = await StoreBackend.CreateAsync(kind);
        await using var store = await backend.OpenMigratedAsync();
        var user = (await store.LoginAsync("7|aa", "h", now)).UserId;
        await store.WriteSaveAsync(user, 0, Bytes("base"), now);

        // All 16 writers start from revision 1, made by the "base" save. The first to get through
        // moves it to 2, so the other 15 are stale and must report 2 as well.
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 16).Select(i => Task.Run(() => store.WriteSaveAsync(user, 1, Bytes("w" + i), now))));

        var winner = Assert.Single(outcomes, o => o.Accepted);
        Assert.Equal(2, winner.Revision);
        Assert.All(outcomes.Where(o => !o.Accepted), o => Assert.Equal(2, o.Revision));
        Assert.Equal(2, (await store.LoadSaveAsync(user))!.Revision);
    }

    [Theory]
    [InlineData(StoreBackend.Sqlite)]
    [PostgresRow]
    public async Task EventsAreStoredOncePerAppAndIdInTheirOrder(string kind)
    {
        await using var backend = await StoreBackend.CreateAsync(kind);
        await using var store = await backend.OpenMigratedAsync();
        // The body repeats the id, so the texts read back show which event stands where.
        static StoredEvent E(string id) => new(id, $"{{\"id\":\"{id}\"}}");

        // The result counts newly stored events only: the second "b" repeats an id within the same
        // batch, so three events give 2.
        Assert.Equal(2, await store.AppendEventsAsync("app1", [E("b"), E("a"), E("b")]));
        // A known id is passed over without failing its batch: "a" is already there, "c" is still
        // stored.
        Assert.Equal(1, await store.AppendEventsAsync("app1", [E("a"), E("c")]));
        // Ids are unique within an app, so app2 can store an "a" of its own.
        Assert.Equal(1, await store.AppendEventsAsync("app2", [E("a")]));
        Assert.Equal(0, await store.AppendEventsAsync("app1", []));

        // Order of first arrival: "b" before "a" shows that the events are not sorted by id.
        Assert.Equal(["{\"id\":\"b\"}", "{\"id\":\"a\"}", "{\"id\":\"c\"}"], await store.ReadEventsAsync("app1"));
        Assert.Equal(1, await store.EventCountAsync("app2"));
        Assert.Empty(await store.ReadEventsAsync("app3"));
    }

    [Theory]
    [InlineData(StoreBackend.Sqlite)]
    [PostgresRow]
    public async Task ADatabaseOfAnOlderSchemaIsBroughtForwardWithItsData(string kind)
    {
        await using var backend = await StoreBackend.CreateAsync(kind);
        await using (var old = backend.Open())
        {
            // Stops at an older schema version and leaves one account in it, which the later
            // migration has to carry over.
            await old.MigrateToAsync(SchemaMigrations.Accounts);
            await old.LoginAsync("7|aa", "h", now);
        }

        await using var store = backend.Open();
        await store.MigrateAsync();
        // A second run on a current schema must pass without an error.
        await store.MigrateAsync();

        Assert.Equal(SchemaMigrations.Current, await store.SchemaVersionAsync());
        // The same guest key finding its account, with NewPlayer false, proves that the old data
        // survived.
        var again = await store.LoginAsync("7|aa", "h2", now);
        Assert.False(again.NewPlayer);
        Assert.True((await store.WriteSaveAsync(again.UserId, 0, Bytes("s"), now)).Accepted);
        Assert.Equal(1, await store.AppendEventsAsync("app1", [new StoredEvent("e", "{}")]));
    }

    [Theory]
    [InlineData(StoreBackend.Sqlite)]
    [PostgresRow]
    public async Task ADatabaseOfANewerSchemaIsNotTouched(string kind)
    {
        await using var backend = await StoreBackend.CreateAsync(kind);
        await using var store = await backend.OpenMigratedAsync();
        await using (var newer = backend.Open())
        {
            await newer.MigrateAsync();
        }
        // Puts a version one above Current straight into the table, as a database used by a later
        // build would have.
        await BumpVersionAsync(backend, SchemaMigrations.Current + 1);

        // This store has already migrated once, so the call must read the stored version again
        // instead of relying on its earlier run.
        var refused = await Assert.ThrowsAsync<InvalidOperationException>(() => store.MigrateAsync());
        Assert.Contains("newer than this build knows", refused.Message);
    }

    [Theory]
    [InlineData(StoreBackend.Sqlite)]
    [PostgresRow]
    public async Task ImportedAccountsKeepTheirIdsAndNewOnesComeAfterThem(string kind)
    {
        await using var backend = await StoreBackend.CreateAsync(kind);
        await using var store = await backend.OpenMigratedAsync();
        GuestAccount[] legacy =
        [
            new() { UserId = 100001, GuestKey = "7|aa", TokenSha256 = "ha", Created = now, LastLogin = now },
            new() { UserId = 100005, GuestKey = "7|bb", TokenSha256 = "hb", Created = now, LastLogin = now },
        ];

        // The result counts accounts added, so importing the same list again gives 0 and leaves
        // the first import in place.
        Assert.Equal(2, await store.ImportAccountsAsync(legacy));
        Assert.Equal(0, await store.ImportAccountsAsync(legacy));

        Assert.Equal("hb", await store.TokenHashAsync(100005));
        Assert.Equal(new AccountLogin(100005, false), await store.LoginAsync("7|bb", "hb2", now));
        // The next id follows the highest imported one, 100005, and does not fill the gap at
        // 100002.
        Assert.Equal(new AccountLogin(100006, true), await store.LoginAsync("7|cc", "hc", now));
    }

    static async Task BumpVersionAsync(StoreBackend backend, int version)
    {
        var dialect = ServerStores.DialectFor(backend.Database, "");
        await using (dialect)
        {
            await using var connection = await dialect.OpenAsync(CancellationToken.None);
            await using var command = connection.CreateCommand();
            command.CommandText = $"UPDATE schema_version SET version = {version}";
            await command.ExecuteNonQueryAsync();
        }
    }
}
