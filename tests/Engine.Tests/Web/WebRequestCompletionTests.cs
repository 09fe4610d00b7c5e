/*
 * Checks when a WebRequest becomes done and who gets to see it. The transfer runs in the
 * background and its completion waits in the static MainThreadQueue; the result shows once the
 * queue is drained, or earlier when WaitForCompletion or Dispose completes the request in place.
 * The Completed event is counted, or its thread recorded, to show where and how often completion
 * happens. WebTestPump does the waiting where a test needs the queue filled or the request
 * finished.
 */
using System.Text;
using Engine.Web;

namespace Engine.Tests.Web;

public class WebRequestCompletionTests
{
    /// <summary>
    /// The queue is static, so completions left by an earlier test would otherwise count here.
    /// xUnit runs this before each test.
    /// </summary>
    public WebRequestCompletionTests() => MainThreadQueue.Clear();

    [Fact]
    public void ResultsStayHiddenUntilTheMainThreadDrainsTheQueue()
    {
        using var server = new LoopbackHttpServer(async context =>
        {
            context.Response.StatusCode = 500;
            await context.Response.OutputStream.WriteAsync("busy"u8.ToArray());
        });
        var mainThread = Environment.CurrentManagedThreadId;
        // No managed thread has the id -1, so this value means the event has not fired.
        var completedOn = -1;
        using var request = WebRequest.Get(server.Url);
        request.Completed += _ => completedOn = Environment.CurrentManagedThreadId;
        request.Send();

        WebTestPump.UntilQueued();

        // The completion is queued but not drained, so the request must still look untouched even
        // though the server has answered.
        Assert.False(request.IsDone);
        Assert.Equal(WebRequestResult.InProgress, request.Result);
        Assert.Equal(0, request.ResponseCode);
        Assert.Null(request.Error);
        Assert.Empty(request.DownloadedBytes);
        Assert.Equal("", request.DownloadedText);
        Assert.Equal(-1, completedOn);

        MainThreadQueue.Drain();

        Assert.True(request.IsDone);
        // A 500 is a ProtocolError, yet its code and body remain readable.
        Assert.Equal(WebRequestResult.ProtocolError, request.Result);
        Assert.Equal(500, request.ResponseCode);
        Assert.Equal("busy", request.DownloadedText);
        Assert.Equal(mainThread, completedOn);
    }

    [Fact]
    public void WaitForCompletionCompletesInPlaceAndTheQueuedCompletionIsANoOp()
    {
        using var server = new LoopbackHttpServer(context =>
            context.Response.OutputStream.WriteAsync(Encoding.UTF8.GetBytes("agent")).AsTask());
        var completions = 0;
        using var request = WebRequest.Get(server.Url);
        request.Completed += _ => completions++;
        request.Send();

        Assert.True(request.WaitForCompletion(5));

        Assert.True(request.IsDone);
        Assert.Equal("agent", request.DownloadedText);
        Assert.Equal(1, completions);
        // Runs the completion that the transfer may have queued; the count must stay at 1.
        MainThreadQueue.Drain();
        Assert.Equal(1, completions);
        // A finished request answers true even with no time to wait.
        Assert.True(request.WaitForCompletion(0));
    }

    [Fact]
    public void WaitForCompletionGivesUpAfterItsTimeOutAndLeavesTheRequestRunning()
    {
        using var server = RawHttpServer.Silent();
        using var request = WebRequest.Get(server.Url).Send();

        Assert.False(request.WaitForCompletion(0.1));

        Assert.False(request.IsDone);
        Assert.Equal(WebRequestResult.InProgress, request.Result);
    }

    [Fact]
    public void AnUnboundedTimeOutStillSendsAndWaits()
    {
        using var server = new LoopbackHttpServer(_ => Task.CompletedTask);
        using var request = WebRequest.Get(server.Url);
        // Far beyond what a TimeSpan can hold, so a direct conversion would overflow; the same
        // holds for the wait below.
        request.TimeoutSeconds = double.MaxValue;
        request.Send();

        Assert.True(request.WaitForCompletion(double.MaxValue));
        Assert.Equal(WebRequestResult.Success, request.Result);
    }

    [Fact]
    public void WaitForCompletionNeedsASentRequest()
    {
        using var request = WebRequest.Get("http://127.0.0.1/");

        // Send was not called, so there is nothing to wait for; the address is never contacted.
        Assert.Throws<InvalidOperationException>(() => request.WaitForCompletion(1));
    }

    [Fact]
    public void ProgressFollowsTheBytesReceivedAgainstTheAnnouncedLength()
    {
        // Holds the server after the first 250 bytes, so the test can look at a transfer that is
        // stuck halfway.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        using var server = new RawHttpServer(async (stream, token) =>
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n"), token);
            await stream.WriteAsync(new byte[250], token);
            await stream.FlushAsync(token);
            // Waiting with the token lets Dispose free the handler if an assertion fails before
            // the release.
            await release.Task.WaitAsync(token);
            await stream.WriteAsync(new byte[750], token);
        });
        using var request = WebRequest.Get(server.Url).Send();

        Assert.Equal(0f, request.Progress);
        // Progress moves without draining the queue, unlike the result.
        Assert.True(SpinWait.SpinUntil(() => request.Progress > 0, TimeSpan.FromSeconds(60)));
        // 250 of the announced 1000 bytes; it cannot rise further until the release.
        Assert.Equal(0.25f, request.Progress);
        Assert.False(request.IsDone);

        release.SetResult();
        WebTestPump.UntilDone(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(1000, request.DownloadedBytes.Length);
        Assert.Equal(1f, request.Progress);
    }

    [Fact]
    public void DisposingARunningRequestAbortsIt()
    {
        using var server = RawHttpServer.Silent();
        var request = WebRequest.Get(server.Url).Send();

        request.Dispose();

        // True straight after Dispose, with no drain in between.
        Assert.True(request.IsDone);
        Assert.Equal("Request aborted", request.Error);
        Assert.Throws<ObjectDisposedException>(() => request.Send());
    }
}
