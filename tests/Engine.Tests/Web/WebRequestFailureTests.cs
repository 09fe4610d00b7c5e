/*
 * Checks how a WebRequest reports failure: as a Result, a ResponseCode and an Error text after
 * Send, and as an exception only for misuse by the caller. Failures before a usable answer give
 * ConnectionError with code 0, while a body that breaks off keeps the status already received. The
 * tests send to a scripted server, a closed port or an unusable address and let WebTestPump run
 * until the request is done; the abort test finishes without the pump.
 */
using System.Diagnostics;
using Engine.Web;

namespace Engine.Tests.Web;

public class WebRequestFailureTests
{
    /// <summary>
    /// Starts each test, and each row of a theory, with an empty queue; the abort test relies on
    /// this when it expects a count of 0.
    /// </summary>
    public WebRequestFailureTests() => MainThreadQueue.Clear();

    [Fact]
    public void AClosedPortIsAConnectionErrorWithoutCode()
    {
        using var request = WebRequest.Post($"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/", "x"u8.ToArray()).Send();
        WebTestPump.UntilDone(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // Pins the number behind the enum name, so reordering the members fails here.
        Assert.Equal(2, (int)request.Result);
        Assert.Equal(0, request.ResponseCode);
        Assert.StartsWith("Cannot connect to destination host", request.Error);
        Assert.Empty(request.DownloadedBytes);
    }

    [Fact]
    public void AServerThatNeverAnswersTimesOut()
    {
        using var server = RawHttpServer.Silent();
        // Started before the request is sent, so the measured time includes the whole 0.3 s
        // timeout; the check at 0.25 leaves room for timer inaccuracy.
        var watch = Stopwatch.StartNew();

        using var request = WebRequest.Get(server.Url);
        request.TimeoutSeconds = 0.3;
        request.Send();
        WebTestPump.UntilDone(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("Request timeout", request.Error);
        // Not before its time; how much later the worker gets to it is the machine's business.
        Assert.True(watch.Elapsed.TotalSeconds >= 0.25, $"timed out after {watch.Elapsed.TotalSeconds} s");
    }

    [Fact]
    public void ABodyCutShortOfItsLengthIsADataProcessingErrorKeepingTheStatus()
    {
        // Announces 100 bytes, sends 10 and closes the connection.
        using var server = RawHttpServer.Answering("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n", new byte[10]);

        using var request = WebRequest.Get(server.Url).Send();
        WebTestPump.UntilDone(request);

        Assert.Equal(WebRequestResult.DataProcessingError, request.Result);
        Assert.Equal(4, (int)request.Result);
        Assert.Equal(200, request.ResponseCode);
        Assert.StartsWith("Received data could not be read", request.Error);
        // The 10 bytes that did arrive are not handed out.
        Assert.Empty(request.DownloadedBytes);
    }

    [Fact]
    public void AnAnswerThatIsNotHttpIsAConnectionError()
    {
        // The blank line ends the text like a response head, but the first line is no HTTP status
        // line, so there is no code to report.
        using var server = RawHttpServer.Answering("garbage garbage\r\n\r\n", Array.Empty<byte>());

        using var request = WebRequest.Get(server.Url).Send();
        WebTestPump.UntilDone(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(0, request.ResponseCode);
    }

    /// <summary>
    /// Covers no address, one without scheme and host, a scheme other than HTTP, and one without a
    /// host. Send must not throw for them; the error repeats the address as given.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("relative/agent.txt")]
    [InlineData("ftp://127.0.0.1/agent.txt")]
    [InlineData("http://")]
    public void AnAddressThatCannotBeReachedEndsAsAConnectionErrorWithoutThrowing(string url)
    {
        using var request = WebRequest.Get(url).Send();
        WebTestPump.UntilDone(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Malformed URL: " + url, request.Error);
    }

    [Fact]
    public async Task AbortCompletesAtOnceAndTheLateTransferChangesNothing()
    {
        using var server = RawHttpServer.Silent();
        var completions = 0;
        using var request = WebRequest.Get(server.Url);
        request.Completed += _ => completions++;
        request.Send();
        // Waits until the server has read the request, so the abort hits a transfer under way
        // rather than one not yet begun.
        await server.FirstRequest.WaitAsync(TimeSpan.FromSeconds(60));

        request.Abort();

        Assert.True(request.IsDone);
        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal("Request aborted", request.Error);
        // Abort completes the request directly instead of through the queue.
        Assert.Equal(0, MainThreadQueue.Count);
        Assert.True(request.WaitForCompletion(0));
        // Runs whatever the cancelled transfer may have queued since; neither the error nor the
        // completion count may change.
        MainThreadQueue.Drain();
        Assert.Equal("Request aborted", request.Error);
        Assert.Equal(1, completions);
    }

    /// <summary>
    /// The rows cover line breaks that would start a new header line, names that are not valid
    /// header names, and headers that decide the body length or the target host.
    /// </summary>
    [Theory]
    [InlineData("X-Bad", "a\r\nInjected: yes")]
    [InlineData("X-Bad", "a\nb")]
    [InlineData("Bad Name", "v")]
    [InlineData("", "v")]
    [InlineData("Content-Length", "5")]
    [InlineData("Host", "elsewhere")]
    public void HeadersThatWouldRewriteTheRequestAreRefused(string name, string value)
    {
        using var request = WebRequest.Get("http://127.0.0.1/");

        // Refused when the header is set, so the request is never sent.
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader(name, value));
    }

    [Fact]
    public void ARequestIsSentOnceAndConfiguredBeforeSending()
    {
        using var server = RawHttpServer.Silent();
        // The silent server keeps the request running, so the three calls below meet one that is
        // sent but not done.
        using var request = WebRequest.Get(server.Url).Send();

        Assert.Throws<InvalidOperationException>(() => request.Send());
        Assert.Throws<InvalidOperationException>(() => request.SetRequestHeader("X-A", "b"));
        Assert.Throws<InvalidOperationException>(() => request.TimeoutSeconds = 5);
    }
}
