/*
 * Checks saving and loading a guest's game over HTTP against real GameServer instances, with data
 * in a temporary folder or, in one test, in a shared Postgres database. xUnit builds a new object
 * for each test and runs InitializeAsync, the test and DisposeAsync in that order, so folder, log
 * and server are not shared between tests. A test logs in, sends saves that name the revision they
 * build on, and compares the answers through Answer, or reads the common error fields when a
 * refusal is expected.
 */
using System.Text;
using System.Text.Json.Nodes;
using Servers.Tests.Storage;

namespace Servers.Tests;

public sealed class GameSaveTests : IAsyncLifetime
{
    readonly TempFolder folder = new();
    readonly LogLines log = new();
    readonly HttpClient client = new();
    readonly GameSaveClient game;
    GameServer server = null!;
    string url = "";

    public GameSaveTests() => game = new GameSaveClient(client);

    public async Task InitializeAsync()
    {
        server = new GameServer(new GameServerOptions { DataFolder = folder.Combine("game"), Log = log.Add });
        url = await server.StartAsync() + "/";
    }

    public async Task DisposeAsync()
    {
        // The server goes first, so that it no longer works on its data when the folder is
        // disposed.
        await server.DisposeAsync();
        client.Dispose();
        folder.Dispose();
    }

    static string B64(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Checks type and result, then returns revision and save as a tuple that one assertion can
    /// compare. Result 0 is an accepted request and 1 a save with a stale base; both answer in the
    /// request's own message type, while a refusal has type CommonError and fails on the first
    /// assertion.
    /// </summary>
    static (long Revision, string Save) Answer(int msgType, JsonObject data, int expectedType, int expectedResult)
    {
        Assert.Equal(expectedType, msgType);
        Assert.Equal(expectedResult, (int)data["result"]!);
        return ((long)data["revision"]!, (string)data["save"]!);
    }

    [Fact]
    public async Task SavesAdvanceTheRevisionAndAStaleOneGetsTheStoredSaveBack()
    {
        var login = await game.LoginAsync(url, "aa");

        var (type, data) = await game.LoadAsync(url, login);
        // A user with nothing stored loads revision 0 and an empty save, which makes 0 the base
        // for a first save.
        Assert.Equal((0L, ""), Answer(type, data, GameSaveClient.LoadGame, 0));

        (type, data) = await game.SaveAsync(url, login, 0, B64("board one"));
        // An accepted save answers with its new revision only; the save text is empty rather than
        // echoed.
        Assert.Equal((1L, ""), Answer(type, data, GameSaveClient.SaveGame, 0));
        (type, data) = await game.SaveAsync(url, login, 1, B64("board two"));
        Assert.Equal((2L, ""), Answer(type, data, GameSaveClient.SaveGame, 0));

        // A second device that still builds on revision 1 is told what is stored instead of overwriting it.
        (type, data) = await game.SaveAsync(url, login, 1, B64("board from the other phone"));
        Assert.Equal((2L, B64("board two")), Answer(type, data, GameSaveClient.SaveGame, 1));

        (type, data) = await game.LoadAsync(url, login);
        // Loading again shows that the stale save neither replaced the board nor advanced the
        // revision.
        Assert.Equal((2L, B64("board two")), Answer(type, data, GameSaveClient.LoadGame, 0));
        await log.RequestAsync(l => l.Contains("msgType=101(saveGame) status=200 result=ok") && l.Contains("revision=2"));
        await log.RequestAsync(l => l.Contains("result=stale") && l.Contains("base=1 current=2"));
    }

    /// <summary>
    /// The cases are functions because user id and token exist only after the login inside the
    /// test. Revision 0 and the valid Base64 text "AAAA" would suit a first save, which leaves the
    /// user and token pair as the reason for refusal.
    /// </summary>
    public static TheoryData<string, Func<(int UserId, string Token), object>> Unauthorized() => new()
    {
        { "another user's token", l => new { userId = l.UserId + 1, token = l.Token, revision = 0L, save = "AAAA" } },
        { "an old token", l => new { userId = l.UserId, token = "0123", revision = 0L, save = "AAAA" } },
        { "no token", l => new { userId = l.UserId, token = (string?)null, revision = 0L, save = "AAAA" } },
    };

    [Theory]
    [MemberData(nameof(Unauthorized))]
    public async Task ASaveWithoutTheUsersTokenIsRefusedAndStoresNothing(string why, Func<(int UserId, string Token), object> request)
    {
        var login = await game.LoginAsync(url, "aa");
        // Gives the first case a real neighbour to aim at. This relies on ids being handed out one
        // after another, so that "bb" owns login.UserId + 1.
        await game.LoginAsync(url, "bb");

        var (type, data) = await game.PostAsync(url, GameSaveClient.SaveGame, request(login));

        Assert.True(type == GameSaveClient.CommonError, why);
        Assert.Equal(GameServer.BadToken, (int)data["resultType"]!);
        Assert.Equal(GameSaveClient.SaveGame, (int)data["msgType"]!);
        // The store is read directly, and for both ids, because the first case names the neighbour
        // while the other two name the user itself.
        Assert.Null(await server.Accounts.Store.LoadSaveAsync(login.UserId));
        Assert.Null(await server.Accounts.Store.LoadSaveAsync(login.UserId + 1));
    }

    /// <summary>
    /// The login is valid and the base is 0, so the save text alone causes the refusal, and
    /// errorMsg tells the two causes apart.
    /// </summary>
    [Theory]
    [InlineData("", "save is empty")]
    [InlineData("not base64!", "save is not Base64")]
    public async Task ASaveThatIsNotBytesIsRefused(string save, string reason)
    {
        var login = await game.LoginAsync(url, "aa");
        var (type, data) = await game.SaveAsync(url, login, 0, save);
        Assert.Equal(GameSaveClient.CommonError, type);
        Assert.Equal(GameServer.BadRequest, (int)data["resultType"]!);
        Assert.Equal(reason, (string)data["errorMsg"]!);
    }

    [Fact]
    public async Task ASaveOverTheLimitIsRefused()
    {
        var login = await game.LoginAsync(url, "aa");
        // The limit counts decoded bytes, not Base64 characters, which are about a third more:
        // MaxSaveBytes + 1 bytes are refused, and exactly MaxSaveBytes are accepted below.
        var (type, data) = await game.SaveAsync(url, login, 0, Convert.ToBase64String(new byte[GameServer.MaxSaveBytes + 1]));
        Assert.Equal(GameSaveClient.CommonError, type);
        Assert.Contains("larger than", (string)data["errorMsg"]!);
        (type, data) = await game.SaveAsync(url, login, 0, Convert.ToBase64String(new byte[GameServer.MaxSaveBytes]));
        // Revision 1 also shows that the refused save did not use up a number.
        Assert.Equal((1L, ""), Answer(type, data, GameSaveClient.SaveGame, 0));
    }

    [Fact]
    public async Task AnAccountFileOfAnEarlierBuildIsImportedOnceAndKeptAsABackup()
    {
        // The old file has to be in place before a start, since the import runs then; the first
        // start in InitializeAsync found none.
        await server.StopAsync();
        var data = folder.Combine("game");
        var token = "legacy-token";
        // GuestKey must get the same agentId, mac, oaid and device that GameSaveClient.Guest
        // sends, or the login of "aa" would create a new account instead of finding 100007.
        var legacy = new JsonObject
        {
            ["NextUserId"] = 100008,
            ["Accounts"] = new JsonArray(new JsonObject
            {
                ["UserId"] = 100007, ["GuestKey"] = GameServer.GuestKey(new Wire.AuthProto.Request { agentId = 7, mac = "aa", oaid = "", device = "Pixel" }),
                ["TokenSha256"] = ClientEnvelope.Sha256Hex(token), ["Created"] = "2026-01-01T00:00:00+00:00", ["LastLogin"] = "2026-01-02T00:00:00+00:00",
            }),
        };
        await File.WriteAllTextAsync(Path.Combine(data, "accounts.json"), legacy.ToJsonString());

        url = await server.StartAsync() + "/";
        // Has to come before the login of "aa", which issues a new token and ends the old one.
        Assert.True(await server.Accounts.IsTokenValidAsync(100007, token));
        Assert.Equal(100007, (await game.LoginAsync(url, "aa")).UserId);
        // The imported NextUserId is carried on, so the first new guest gets 100008.
        Assert.Equal(100008, (await game.LoginAsync(url, "new")).UserId);
        Assert.False(File.Exists(Path.Combine(data, "accounts.json")));
        Assert.True(File.Exists(Path.Combine(data, "accounts.json.imported")));
        Assert.Contains(log.All, l => l.Contains("imported 1 accounts"));

        await server.StopAsync();
        url = await server.StartAsync() + "/";
        Assert.Equal(2, await server.Accounts.CountAsync());
        // Still one import line after another start, and the count above stays at two: the
        // imported account and "new".
        Assert.Single(log.All, l => l.Contains("imported "));
    }

    [PostgresFact]
    public async Task TwoInstancesOnOnePostgresServeOneGuestTogether()
    {
        await using var backend = await StoreBackend.CreateAsync(StoreBackend.Postgres);
        // Both instances get the same database and log; the server from InitializeAsync also runs
        // but takes no part.
        await using var first = new GameServer(new GameServerOptions { Database = backend.Database, Log = log.Add });
        await using var second = new GameServer(new GameServerOptions { Database = backend.Database, Log = log.Add });
        // Both start at once: the schema is made by one of them while the other waits.
        var urls = await Task.WhenAll(first.StartAsync(), second.StartAsync());
        var (a, b) = (urls[0] + "/", urls[1] + "/");

        var login = await game.LoginAsync(a, "aa");
        Assert.Equal(login.UserId, (await game.LoginAsync(b, "aa")).UserId);
        var other = await game.LoginAsync(b, "bb");
        Assert.NotEqual(login.UserId, other.UserId);

        // Logging in again keeps the user id but replaces the token, so from here on "login" holds
        // an outdated one.
        var newest = await game.LoginAsync(a, "aa");
        var (type, data) = await game.SaveAsync(b, newest, 0, B64("saved through b"));
        Assert.Equal((1L, ""), Answer(type, data, GameSaveClient.SaveGame, 0));
        (type, data) = await game.SaveAsync(a, newest, 0, B64("stale through a"));
        // Instance a compares base 0 with the revision 1 that b stored, so the revision is checked
        // against the database and not against a's own memory.
        Assert.Equal((1L, B64("saved through b")), Answer(type, data, GameSaveClient.SaveGame, 1));
        (type, data) = await game.SaveAsync(a, newest, 1, B64("saved through a"));
        Assert.Equal((2L, ""), Answer(type, data, GameSaveClient.SaveGame, 0));
        (type, data) = await game.LoadAsync(b, newest);
        Assert.Equal((2L, B64("saved through a")), Answer(type, data, GameSaveClient.LoadGame, 0));

        // The token issued last, by either instance, is the only one either accepts.
        (type, _) = await game.LoadAsync(b, login);
        Assert.Equal(GameSaveClient.CommonError, type);
    }
}
