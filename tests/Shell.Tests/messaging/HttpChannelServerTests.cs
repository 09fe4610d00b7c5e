/*
 * Drives the HTTP channel against a game server started inside the test process, so signing,
 * transfer, queueing and error reporting are checked together. InitializeAsync starts the server
 * and gives its address to the static HttpManager. A test then queues records with SendObject and
 * steps the rig until enough items are published. Answers arrive as HttpMessage and failures as
 * HttpResponseError, each noted with its frame. Faults are added to the server before the frame
 * that sends the request, because they shape how that request is answered.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Engine.Services;
using MyGame.Http;
using Servers;

namespace Shell.Tests.Messaging;

/// <summary>The channel against the real local game server over loopback, stepped frame by frame.</summary>
public sealed class HttpChannelServerTests : IAsyncLifetime
{
    /// <summary>
    /// Built by the field initializer, hence before InitializeAsync calls InitAddress, which needs
    /// a living channel to hold the address.
    /// </summary>
    private readonly ChannelRig rig = new();
    /// <summary>
    /// The random suffix gives each test its own folder, so players stored by one test are unknown
    /// to the next.
    /// </summary>
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "http-channel-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// A concurrent queue, because the server may log from its own threads while the test reads.
    /// </summary>
    private readonly ConcurrentQueue<string> serverLog = new();
    /// <summary>
    /// Filled by InitializeAsync, which xUnit awaits before it runs the test method.
    /// </summary>
    private GameServer server = null!;

    public async Task InitializeAsync()
    {
        server = new GameServer(new GameServerOptions
        {
            DataFolder = dataFolder,
            Log = serverLog.Enqueue,
            Policy = new VersionPolicy
            {
                ServerVersionNum = 12, CdnUrl = "http://cdn.local", DownloadUrl = "http://store.local/app",
                MessageTexts = new() { ["en"] = "Please update" }, ServerTime = 1735689600, Zone = 8,
            },
        });
        HttpManager.InitAddress(await server.StartAsync() + "/");
    }

    public async Task DisposeAsync()
    {
        // The client side goes first, then the server, and the folder last, once the server that
        // was given it has been disposed. Directory.Delete throws on a missing folder, hence the
        // check.
        rig.Dispose();
        await server.DisposeAsync();
        if (Directory.Exists(dataFolder))
        {
            Directory.Delete(dataFolder, recursive: true);
        }
    }

    private static CheckVersionProto.Request VersionRequest() =>
        new() { iAgentID = 7, iVersionNum = 105, szPkgName = "com.example.game", szApkSignMd5 = "ab12" };

    /// <summary>
    /// Keeps the log lines that carry a message type, in the order they were logged, so their
    /// positions show the order in which requests were served.
    /// </summary>
    private string[] ServedLines() => serverLog.Where(l => l.Contains("msgType=")).ToArray();

    [Fact]
    public void VersionRequestIsAcceptedAndAnsweredWithThePolicy()
    {
        HttpManager.SendObject(MsgType.checkVersion, VersionRequest());
        rig.StepUntil(() => rig.Published.Count == 1);

        // A wrong signature would have come back as a 403 error, so an answer also proves the signing.
        var answer = Assert.IsType<HttpMessage>(rig.Published[0].Item);
        Assert.Equal(4, answer.msgType);
        // The answer is JSON inside JSON: the envelope has been parsed by the channel, but its
        // data is still text and needs a second parse.
        var version = Json.FromJson<CheckVersionProto.Response>(answer.data)!;
        Assert.Equal(
            (0, 12, "Please update", "http://cdn.local", "http://store.local/app", 1735689600L, 8),
            (version.iResult, version.iServerVersionNum, version.szMsgText, version.cdnUrl, version.downloadUrl,
                version.ts, version.zone));
    }

    /// <summary>
    /// The data folder is new for this test, so the server cannot know the mac yet and has to
    /// report a new player.
    /// </summary>
    [Fact]
    public void LoginOfAFreshGuestIsANewPlayerWithAToken()
    {
        HttpManager.SendObject(MsgType.auth, new AuthProto.Request { mac = "02:00:00:00:00:01", agentId = 7, platform = 11 });
        rig.StepUntil(() => rig.Published.Count == 1);

        var answer = Assert.IsType<HttpMessage>(rig.Published[0].Item);
        var login = Json.FromJson<AuthProto.Response>(answer.data)!;
        Assert.Equal(1, answer.msgType);
        Assert.True(login.newplayer);
        Assert.NotEqual("", login.token);
    }

    [Fact]
    public void TwoEnvelopesOfOneFrameGoOutOneAfterTheOther()
    {
        // The first answer is held back; sent side by side, the second would be served, and logged, first.
        server.Faults.Add(new Fault { Kind = FaultKind.Delay, Delay = TimeSpan.FromMilliseconds(300), MsgType = 3, Times = 1 });

        HttpManager.SendObject(MsgType.appOpenLog, new AppOpenProto.Request { version = "1.0.5", platform = 11 });
        HttpManager.SendObject(MsgType.checkVersion, VersionRequest());
        // One frame moves the first envelope into sendingMessage and leaves the second in
        // waitingForSend, although both were queued before the frame.
        rig.Step();

        Assert.Equal(3, rig.Channel.sendingMessage?.msgType);
        Assert.Equal(4, Assert.Single(rig.Channel.waitingForSend).msgType);

        // Frame by frame, looking at the moment the second envelope is handed to the transfer.
        var repliesWhenSecondWentOut = -1;
        for (var frame = 0; frame < 2000 && repliesWhenSecondWentOut < 0; frame++)
        {
            rig.Step();
            if (rig.Channel.sendingMessage?.msgType == 4)
            {
                // Counts replies already published and those still queued for publishing, since
                // the first answer may have arrived without having had its frame yet. A sum of 1
                // means the first exchange was over before the second began.
                repliesWhenSecondWentOut = rig.Published.Count + rig.Channel.receivedData.Count;
            }

            rig.WaitForTransfer();
        }

        Assert.Equal(1, repliesWhenSecondWentOut);
        rig.StepUntil(() => rig.Published.Count == 2);
        Assert.Equal(new[] { 3, 4 }, rig.Items.Cast<HttpMessage>().Select(m => m.msgType));
        var served = ServedLines();
        Assert.Equal(2, served.Length);
        Assert.Contains("msgType=3", served[0]);
        Assert.Contains("msgType=4", served[1]);
    }

    /// <summary>
    /// An HTTP error status gives error type 3, with the status number as the text, and the error
    /// keeps the type of the request that failed.
    /// </summary>
    [Fact]
    public void ErrorStatusForTheVersionRequestIsAProtocolErrorWithTheStatusAsText()
    {
        server.Faults.Add(new Fault { Kind = FaultKind.Status, StatusCode = 500, MsgType = 4 });

        HttpManager.SendObject(MsgType.checkVersion, VersionRequest());
        rig.StepUntil(() => rig.Published.Count == 1);

        var error = Assert.IsType<HttpResponseError>(rig.Published[0].Item);
        Assert.Equal((4, 3, "500"), (error.msgType, error.errorType, error.errorMsg));
        Assert.Contains(rig.Logged, e => e.Level == Engine.LogLevel.Error && e.Message == "get http response error!");
    }

    [Fact]
    public void ServerThatIsDownGivesAConnectionErrorWithStatusZero()
    {
        // Replaces the address set in InitializeAsync, so the running server is bypassed and the
        // connection is refused.
        HttpManager.InitAddress($"http://127.0.0.1:{ClosedPort()}/");

        HttpManager.SendObject(MsgType.checkVersion, VersionRequest());
        rig.StepUntil(() => rig.Published.Count == 1);

        var error = Assert.IsType<HttpResponseError>(rig.Published[0].Item);
        // Type 2 stands for a failed connection. No status line was received, so the code reported
        // is "0".
        Assert.Equal((4, 2, "0"), (error.msgType, error.errorType, error.errorMsg));
    }

    /// <summary>
    /// The two rows fail at different stages. A dropped connection yields no status, hence type 2
    /// with "0"; a body that is not JSON comes with a good status, hence type 4 with "200".
    /// </summary>
    [Theory]
    [InlineData(FaultKind.Drop, 2, "0")]
    [InlineData(FaultKind.NotJson, 4, "200")]
    public void FailedEnvelopeIsReportedAndTheNextOneStillGoesOut(FaultKind kind, int errorType, string errorMsg)
    {
        // The fault names no message type, so it strikes the first request whatever it is, and
        // Times = 1 leaves the second one unharmed.
        server.Faults.Add(new Fault { Kind = kind, Times = 1 });

        HttpManager.SendObject(MsgType.checkVersion, VersionRequest());
        HttpManager.SendObject(MsgType.appOpenLog, new AppOpenProto.Request());
        rig.StepUntil(() => rig.Published.Count == 2);

        var error = Assert.IsType<HttpResponseError>(rig.Published[0].Item);
        Assert.Equal((4, errorType, errorMsg), (error.msgType, error.errorType, error.errorMsg));
        Assert.Equal(3, Assert.IsType<HttpMessage>(rig.Published[1].Item).msgType);
    }

    [Fact]
    public void RequestThatOutlastsTheTimeOutFailsAsAConnectionErrorAndFreesTheChannel()
    {
        // Far below the five-second delay of the fault, so the time-out has to strike first. It is
        // set before sending so that it applies to this request.
        rig.Channel.timeoutSeconds = 0.3;
        server.Faults.Add(new Fault { Kind = FaultKind.Delay, Delay = TimeSpan.FromSeconds(5), MsgType = 4, Times = 1 });
        HttpManager.SendObject(MsgType.checkVersion, VersionRequest());
        HttpManager.SendObject(MsgType.appOpenLog, new AppOpenProto.Request());
        rig.StepUntil(() => rig.Published.Count == 2, maxFrames: 4000);

        var error = Assert.IsType<HttpResponseError>(rig.Published[0].Item);
        Assert.Equal((4, 2, "0"), (error.msgType, error.errorType, error.errorMsg));
        Assert.Equal(3, Assert.IsType<HttpMessage>(rig.Published[1].Item).msgType);
        // Error type 2 with code "0" is the channel's own time-out: it gave up on the delayed answer instead of
        // waiting it out, and the frame bound above keeps the test from waiting for it either.
    }

    /// <summary>
    /// The type in an error is read from sendingMessage when the failure is handled, not when the
    /// request starts. With that field cleared in between, the error carries -999 and its text
    /// gains a suffix after the status.
    /// </summary>
    [Fact]
    public void FailureWithNoEnvelopeInFlightIsOwnedByNoMessageType()
    {
        server.Faults.Add(new Fault { Kind = FaultKind.Status, StatusCode = 502 });

        HttpManager.SendObject(MsgType.checkVersion, VersionRequest());
        // This frame puts the envelope in flight; clearing sendingMessage any earlier would leave
        // nothing to orphan.
        rig.Step();
        Assert.NotNull(rig.Channel.sendingMessage);
        rig.Channel.sendingMessage = null;
        rig.StepUntil(() => rig.Published.Count == 1, waitEveryFrame: true);

        var error = Assert.IsType<HttpResponseError>(rig.Published[0].Item);
        Assert.Equal((-999, 3, "502Unexpected error!"), (error.msgType, error.errorType, error.errorMsg));
    }

    [Fact]
    public void BurstOfAThousandEnvelopesGivesOneReplyEachOnePerFrameInOrder()
    {
        // Types the server does not serve come back as commonError records that name the type they answer,
        // so the order of the replies can be read back from the real server.
        const int count = 1000;
        for (var i = 0; i < count; i++)
        {
            // The types run from 1000 to 1999, clear of the known ones, and each is unique, so a
            // lost, doubled or swapped reply shows up in the sequence.
            HttpManager.SendObject((MsgType)(1000 + i), new AppOpenProto.Response { rt = i });
        }

        // The bound grows with the burst: 20 frames for each envelope, 20000 in all.
        rig.StepUntil(() => rig.Published.Count == count, maxFrames: 20 * count);
        // Runs on after the last expected reply, so a surplus one would be published and break the
        // count below.
        rig.StepFrames(5);

        Assert.Equal(count, rig.Published.Count);
        // The outer envelope has the commonError type for all of these, so the type being answered
        // is read from the record inside data.
        var answered = rig.Items
            .Select(item => Json.FromJson<CommonProto.Response>(Assert.IsType<HttpMessage>(item).data)!.msgType);
        Assert.Equal(Enumerable.Range(1000, count), answered);
        var frames = rig.Published.Select(p => p.Frame).ToArray();
        // Pairs each frame number with its successor; frames 5, 7, 8 pass, while 5, 5, 8 fail on
        // the first pair.
        Assert.All(frames.Zip(frames.Skip(1)), pair => Assert.True(pair.Second > pair.First, "two replies in one frame"));
        Assert.Empty(rig.Channel.waitingForSend);
        Assert.Null(rig.Channel.sendingMessage);
    }

    /// <summary>
    /// Finds a loopback port with no listener: binding to port 0 lets the system pick a free one,
    /// and stopping the listener releases it. The port is read before Stop, while the socket is
    /// still bound.
    /// </summary>
    private static int ClosedPort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
