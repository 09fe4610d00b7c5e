/*
 * Checks LocalServers, which runs the game, content and analytics servers together, and
 * Program.Parse, which turns command line and settings file into ServerSettings. The static
 * StartAsync goes from settings to running servers in one step. Bind only takes the ports, so
 * requests can already wait, and the instance's StartAsync then runs the servers with a policy
 * that may arrive later. Tests that start or bind servers use their own folder and dispose the
 * servers, which frees the ports; the Parse tests start nothing.
 */
using System.Net;
using System.Text.Json.Nodes;

namespace Servers.Tests;

public sealed class LocalServersTests
{
    [Fact]
    public async Task StartsAllThreeOnFreeLoopbackPortsAndPointsTheVersionAnswerAtTheContentServer()
    {
        using var folder = new TempFolder();
        var log = new LogLines();
        // The folder qv_4 matches ServerVersionNum 4 below, because the download address is later
        // put together from the version answer.
        Directory.CreateDirectory(folder.Combine("out", "android", "qv_4"));
        await File.WriteAllTextAsync(folder.Combine("out", "android", "qv_4", "f.txt"), "package file");
        var settings = new ServerSettings
        {
            DataFolder = folder.Combine("data"),
            Game = new GameServerOptions { Policy = new VersionPolicy { ServerVersionNum = 4 } },
            Content = new ContentServerOptions { Root = folder.Combine("out") },
            Analytics = new AnalyticsReceiverOptions(),
        };
        using var client = new HttpClient();
        string[] urls;
        // The block ends the servers' life early, while client and urls stay usable for the check
        // that the ports are closed.
        await using (var servers = await LocalServers.StartAsync(settings, log.Add))
        {
            urls = [servers.Game!.BaseUrl!, servers.Content!.BaseUrl!, servers.Analytics!.BaseUrl!];
            Assert.All(urls, url => Assert.StartsWith("http://127.0.0.1:", url));
            Assert.Equal(3, urls.Distinct().Count());

            using var version = await ClientEnvelope.PostAsync(client, urls[0] + "/", 4, new { iAgentID = 1, iVersionNum = 1 });
            var (_, data) = await ClientEnvelope.ReadAnswerAsync(version);
            var cdnUrl = (string)data["cdnUrl"]!;
            // The policy sets no CdnUrl, so the address of the content server started alongside is
            // filled in.
            Assert.Equal(urls[1], cdnUrl);
            Assert.Equal("package file", await client.GetStringAsync($"{cdnUrl}/android/qv_{(int)data["iServerVersionNum"]!}/f.txt"));

            var batch = new JsonObject { ["appId"] = "a", ["events"] = new JsonArray() }.ToJsonString();
            using var analytics = await client.PostAsync(urls[2] + "/analytics/batch", new StringContent(batch));
            Assert.Equal(HttpStatusCode.OK, analytics.StatusCode);
            // The login makes the game server store an account, and its database belongs in the
            // "game" folder under DataFolder.
            using (await ClientEnvelope.PostAsync(client, urls[0] + "/", 1, new { mac = "m", agentId = 1 })) { }
            Assert.True(File.Exists(folder.Combine("data", "game", "game.db")));
        }
        foreach (var url in urls)
            await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync(url + "/"));
    }

    [Fact]
    public async Task RequestsSentBeforeTheServersRunWaitAndTheGameAnswersByThePolicyThatCameLater()
    {
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.Combine("out", "android", "qv_7"));
        await File.WriteAllTextAsync(folder.Combine("out", "android", "qv_7", "f.txt"), "package file");
        // After Bind the ports listen although no server is running, so early connections queue up
        // instead of being refused.
        var servers = LocalServers.Bind(new ServerSettings
        {
            DataFolder = folder.Combine("data"),
            Game = new GameServerOptions { Policy = new VersionPolicy { ServerVersionNum = 1 } },
            Content = new ContentServerOptions { Root = folder.Combine("out") },
            Analytics = new AnalyticsReceiverOptions(),
        }, new LogLines().Add);
        // Not used again; it disposes the servers when the test ends, even if an assertion fails.
        await using var stop = servers;
        var game = servers.Game!.BaseUrl!;
        var content = servers.Content!.BaseUrl!;
        Assert.False(servers.Game.IsRunning);
        using var client = new HttpClient();
        // Neither request is awaited here, because no answer can come before StartAsync.
        var versionCheck = ClientEnvelope.PostAsync(client, game + "/", 4, new { iAgentID = 1, iVersionNum = 1 });
        var file = client.GetStringAsync(content + "/android/qv_7/f.txt");

        var policy = new TaskCompletionSource<VersionPolicy>();
        var started = servers.StartAsync(policy.Task);
        // The file arrives while the policy is still pending, so the content server does not wait
        // for it, but the game server does.
        Assert.Equal("package file", await file);
        Assert.False(versionCheck.IsCompleted);
        policy.SetResult(new VersionPolicy { ServerVersionNum = 7 });
        await started;

        using var answer = await versionCheck;
        var (_, data) = await ClientEnvelope.ReadAnswerAsync(answer);
        // 7 comes from the policy passed to StartAsync, which replaces the 1 in the settings; the
        // content address is still filled in for it.
        Assert.Equal(7, (int)data["iServerVersionNum"]!);
        Assert.Equal(content, (string)data["cdnUrl"]!);
    }

    [Fact]
    public async Task AFailedStartRefusesTheConnectionsThatWaited()
    {
        using var folder = new TempFolder();
        var servers = LocalServers.Bind(new ServerSettings { DataFolder = folder.Path, Content = null }, new LogLines().Add);
        await using var stop = servers;
        using var client = new HttpClient();
        var waiting = ClientEnvelope.PostAsync(client, servers.Game!.BaseUrl + "/", 4, new { iAgentID = 1, iVersionNum = 1 });

        // The policy task has already failed, which makes the whole start fail with that same
        // exception.
        var started = servers.StartAsync(Task.FromException<VersionPolicy>(new InvalidOperationException("no release")));

        Assert.Equal("no release", (await Assert.ThrowsAsync<InvalidOperationException>(() => started)).Message);
        // The waiting request ends with a connection error instead of hanging, and the game server
        // gives up its address.
        await Assert.ThrowsAsync<HttpRequestException>(() => waiting);
        Assert.Null(servers.Game.BaseUrl);
        Assert.False(servers.Analytics!.IsRunning);
    }

    [Fact]
    public void ATakenPortFailsTheBindAndLeavesNoPortBound()
    {
        using var folder = new TempFolder();
        // Port 0 lets the system pick a free port, and this listener holds it throughout the test
        // so that the game server cannot bind it.
        using var taken = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        taken.Start();
        var (content, analytics) = (FreePort(), FreePort());
        var settings = new ServerSettings
        {
            DataFolder = folder.Path,
            Game = new GameServerOptions { Port = ((IPEndPoint)taken.LocalEndpoint).Port, Policy = new VersionPolicy() },
            Content = new ContentServerOptions { Port = content, Root = folder.Path },
            Analytics = new AnalyticsReceiverOptions { Port = analytics },
        };

        var error = Assert.Throws<IOException>(() => LocalServers.Bind(settings, _ => { }));

        Assert.Contains("address already in use", error.Message, StringComparison.Ordinal);
        // Listening on both other ports again succeeds only if the failed Bind left neither of
        // them taken.
        foreach (var port in new[] { content, analytics })
        {
            using var again = new System.Net.Sockets.TcpListener(IPAddress.Loopback, port);
            again.Start();
        }
    }

    /// <summary>
    /// Asks the system for a free port and closes the probe on return, so the number is free at
    /// that moment but not reserved.
    /// </summary>
    static int FreePort()
    {
        using var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// A section set to null is skipped and its property stays null, while the game section, not
    /// mentioned here, keeps its default and starts.
    /// </summary>
    [Fact]
    public async Task ASectionLeftOutIsNotStarted()
    {
        using var folder = new TempFolder();
        await using var servers = await LocalServers.StartAsync(
            new ServerSettings { DataFolder = folder.Path, Content = null, Analytics = null }, _ => { });
        Assert.NotNull(servers.Game?.BaseUrl);
        Assert.Null(servers.Content);
        Assert.Null(servers.Analytics);
    }

    [Fact]
    public void CommandLineOverridesTheDefaults()
    {
        var settings = Program.Parse(["--game-port", "0", "--content-port", "7001", "--content-root", "out", "--analytics-port", "7002", "--data", "d"]);
        // An explicit 0 is kept as it is and not mistaken for a missing value, which would give
        // DefaultGamePort as in the last assertion.
        Assert.Equal(0, settings.Game!.Port);
        Assert.Equal(7001, settings.Content!.Port);
        Assert.Equal("out", settings.Content.Root);
        Assert.Equal(7002, settings.Analytics!.Port);
        Assert.Equal("d", settings.DataFolder);
        Assert.Equal(Program.DefaultGamePort, Program.Parse([]).Game!.Port);
    }

    [Fact]
    public void ASecondGameServerInstanceIsOneSectionOnASharedDatabase()
    {
        // "--only game" sets the other two sections to null.
        var settings = Program.Parse(["--only", "game", "--game-port", "5190", "--database", "Host=127.0.0.1;Database=game"]);
        Assert.Equal(5190, settings.Game!.Port);
        Assert.Equal("Host=127.0.0.1;Database=game", settings.Game.Database);
        Assert.Null(settings.Content);
        Assert.Null(settings.Analytics);
        // Without "--only", the one database option reaches the analytics section as well.
        Assert.Equal("Host=127.0.0.1;Database=game", Program.Parse(["--database", "Host=127.0.0.1;Database=game"]).Analytics!.Database);
    }

    /// <summary>
    /// In order: an unknown section name, a list that names no section, a missing value, a port
    /// that is not a number, a port above 65535, another missing value and an unknown option.
    /// </summary>
    [Theory]
    [InlineData("--only", "game,web")]
    [InlineData("--only", ",")]
    [InlineData("--database")]
    [InlineData("--game-port", "x")]
    [InlineData("--game-port", "70000")]
    [InlineData("--data")]
    [InlineData("--what")]
    public void BadCommandLinesAreRefused(params string[] args) =>
        Assert.Throws<ArgumentException>(() => Program.Parse(args));

    [Fact]
    public void SettingsFileCarriesThePolicyAndTheCommandLineWins()
    {
        using var folder = new TempFolder();
        var path = folder.Combine("servers.json");
        // The text has a comment, a comma after the last property and names in camel case, and the
        // reader has to accept all three.
        File.WriteAllText(path, """
            {
              // comments are allowed
              "dataFolder": "from-file",
              "game": { "port": 6000, "policy": { "result": 1, "serverVersionNum": 9, "messageTexts": { "en": "Update!" } } },
              "content": { "port": 6001, "root": "pkg" },
            }
            """);
        // Only the port is given twice, and 6100 from the command line beats 6000 from the file;
        // the policy beside it is kept.
        var settings = Program.Parse(["--settings", path, "--game-port", "6100"]);
        Assert.Equal(6100, settings.Game!.Port);
        Assert.Equal(1, settings.Game.Policy.Result);
        Assert.Equal(9, settings.Game.Policy.ServerVersionNum);
        Assert.Equal("Update!", settings.Game.Policy.MessageFor(0));
        Assert.Equal("pkg", settings.Content!.Root);
        Assert.Equal("from-file", settings.DataFolder);
        // The file says nothing about analytics, and a section left out there is still present,
        // unlike one set to null.
        Assert.NotNull(settings.Analytics);
    }
}
