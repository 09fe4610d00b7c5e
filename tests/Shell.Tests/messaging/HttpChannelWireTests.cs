/*
 * Checks the exact bytes the channel sends and how it treats unusual answers, using a bare
 * listener in place of the game server. CapturingServer records each request and asks a callback,
 * given the request's index from 0, for the status and body to return. Tests about the request pin
 * the clock, since the time stamp is part of both the envelope and its signature. Tests about
 * answers send one or two records and look at what the rig publishes.
 */
using System.Security.Cryptography;
using System.Text;
using Engine;
using MyGame.Http;

namespace Shell.Tests.Messaging;

/// <summary>What goes on the wire, seen byte for byte by a bare listener, and how odd answer bodies are taken.</summary>
public sealed class HttpChannelWireTests : IDisposable
{
    /// <summary>
    /// Too large and too fine for a double, whose neighbouring values are 128 apart at this size,
    /// so a time stamp that passed through floating point would come out with other digits.
    /// </summary>
    private const long FixedTicks = 638_000_000_000_000_123L;

    private readonly ChannelRig rig = new();

    public void Dispose() => rig.Dispose();

    private static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Lower-case hex digest made straight from the framework, so the expected signature does not
    /// depend on the hashing helper under test.
    /// </summary>
    private static string Md5(string text) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));

    [Fact]
    public void RequestIsOnePostOfTheCompactEnvelopeWithTheBareContentTypeAndNothingElse()
    {
        using var server = new CapturingServer(_ => (200, Utf8("""{"msgType":4,"data":"{}","sign":"","ts":0}""")));
        HttpManager.InitAddress(server.Url);
        // Must be set before SendObject, because the time stamp is taken when the envelope is
        // queued, not when it is sent.
        LocalClock.Ticks = () => FixedTicks;

        // A quote, a backslash and non-ASCII text in the record: escaped once in data, twice in the envelope,
        // and the non-ASCII characters sent as their own UTF-8 bytes. szOsName is never set.
        HttpManager.SendObject(MsgType.checkVersion, new CheckVersionProto.Request
        {
            iAgentID = 7, iVersionNum = 105, szPkgName = "com.例\"x", szApkSignMd5 = @"ab\c",
        });
        rig.StepUntil(() => rig.Published.Count == 1);

        var request = Assert.Single(server.Requests);
        Assert.Equal("POST / HTTP/1.1", request.RequestLine);
        // Host is left out because it varies with the listener's port, and sorting makes the
        // header order irrelevant. The comparison covers the whole remaining list, so one extra
        // header fails the test.
        Assert.Equal(
            new[] { ("Content-Length", request.Body.Length.ToString()), ("Content-Type", "x-www-form-urlencoded") },
            request.Headers.Where(h => h.Name != "Host").OrderBy(h => h.Name, StringComparer.Ordinal).ToArray());

        const string data = """{"szOsName":null,"iAgentID":7,"iVersionNum":105,"iIfWifi":0,"szPkgName":"com.例\"x","szApkSignMd5":"ab\\c"}""";
        // The signed text is the unescaped data followed by the digits of FixedTicks, with nothing
        // between them.
        var sign = Md5(data + "638000000000000123");
        // The signature depends on the data, so it is put in place of the SIGN marker after the
        // literal is written.
        var envelope = """{"msgType":4,"data":"{\"szOsName\":null,\"iAgentID\":7,\"iVersionNum\":105,\"iIfWifi\":0,\"szPkgName\":\"com.例\\\"x\",\"szApkSignMd5\":\"ab\\\\c\"}","sign":"SIGN","ts":638000000000000123}"""
            .Replace("SIGN", sign);
        Assert.Equal(envelope, Encoding.UTF8.GetString(request.Body));
        // The text comparison above gives a readable difference; this one also catches invalid
        // bytes, which decoding would turn into replacement characters.
        Assert.Equal(Utf8(envelope), request.Body);
    }

    /// <summary>
    /// The second argument is the whole text to be hashed: for 7 ticks it is the data {"rt":0} with
    /// 7 right behind it. Zero still adds its digit, and the long value must appear without
    /// grouping or exponent.
    /// </summary>
    [Theory]
    [InlineData(0L, "{\"rt\":0}0")]
    [InlineData(7L, "{\"rt\":0}7")]
    [InlineData(638_712_345_678_901_234L, "{\"rt\":0}638712345678901234")]
    public void SignatureIsTheDigestOfDataFollowedDirectlyByTheDecimalTimeStamp(long ticks, string signed)
    {
        using var server = new CapturingServer(_ => (200, Utf8("""{"msgType":3,"data":"{}","sign":"","ts":0}""")));
        HttpManager.InitAddress(server.Url);
        LocalClock.Ticks = () => ticks;

        HttpManager.SendObject(MsgType.appOpenLog, new AppOpenProto.Response());
        rig.StepUntil(() => rig.Published.Count == 1);

        var sent = Engine.Services.Json.FromJson<HttpMessage>(Encoding.UTF8.GetString(server.Requests[0].Body))!;
        Assert.Equal(("""{"rt":0}""", ticks, Md5(signed)), (sent.data, sent.ts, sent.sign));
    }

    [Fact]
    public void AnswerEnvelopeIsPublishedWithItsDataDecoded()
    {
        // The quotes around ok are escaped twice here. Parsing the envelope removes one level,
        // which leaves valid JSON in data, and parsing data removes the other.
        var answer = """{"msgType":4,"data":"{\"iResult\":0,\"szMsgText\":\"版本 \\\"ok\\\"\",\"ts\":1735689600}","sign":"x","ts":5}""";
        using var server = new CapturingServer(_ => (200, Utf8(answer)));
        HttpManager.InitAddress(server.Url);

        HttpManager.SendObject(MsgType.checkVersion, new CheckVersionProto.Request());
        rig.StepUntil(() => rig.Published.Count == 1);

        var message = Assert.IsType<HttpMessage>(rig.Published[0].Item);
        Assert.Equal(4, message.msgType);
        Assert.Equal("""{"iResult":0,"szMsgText":"版本 \"ok\"","ts":1735689600}""", message.data);
        var version = Engine.Services.Json.FromJson<CheckVersionProto.Response>(message.data)!;
        Assert.Equal(("版本 \"ok\"", 1735689600L), (version.szMsgText, version.ts));
    }

    /// <summary>
    /// Covers text that is not JSON, an envelope cut off inside a string, and two bodies that are
    /// valid JSON but not an object. The status is 200 each time, so it is the content alone that
    /// causes error type 4.
    /// </summary>
    [Theory]
    [InlineData("<html>upstream error</html>")]
    [InlineData("""{"msgType":4,"data":""")]
    [InlineData("\"just a string\"")]
    [InlineData("[1,2]")]
    public void BodyThatIsNotAnEnvelopeBecomesADataProcessingErrorAndTheQueueMovesOn(string body)
    {
        // The first request gets the bad body and later ones a proper envelope, which shows that a
        // failure does not block the queue.
        using var server = new CapturingServer(i => i == 0
            ? (200, Utf8(body))
            : (200, Utf8("""{"msgType":3,"data":"{\"rt\":0}","sign":"","ts":0}""")));
        HttpManager.InitAddress(server.Url);

        HttpManager.SendObject(MsgType.checkVersion, new CheckVersionProto.Request());
        HttpManager.SendObject(MsgType.appOpenLog, new AppOpenProto.Request());
        rig.StepUntil(() => rig.Published.Count == 2);

        var error = Assert.IsType<HttpResponseError>(rig.Published[0].Item);
        Assert.Equal((4, 4, "200"), (error.msgType, error.errorType, error.errorMsg));
        Assert.Equal(3, Assert.IsType<HttpMessage>(rig.Published[1].Item).msgType);
        Assert.Null(rig.Channel.sendingMessage);
        Assert.Contains(rig.Logged, e => e.Level == LogLevel.Error && e.Message == "get http response error!");
    }

    [Fact]
    public void EmptyAnswerBodyIsQueuedAsNothingAndSkippedWhileTheNextEnvelopeGoesOut()
    {
        using var server = new CapturingServer(i => i == 0
            ? (200, Array.Empty<byte>())
            : (200, Utf8("""{"msgType":3,"data":"{}","sign":"","ts":0}""")));
        HttpManager.InitAddress(server.Url);

        HttpManager.SendObject(MsgType.checkVersion, new CheckVersionProto.Request());
        HttpManager.SendObject(MsgType.appOpenLog, new AppOpenProto.Request());
        // Only one item is expected for two requests, because the empty answer publishes neither a
        // message nor an error.
        rig.StepUntil(() => rig.Published.Count == 1);
        // Gives a late item for the empty answer time to appear before the counts are checked.
        rig.StepFrames(3);

        Assert.Equal(2, server.Requests.Count);
        Assert.Equal(3, Assert.IsType<HttpMessage>(Assert.Single(rig.Items)).msgType);
        Assert.Empty(rig.Channel.receivedData);
    }
}
