/*
 * Runs web requests against small servers on the local machine and checks status, body, headers
 * and error text. LoopbackHttpServer answers through a handler that fills in a response, while
 * RawHttpServer sends the literal head and body it is given and keeps the first request for
 * inspection. Headers are set before Send, then WebTestPump.UntilDone drains the main-thread queue
 * until the request is done, and the outcome is read after that. The constructor empties the
 * queue, which is shared by the process.
 */
using System.Text;
using Engine.Web;

namespace Engine.Tests.Web;

public class WebRequestHttpTests
{
    public WebRequestHttpTests() => MainThreadQueue.Clear();

    [Fact]
    public void GetReceivesTheBodyBytesAndStatus()
    {
        // The cast keeps the low eight bits. As 7 is odd, 256 bytes in a row hold each byte value
        // once, so a body passed through text decoding or cut short would not compare equal.
        var payload = Enumerable.Range(0, 200_000).Select(i => (byte)(i * 7)).ToArray();
        using var server = new LoopbackHttpServer(async context =>
        {
            context.Response.ContentLength64 = payload.Length;
            await context.Response.OutputStream.WriteAsync(payload);
        });

        using var request = WebRequest.Get(server.Url + "file.bin").Send();
        WebTestPump.UntilDone(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Equal(payload, request.DownloadedBytes);
        Assert.Equal(1f, request.Progress);
    }

    [Fact]
    public async Task PostSendsTheRawBodyAndOnlyTheHeaderGivenExactly()
    {
        // Content-Length counts bytes, not characters: the answer has 10 characters, but é takes
        // two bytes in UTF-8, which makes 11.
        using var server = RawHttpServer.Answering(
            "HTTP/1.1 200 OK\r\nContent-Length: 11\r\n\r\n", "{\"rt\":\"é\"}"u8.ToArray());
        var body = Encoding.UTF8.GetBytes("{\"msgType\":3,\"data\":\"{\\\"a\\\":\\\"é\\\"}\"}");

        using var request = WebRequest.Post(server.Url + "api", body);
        request.SetRequestHeader("Content-Type", "x-www-form-urlencoded");
        request.Send();
        WebTestPump.UntilDone(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("{\"rt\":\"é\"}", request.DownloadedText);
        var seen = await server.FirstRequest;
        Assert.Equal("POST /api HTTP/1.1", seen.RequestLine);
        Assert.Equal(body, seen.Body);
        Assert.Contains(("Content-Type", "x-www-form-urlencoded"), seen.Headers);
        // The whole list of names is compared, so a header added by the client itself, such as
        // User-Agent, fails the test. Sorting makes the order of sending irrelevant.
        Assert.Equal(
            new[] { "Content-Length", "Content-Type", "Host" },
            seen.Headers.Select(h => h.Name).Order(StringComparer.OrdinalIgnoreCase));
    }

    [Fact]
    public async Task ABodyHeaderOnAGetIsDroppedWithAWarning()
    {
        using var server = RawHttpServer.Answering("HTTP/1.1 200 OK\r\nContent-Length: 0\r\n\r\n", Array.Empty<byte>());
        var warnings = new List<string>();
        void Collect(LogEntry entry)
        {
            // List is not made for concurrent writers, so the lock keeps entries logged from
            // different threads from colliding.
            lock (warnings)
            {
                if (entry.Level == LogLevel.Warning)
                {
                    warnings.Add(entry.Message);
                }
            }
        }

        Log.Subscribe(Collect);
        try
        {
            using var request = WebRequest.Get(server.Url);
            request.SetRequestHeader("Content-Type", "x-www-form-urlencoded");
            request.SetRequestHeader("X-Agent", "7");
            request.Send();
            WebTestPump.UntilDone(request);

            var seen = await server.FirstRequest;
            Assert.Equal(WebRequestResult.Success, request.Result);
            // Content-Type must be missing here while X-Agent, set the same way, arrives: only the
            // body header is dropped, and the request still succeeds.
            Assert.Equal(new[] { "Host", "X-Agent" }, seen.Headers.Select(h => h.Name).Order());
            Assert.Contains(warnings, w => w.Contains("Content-Type"));
        }
        finally
        {
            Log.Unsubscribe(Collect);
        }
    }

    [Fact]
    public void ARepeatedHeaderReplacesTheEarlierValue()
    {
        using var server = new LoopbackHttpServer(context =>
        {
            context.Response.StatusCode = 200;
            // GetValues returns null for an absent header, which would give an empty body. The
            // values seen are echoed back, so a surviving "first" would show in the text.
            var values = context.Request.Headers.GetValues("X-Trace") ?? Array.Empty<string>();
            return context.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(string.Join("|", values))).AsTask();
        });

        using var request = WebRequest.Get(server.Url);
        request.SetRequestHeader("X-Trace", "first");
        // The name differs from the earlier one only in case, so replacing has to match names
        // without regard to case.
        request.SetRequestHeader("x-trace", "second");
        request.Send();
        WebTestPump.UntilDone(request);

        Assert.Equal("second", request.DownloadedText);
    }

    /// <summary>
    /// 399 and 400 mark the border: 399 still counts as success, 400 is the first protocol error.
    /// </summary>
    [Theory]
    [InlineData(200, WebRequestResult.Success)]
    [InlineData(204, WebRequestResult.Success)]
    [InlineData(399, WebRequestResult.Success)]
    [InlineData(400, WebRequestResult.ProtocolError)]
    [InlineData(404, WebRequestResult.ProtocolError)]
    [InlineData(500, WebRequestResult.ProtocolError)]
    public void TheStatusDecidesBetweenSuccessAndProtocolErrorAndTheBodyIsKept(int status, WebRequestResult expected)
    {
        // A 204 answer may not carry a body, so nothing is written for it. The other rows expect
        // their text back, "answer 404" for instance, even when the status is an error.
        var text = status == 204 ? "" : "answer " + status;
        using var server = new LoopbackHttpServer(async context =>
        {
            context.Response.StatusCode = status;
            await context.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes(text));
        });

        using var request = WebRequest.Post(server.Url, "x"u8.ToArray()).Send();
        WebTestPump.UntilDone(request);

        Assert.Equal(expected, request.Result);
        Assert.Equal(status, request.ResponseCode);
        Assert.Equal(text, request.DownloadedText);
        // Error is null exactly when success is expected; an error status has to set it.
        Assert.Equal(expected == WebRequestResult.Success, request.Error == null);
    }

    [Fact]
    public void Status500ReportsTheStatusLineAsError()
    {
        using var server = new LoopbackHttpServer(context =>
        {
            context.Response.StatusCode = 500;
            return Task.CompletedTask;
        });

        using var request = WebRequest.Post(server.Url, Array.Empty<byte>()).Send();
        WebTestPump.UntilDone(request);

        // The cast pins the number behind the enum member, so reordering the members of
        // WebRequestResult would fail here.
        Assert.Equal(3, (int)request.Result);
        Assert.Equal(500, request.ResponseCode);
        Assert.Equal("HTTP/1.1 500 Internal Server Error", request.Error);
    }

    [Fact]
    public void ABodyWithoutLengthIsReadToTheEnd()
    {
        // With neither a length nor chunked encoding, only the closing of the connection marks the
        // end of the body.
        using var server = RawHttpServer.Answering("HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n", "streamed"u8.ToArray());

        using var request = WebRequest.Get(server.Url).Send();
        WebTestPump.UntilDone(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal("streamed", request.DownloadedText);
    }
}
