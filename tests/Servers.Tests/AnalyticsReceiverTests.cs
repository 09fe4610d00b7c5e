/*
 * Exercises the analytics receiver over real HTTP: batches are posted as JSON, and the outcome is
 * checked through the answer, the events listing, the store's count and the log. xUnit makes a new
 * instance of the class for each test case and awaits InitializeAsync before it, so cases share no
 * folder or receiver. Restart gives the current receiver and baseUrl, and PostBatch and StoredIds
 * read baseUrl at call time, so they follow a restart made in the middle of a test.
 */
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace Servers.Tests;

public sealed class AnalyticsReceiverTests : IAsyncLifetime
{
    /// <summary>
    /// Outlives the receiver: Restart hands the same path to the next instance, which is how stored
    /// events can be found again after a restart.
    /// </summary>
    readonly TempFolder folder = new();
    readonly LogLines log = new();
    readonly HttpClient client = new();
    /// <summary>
    /// Null until the first Restart, which relies on that to tell a first start from a later one.
    /// </summary>
    AnalyticsReceiver receiver = null!;
    string baseUrl = "";

    public async Task InitializeAsync() => await Restart();

    public async Task DisposeAsync()
    {
        // The receiver goes first, so it is no longer running on the folder when the folder is
        // disposed.
        await receiver.DisposeAsync();
        client.Dispose();
        folder.Dispose();
    }

    async Task Restart()
    {
        // The old receiver must stop before a new one opens the same data folder. On the first
        // call, from InitializeAsync, there is nothing to stop.
        if (receiver is not null)
            await receiver.StopAsync();
        receiver = new AnalyticsReceiver(new AnalyticsReceiverOptions { DataFolder = folder.Path, Log = log.Add });
        // Taken afresh on each start, because the address belongs to the instance just started.
        baseUrl = await receiver.StartAsync();
    }

    /// <summary>
    /// Builds a new object per call, which matters because a JsonNode can have just one parent:
    /// posting the same id twice in a batch takes two calls.
    /// </summary>
    static JsonObject Event(string id, string name = "ta_app_start") =>
        new() { ["id"] = id, ["name"] = name, ["time"] = 1_700_000_000_123L, ["properties"] = new JsonObject { ["app_ver"] = "1.0.5" } };

    async Task<(HttpStatusCode Status, JsonObject? Body)> PostBatch(string appId, params JsonNode[] events)
    {
        var batch = new JsonObject { ["appId"] = appId, ["events"] = new JsonArray(events) };
        using var response = await client.PostAsync(baseUrl + "/analytics/batch",
            new StringContent(batch.ToJsonString(), Encoding.UTF8, "application/json"));
        var text = await response.Content.ReadAsStringAsync();
        // An empty answer gives a null Body instead of a parse error, so tests of refusals can
        // look at the status alone.
        return (response.StatusCode, text.Length > 0 ? JsonNode.Parse(text)!.AsObject() : null);
    }

    /// <summary>
    /// Keeps the order of the listing, so the assertions on it check order as well as content.
    /// </summary>
    async Task<string[]> StoredIds(string appId)
    {
        var listing = JsonNode.Parse(await client.GetStringAsync($"{baseUrl}/analytics/events?appId={appId}"))!;
        return listing["events"]!.AsArray().Select(e => (string)e!["id"]!).ToArray();
    }

    static string[] Accepted(JsonObject? body) => body!["accepted"]!.AsArray().Select(n => (string)n!).ToArray();

    [Fact]
    public async Task ResentBatchIsAcknowledgedAgainButStoredOnceAcrossRestarts()
    {
        // The duplicate e1 inside one batch is acknowledged at both positions: a client must hear
        // that an id was taken even when it was already stored.
        var (status, body) = await PostBatch("app1", Event("e1"), Event("e2"), Event("e1"));
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(["e1", "e2", "e1"], Accepted(body));

        await Restart();
        // e2 was stored before the restart and e3 is new. Both are accepted, yet the total grows
        // from 2 to 3, so duplicates are recognised from what is on disk and not from memory.
        var (_, resent) = await PostBatch("app1", Event("e2"), Event("e3"));
        Assert.Equal(["e2", "e3"], Accepted(resent));
        Assert.Equal(["e1", "e2", "e3"], await StoredIds("app1"));
        Assert.Equal(3, await receiver.Store.Store.EventCountAsync("app1"));

        var stored = JsonNode.Parse(await client.GetStringAsync($"{baseUrl}/analytics/events?appId=app1"))!["events"]![0]!;
        Assert.Equal("ta_app_start", (string)stored["name"]!);
        Assert.Equal(1_700_000_000_123L, (long)stored["time"]!);
        Assert.Equal("1.0.5", (string)stored["properties"]!["app_ver"]!);
    }

    [Fact]
    public async Task AppsAreKeptApart()
    {
        // Both apps send the id "same". If ids were unique across apps, the second event would be
        // taken for a duplicate and appB's listing would be empty.
        await PostBatch("appA", Event("same"));
        var (_, body) = await PostBatch("appB", Event("same"));
        Assert.Equal(["same"], Accepted(body));
        Assert.Equal(["same"], await StoredIds("appA"));
        Assert.Equal(["same"], await StoredIds("appB"));
        Assert.Empty(await StoredIds("nobody"));
    }

    [Fact]
    public async Task MalformedEventsAreRejectedAndNotStored()
    {
        var noName = new JsonObject { ["id"] = "bad1", ["time"] = 1 };
        var textTime = new JsonObject { ["id"] = "bad2", ["name"] = "x", ["time"] = "soon" };
        // One good event and four bad ones: no name, a text time, no id, and a bare number. The
        // batch still answers 200, since one bad event must not block the good ones.
        var (status, body) = await PostBatch("app1", Event("ok"), noName, textTime, new JsonObject { ["name"] = "no id" }, JsonValue.Create(5)!);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(["ok"], Accepted(body));
        // Just two of the four bad events are named here, because the other two carry no id to
        // report.
        Assert.Equal(["bad1", "bad2"], body!["rejected"]!.AsArray().Select(n => (string)n!).ToArray());
        Assert.Equal(["ok"], await StoredIds("app1"));
    }

    /// <summary>
    /// In order: text that is not JSON, a missing appId, an appId with path characters, and events
    /// given as an object instead of an array.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"events\":[]}")]
    [InlineData("{\"appId\":\"../escape\",\"events\":[]}")]
    [InlineData("{\"appId\":\"app1\",\"events\":{}}")]
    public async Task BatchThatCannotBeReadIs400(string body)
    {
        using var response = await client.PostAsync(baseUrl + "/analytics/batch", new StringContent(body));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        // An appId such as "../escape" must not become a file name, so the data folder may hold
        // nothing but files whose names start with analytics.db.
        Assert.DoesNotContain(Directory.GetFiles(folder.Path), f => !Path.GetFileName(f).StartsWith("analytics.db", StringComparison.Ordinal));
        Assert.Equal(0, await receiver.Store.Store.EventCountAsync("app1"));
    }

    [Fact]
    public async Task ListingNeedsAUsableAppId()
    {
        // %2F is an encoded slash, so the appId decodes to "../x".
        using var response = await client.GetAsync(baseUrl + "/analytics/events?appId=..%2Fx");
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task DownRefusesWith503UntilUp()
    {
        receiver.Down = true;
        var (status, _) = await PostBatch("app1", Event("e1"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, status);
        receiver.Down = false;
        // Asked after Down is cleared, since the listing has to be served. It shows the refused
        // event was not kept, so the client has to send it again.
        Assert.Empty(await StoredIds("app1"));
        var (up, body) = await PostBatch("app1", Event("e1"));
        Assert.Equal(HttpStatusCode.OK, up);
        Assert.Equal(["e1"], Accepted(body));
        await log.RequestAsync(line => line.Contains("status=503 down"));
    }

    [Fact]
    public async Task DropLosesTheAnswerAndStoresNothing()
    {
        // Times = 1 spends the fault on the post, which leaves the listing request below to be
        // answered normally.
        receiver.Faults.Add(new Fault { Kind = FaultKind.Drop, Times = 1 });
        await Assert.ThrowsAsync<HttpRequestException>(() => PostBatch("app1", Event("e1")));
        Assert.Empty(await StoredIds("app1"));
    }
}
