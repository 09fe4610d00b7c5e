/*
 * Checks the game server's message handling over HTTP: envelope signatures, malformed bodies,
 * version checks, guest logins and the request log. Each test gets its own server, folder and log
 * from InitializeAsync and posts either a record that ClientEnvelope signs or a body built by hand
 * when the envelope itself is under test. Answers come back as envelopes too, so tests check the
 * HTTP status, the message type and the data separately. Version tests change the policy of the
 * running server, and the account test replaces the server while keeping its folder.
 */
using System.Globalization;
using System.Net;
using System.Text.Json.Nodes;

namespace Servers.Tests;

public sealed class GameServerTests : IAsyncLifetime
{
    readonly TempFolder folder = new();
    readonly LogLines log = new();
    readonly HttpClient client = new();
    GameServer server = null!;
    string url = "";

    /// <summary>
    /// Agent 7 matters here: the policy test maps that id to a language and expects the text in it.
    /// </summary>
    static readonly object versionRequest = new { szOsName = (string?)null, iAgentID = 7, iVersionNum = 105, iIfWifi = 0, szPkgName = "com.example", szApkSignMd5 = "ab" };

    public async Task InitializeAsync()
    {
        server = NewServer();
        url = await server.StartAsync() + "/";
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        client.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Each server made here uses the same data folder and log, which lets a test restart and find
    /// the earlier accounts.
    /// </summary>
    GameServer NewServer() => new(new GameServerOptions { DataFolder = folder.Combine("game"), Log = log.Add });

    [Fact]
    public async Task SignedAppOpenReportIsAnsweredWithASignedEnvelope()
    {
        using var response = await ClientEnvelope.PostAsync(client, url, 3,
            new { mac = "m", oaid = (string?)null, version = "1.0.5", osVersion = "14", agentId = 7, platform = 11, androidId = "", idfv = "" });
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var (msgType, data) = await ClientEnvelope.ReadAnswerAsync(response);
        Assert.Equal(3, msgType);
        Assert.Equal(0, (int)data["rt"]!);
    }

    /// <summary>
    /// Envelopes that must fail the signature check. The first two reuse a signature that was right
    /// for other data or another time stamp; the rest carry one computed differently, none, or an
    /// empty one.
    /// </summary>
    public static TheoryData<string, string> BadlySigned()
    {
        const string data = "{\"rt\":1}";
        const long ts = 638000000000000000;
        // A valid signature is the MD5 of the data text followed directly by the time stamp in
        // decimal digits; the separator case differs from this by a single "|".
        var good = ClientEnvelope.Md5(data + ts.ToString(CultureInfo.InvariantCulture));
        return new()
        {
            { "data changed after signing", ClientEnvelope.Build(3, "{\"rt\":2}", ts, good) },
            { "time stamp changed after signing", ClientEnvelope.Build(3, data, ts + 1, good) },
            { "signed with a separator", ClientEnvelope.Build(3, data, ts, ClientEnvelope.Md5(data + "|" + ts)) },
            { "no signature", "{\"msgType\":3,\"data\":\"{}\",\"ts\":1}" },
            { "empty signature", ClientEnvelope.Build(3, data, ts, "") },
        };
    }

    [Theory]
    [MemberData(nameof(BadlySigned))]
    public async Task WrongSignatureIsRefusedWith403AndALogLine(string why, string body)
    {
        // Sent as a finished body, because ClientEnvelope.PostAsync takes a record and would sign
        // it correctly.
        using var response = await client.SendAsync(ClientEnvelope.Request(url, body));
        Assert.True(response.StatusCode == HttpStatusCode.Forbidden, why);
        // The 403 still carries an envelope, of type 2, so a client can read the reason from
        // resultType.
        var (msgType, data) = await ClientEnvelope.ReadAnswerAsync(response);
        Assert.Equal(2, msgType);
        Assert.Equal(GameServer.BadSignature, (int)data["resultType"]!);
        await log.RequestAsync(line => line.Contains("status=403") && line.Contains("bad signature"));
    }

    [Fact]
    public async Task NonAsciiDataIsSignedOverItsUtf8Bytes()
    {
        // Each of the two Chinese characters takes three bytes in UTF-8. Hashing the text in
        // another encoding would give a different signature and so a refusal instead of 200.
        var data = "{\"mac\":\"设备\",\"agentId\":1}";
        const long ts = 638400000000000000;
        using var response = await client.SendAsync(ClientEnvelope.Request(url, ClientEnvelope.Build(3, data, ts)));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
    }

    /// <summary>
    /// The bodies are no JSON, an envelope with fields missing, and one whose msgType is text. The
    /// last also has a wrong signature, yet gets 400 and not 403, so the shape is judged before the
    /// signature.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"msgType\":3}")]
    [InlineData("{\"msgType\":\"three\",\"data\":\"{}\",\"sign\":\"x\",\"ts\":1}")]
    public async Task BodyThatIsNotAnEnvelopeIs400(string body)
    {
        using var response = await client.SendAsync(ClientEnvelope.Request(url, body));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task SignedDataThatIsNotTheRecordIs400()
    {
        // The signature is correct but the data is an array where a record belongs, so the refusal
        // comes from reading the record and is 400, not 403.
        using var response = await client.SendAsync(ClientEnvelope.Request(url, ClientEnvelope.Build(4, "[1,2]", 5)));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task UnknownMessageTypeGetsACommonErrorAnswer()
    {
        // The answer has type 2 for a common error and repeats the refused type 99 inside its
        // data.
        using var response = await ClientEnvelope.PostAsync(client, url, 99, new { x = 1 });
        var (msgType, data) = await ClientEnvelope.ReadAnswerAsync(response);
        Assert.Equal(2, msgType);
        Assert.Equal(99, (int)data["msgType"]!);
        Assert.Equal(GameServer.UnknownMessageType, (int)data["resultType"]!);
    }

    [Fact]
    public async Task VersionCheckAnswersWithThePolicySetAtRunTime()
    {
        // Replaces the policy while the server runs. AgentLanguages gives agent 7 "zh", so the
        // answer must hold the Chinese text although an English one exists.
        server.SetPolicy(new VersionPolicy
        {
            Result = 7,
            ServerVersionNum = 12,
            CdnUrl = "http://127.0.0.1:1/cdn",
            DownloadUrl = "http://store/page",
            GameUrl = "http://game",
            MessageTexts = new() { ["en"] = "Come back later", ["zh"] = "稍后再来" },
            AgentLanguages = new() { [7] = "zh" },
            ServerTime = 1_700_000_000,
            Zone = 8,
        });
        using var response = await ClientEnvelope.PostAsync(client, url, 4, versionRequest);
        var (msgType, data) = await ClientEnvelope.ReadAnswerAsync(response);
        Assert.Equal(4, msgType);
        var expected = new JsonObject
        {
            ["iResult"] = 7, ["iServerVersionNum"] = 12, ["szMsgText"] = "稍后再来", ["cdnUrl"] = "http://127.0.0.1:1/cdn",
            ["downloadUrl"] = "http://store/page", ["gameUrl"] = "http://game", ["ts"] = 1_700_000_000, ["zone"] = 8,
        };
        // Comparing the serialized text also fixes the order of the fields and rules out extra
        // ones.
        Assert.Equal(expected.ToJsonString(), data.ToJsonString());

        // The copy made by "with" changes two values and keeps the rest; the next request must
        // already see them.
        server.SetPolicy(server.Policy with { Result = 0, ServerVersionNum = 13 });
        using var second = await ClientEnvelope.PostAsync(client, url, 4, versionRequest);
        var (_, next) = await ClientEnvelope.ReadAnswerAsync(second);
        Assert.Equal(0, (int)next["iResult"]!);
        Assert.Equal(13, (int)next["iServerVersionNum"]!);
        await log.RequestAsync(line => line.Contains("msgType=4(checkVersion)") && line.Contains("iResult=7"));
    }

    /// <summary>
    /// Both thresholds are exclusive. 99 is below 100 and gives 2, a forced update; 100 and 104 are
    /// below 105 only and give 1, an offer; 105 is below neither and gives 0.
    /// </summary>
    [Theory]
    [InlineData(99, 2)]
    [InlineData(100, 1)]
    [InlineData(104, 1)]
    [InlineData(105, 0)]
    public async Task UpdateThresholdsDecideTheResultByBuildVersion(int versionNum, int expected)
    {
        server.SetPolicy(new VersionPolicy { ForceUpdateBelow = 100, OfferUpdateBelow = 105 });
        using var response = await ClientEnvelope.PostAsync(client, url, 4, new { iAgentID = 1, iVersionNum = versionNum });
        var (_, data) = await ClientEnvelope.ReadAnswerAsync(response);
        Assert.Equal(expected, (int)data["iResult"]!);
    }

    /// <summary>
    /// Only mac and agentId vary between calls, so whether two logins reach the same account
    /// depends on these two values here.
    /// </summary>
    static object Login(string mac, int agentId = 7) => new
    {
        mac, oaid = "", version = "1.0", osVersion = "14", device = "Pixel", agentId, platform = 11,
        firstName = (string?)null, agentName = "", agentToken = "", phoneName = "", system = "",
    };

    /// <summary>
    /// Insists on status 200 and type 1, so a refused login fails here and not later on a missing
    /// field.
    /// </summary>
    async Task<JsonObject> LoginAsync(object request)
    {
        using var response = await ClientEnvelope.PostAsync(client, url, 1, request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        var (msgType, data) = await ClientEnvelope.ReadAnswerAsync(response);
        Assert.Equal(1, msgType);
        return data;
    }

    [Fact]
    public async Task GuestAccountSurvivesARestartAndIsNewOnlyTheFirstTime()
    {
        var first = await LoginAsync(Login("aa:bb"));
        var again = await LoginAsync(Login("aa:bb"));
        var otherDevice = await LoginAsync(Login("cc:dd"));
        var otherAgent = await LoginAsync(Login("aa:bb", agentId: 8));

        await server.StopAsync();
        // A new object over the same folder has nothing in memory, so the accounts it knows must
        // come from disk.
        server = NewServer();
        url = await server.StartAsync() + "/";
        var afterRestart = await LoginAsync(Login("aa:bb"));
        var newAfterRestart = await LoginAsync(Login("ee:ff"));

        Assert.True((bool)first["newplayer"]!);
        Assert.False((bool)again["newplayer"]!);
        Assert.False((bool)afterRestart["newplayer"]!);
        Assert.True((bool)otherDevice["newplayer"]!);
        Assert.True((bool)otherAgent["newplayer"]!);
        var userId = (int)first["userId"]!;
        Assert.Equal(userId, (int)again["userId"]!);
        Assert.Equal(userId, (int)afterRestart["userId"]!);
        // Another mac, another agent and a guest first seen after the restart each need an id of
        // their own; the last shows that numbering does not begin again.
        int[] ids = [userId, (int)otherDevice["userId"]!, (int)otherAgent["userId"]!, (int)newAfterRestart["userId"]!];
        Assert.Equal(ids.Length, ids.Distinct().Count());
        Assert.True((bool)newAfterRestart["newplayer"]!);

        var token = (string)afterRestart["token"]!;
        Assert.NotEqual((string)first["token"]!, token);
        Assert.True(await server.Accounts.IsTokenValidAsync(userId, token));
        // The same guest has logged in three times by now, and each login replaced the token, so
        // the first no longer counts.
        Assert.False(await server.Accounts.IsTokenValidAsync(userId, (string)first["token"]!));
        await server.StopAsync();
        // Latin-1 turns each byte into one character, so ASCII text can be searched for inside
        // binary database files without decoding errors. The server is stopped first so that it is
        // done with the files.
        var stored = string.Concat(Directory.GetFiles(folder.Combine("game")).Select(f => System.Text.Encoding.Latin1.GetString(File.ReadAllBytes(f))));
        Assert.Contains(ClientEnvelope.Sha256Hex(token), stored);
        // The store holds the token's SHA-256 hash only; the token itself must not appear in any
        // file.
        Assert.DoesNotContain(token, stored);
    }

    [Fact]
    public async Task OneLogLinePerRequest()
    {
        // Each line is awaited before the next request, so the lines keep the order of the requests.
        using (await ClientEnvelope.PostAsync(client, url, 4, versionRequest)) { }
        await log.RequestsAsync(1);
        using (await ClientEnvelope.PostAsync(client, url, 3, new { agentId = 1 })) { }
        await log.RequestsAsync(2);
        using (await client.SendAsync(ClientEnvelope.Request(url, "junk"))) { }
        var lines = await log.RequestsAsync(3);
        // The exact count makes an additional line for any of the three requests fail the test.
        Assert.Equal(3, lines.Length);
        Assert.Contains("msgType=4(checkVersion) status=200 result=ok", lines[0]);
        Assert.Contains("msgType=3(appOpenLog) status=200 result=ok", lines[1]);
        // A body that is no envelope has no message type to log, so a question mark takes its
        // place.
        Assert.Contains("msgType=? status=400 result=refused", lines[2]);
    }
}
