/*
 * Puts faults into a running GameServer through server.Faults and checks what a client then sees:
 * an error status, a late answer, a closed connection or an unreadable body. Tests add a fault
 * first and then send requests with Send; several go on to check that normal service returns once
 * the fault is used up or cleared. xUnit creates the object anew for each test, so a fault left
 * over cannot reach another test.
 */
using System.Diagnostics;
using System.Net;

namespace Servers.Tests;

public sealed class GameServerFaultTests : IAsyncLifetime
{
    readonly TempFolder folder = new();
    readonly LogLines log = new();
    readonly HttpClient client = new();
    GameServer server = null!;
    string url = "";

    public async Task InitializeAsync()
    {
        server = new GameServer(new GameServerOptions { DataFolder = folder.Path, Log = log.Add });
        url = await server.StartAsync() + "/";
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        client.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// One small record serves message types 3 and 4 alike; with no fault active the server answers
    /// both with 200.
    /// </summary>
    Task<HttpResponseMessage> Send(int msgType) => ClientEnvelope.PostAsync(client, url, msgType, new { agentId = 1 });

    [Fact]
    public async Task StatusForTheNextNRequestsThenNormalAgain()
    {
        // Each matching request uses up one of the two Times: requests one and two get 500, the
        // third is served, and the spent fault leaves the list, hence the count of 0.
        server.Faults.Add(new Fault { Kind = FaultKind.Status, StatusCode = 500, Times = 2 });
        var statuses = new List<HttpStatusCode>();
        for (var i = 0; i < 3; i++)
        {
            using var response = await Send(4);
            statuses.Add(response.StatusCode);
        }
        Assert.Equal([HttpStatusCode.InternalServerError, HttpStatusCode.InternalServerError, HttpStatusCode.OK], statuses);
        Assert.Equal(0, server.Faults.Count);
    }

    [Fact]
    public async Task StatusForOneMessageTypeLeavesTheOthersAlone()
    {
        // With no Times set, the fault keeps applying until Clear; MsgType 4 lets the request of
        // type 3 through.
        server.Faults.Add(new Fault { Kind = FaultKind.Status, StatusCode = 502, MsgType = 4 });
        using var open = await Send(3);
        using var version = await Send(4);
        using var versionAgain = await Send(4);
        Assert.Equal(HttpStatusCode.OK, open.StatusCode);
        Assert.Equal(HttpStatusCode.BadGateway, version.StatusCode);
        Assert.Equal(HttpStatusCode.BadGateway, versionAgain.StatusCode);
        server.Faults.Clear();
        using var cleared = await Send(4);
        Assert.Equal(HttpStatusCode.OK, cleared.StatusCode);
        await log.RequestAsync(line => line.Contains("status=502") && line.Contains("fault status 502"));
    }

    [Fact]
    public async Task DelayHoldsTheAnswerThenServesIt()
    {
        server.Faults.Add(new Fault { Kind = FaultKind.Delay, Delay = TimeSpan.FromMilliseconds(300), Times = 1 });
        var watch = Stopwatch.StartNew();
        using var response = await Send(3);
        // Allows 20 ms less than the delay, because a timer can fire slightly early when measured
        // with Stopwatch.
        Assert.True(watch.ElapsedMilliseconds >= 280, $"answered after {watch.ElapsedMilliseconds} ms");
        var (msgType, _) = await ClientEnvelope.ReadAnswerAsync(response);
        Assert.Equal(3, msgType);
    }

    [Fact]
    public async Task DropClosesTheConnectionWithoutAnswer()
    {
        server.Faults.Add(new Fault { Kind = FaultKind.Drop, Times = 1 });
        // HttpClient reports a connection closed before any response as HttpRequestException, so
        // there is no status to check.
        await Assert.ThrowsAsync<HttpRequestException>(() => Send(4));
        using var next = await Send(4);
        Assert.Equal(HttpStatusCode.OK, next.StatusCode);
    }

    [Fact]
    public async Task NotJsonAnswersOkWithABodyNoJsonParserTakes()
    {
        server.Faults.Add(new Fault { Kind = FaultKind.NotJson, Times = 1 });
        using var response = await Send(4);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var body = await response.Content.ReadAsStringAsync();
        // ThrowsAny is needed because Parse throws a type derived from JsonException, which the
        // exact match of Throws would reject.
        Assert.ThrowsAny<System.Text.Json.JsonException>(() => System.Text.Json.JsonDocument.Parse(body));
    }

    /// <summary>
    /// Add itself throws, so an unsupported kind shows up when the test is set up and not at the
    /// next request.
    /// </summary>
    [Fact]
    public void KindsTheGameServerCannotProduceAreRefused() =>
        Assert.Throws<ArgumentException>(() => server.Faults.Add(new Fault { Kind = FaultKind.Truncate }));
}
