/*
 * Starts a content server and a game server that share one LogLines, sends a hostile request to
 * one of them and checks the single request line that comes out. xUnit builds a new instance for
 * each test, so folder, log and servers are fresh and OnlyRequestLine can demand exactly one line.
 * It waits for that line, because a server logs a request after answering it.
 */
namespace Servers.Tests;

/// <summary>Outside values in request log lines cannot forge a line and cannot flood the log.</summary>
public sealed class LogForgeryTests : IAsyncLifetime
{
    /// <summary>
    /// An encoded CR LF, then text shaped like a genuine request line: logged raw after decoding,
    /// it would read as a second request.
    /// </summary>
    const string Forged = "%0d%0a[content] GET /android/qv_1/admin status=200 0ms";

    readonly TempFolder folder = new();
    readonly LogLines log = new();
    readonly HttpClient client = new();
    ContentServer content = null!;
    GameServer game = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(folder.Combine("root"));
        content = new ContentServer(new ContentServerOptions { Root = folder.Combine("root"), Log = log.Add });
        game = new GameServer(new GameServerOptions { DataFolder = folder.Combine("game"), Log = log.Add });
        await Task.WhenAll(content.StartAsync(), game.StartAsync());
    }

    public async Task DisposeAsync()
    {
        await Task.WhenAll(content.StopAsync(), game.StopAsync());
        client.Dispose();
        folder.Dispose();
    }

    async Task<string> OnlyRequestLine()
    {
        var line = Assert.Single(await log.RequestsAsync(1));
        Assert.DoesNotContain('\r', line);
        Assert.DoesNotContain('\n', line);
        return line;
    }

    [Fact]
    public async Task ACrLfInThePathStaysInsideItsOwnLine()
    {
        using (await client.GetAsync($"{content.BaseUrl}/android/qv_1/a{Forged}")) { }

        var line = await OnlyRequestLine();
        Assert.Contains("\\r\\n[content] GET", line);
    }

    [Fact]
    public async Task AVeryLongPathIsCut()
    {
        var path = new string('x', 5000);
        using (await client.GetAsync($"{content.BaseUrl}/android/qv_1/{path}")) { }

        var line = await OnlyRequestLine();
        // MaxValue bounds the cut value alone; the extra 200 leaves room for the rest of the line.
        Assert.InRange(line.Length, 1, LogText.MaxValue + 200);
        // The count covers the whole path, prefix included: 5000 plus the 14 characters of
        // "/android/qv_1/", less MaxValue.
        Assert.Contains($"... ({5000 + "/android/qv_1/".Length - LogText.MaxValue} more characters)", line);
        Assert.Contains("status=404", line);
    }

    [Fact]
    public async Task ARecordFieldWithACrLfStaysInsideItsOwnLine()
    {
        using (await ClientEnvelope.PostAsync(client, game.BaseUrl + "/", 3,
                   new { mac = "m", version = "1.0\r\n[game] msgType=1(auth) status=200 result=ok userId=1", osVersion = "14\u2028x", agentId = 1, platform = 11 })) { }

        var line = await OnlyRequestLine();
        Assert.Contains("version=1.0\\r\\n[game]", line);
        // U+2028 is a Unicode line separator that the CR and LF checks would miss, so its escaped
        // form is checked here.
        Assert.Contains("os=14\\u2028x", line);
    }
}
