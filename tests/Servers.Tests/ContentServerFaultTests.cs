/*
 * Checks the faults that ContentServer can be told to inject, as a real HttpClient sees them. Each
 * test case starts its own server on a temporary folder holding three files with the same known
 * bytes, adds a Fault to server.Faults, then makes requests and compares status, timing or bytes.
 * Many faults carry a Times count, so a later request in the same test shows that normal service
 * returns once the count is spent.
 */
using System.Diagnostics;
using System.Net;

namespace Servers.Tests;

public sealed class ContentServerFaultTests : IAsyncLifetime
{
    readonly TempFolder folder = new();
    readonly LogLines log = new();
    readonly HttpClient client = new();
    /// <summary>
    /// The pattern repeats every 251 bytes, which does not divide round offsets: byte 1000 is 247,
    /// not 0. Data sent from a wrong offset therefore shows up as a mismatch.
    /// </summary>
    readonly byte[] content = Enumerable.Range(0, 4000).Select(i => (byte)(i % 251)).ToArray();
    ContentServer server = null!;
    string baseUrl = "";

    public async Task InitializeAsync()
    {
        foreach (var name in new[] { "a.bundle", "b.bundle", "version.txt" })
        {
            var file = folder.Combine("android", "qv_3", name);
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            await File.WriteAllBytesAsync(file, content);
        }
        server = new ContentServer(new ContentServerOptions { Root = folder.Path, Log = log.Add });
        // Ends with a slash and includes the folder, so tests append a bare file name.
        baseUrl = await server.StartAsync() + "/android/qv_3/";
    }

    public async Task DisposeAsync()
    {
        // The server stops before its root folder is disposed.
        await server.DisposeAsync();
        client.Dispose();
        folder.Dispose();
    }

    async Task<HttpStatusCode> Status(string name)
    {
        using var response = await client.GetAsync(baseUrl + name);
        return response.StatusCode;
    }

    [Fact]
    public async Task StatusWithRetryAfterScopedToAPatternAndACount()
    {
        // Trace of the count of 2: a.bundle takes one, version.txt does not match the pattern and
        // takes none, b.bundle takes the second, and the last a.bundle is served. If version.txt
        // used up a turn, b.bundle would answer 200.
        server.Faults.Add(new Fault { Kind = FaultKind.Status, StatusCode = 503, RetryAfterSeconds = 3, PathPattern = "*.bundle", Times = 2 });
        using var first = await client.GetAsync(baseUrl + "a.bundle");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, first.StatusCode);
        Assert.Equal(TimeSpan.FromSeconds(3), first.Headers.RetryAfter!.Delta);
        Assert.Equal(HttpStatusCode.OK, await Status("version.txt"));
        Assert.Equal(HttpStatusCode.ServiceUnavailable, await Status("b.bundle"));
        Assert.Equal(HttpStatusCode.OK, await Status("a.bundle"));
        await log.RequestAsync(line => line.Contains("status=503 fault status 503"));
    }

    /// <summary>
    /// A pattern has to cover the whole path. A star also spans slashes, as "*version*" shows,
    /// while a question mark stands for exactly one character, so "qv_?" does not match "qv_31".
    /// </summary>
    [Theory]
    [InlineData("/android/qv_3/a.bundle", "/android/qv_3/a.bundle", true)]
    [InlineData("/android/qv_?/*", "/android/qv_3/a.bundle", true)]
    [InlineData("*version*", "/android/qv_3/version.txt", true)]
    [InlineData("/android/qv_3/a.*", "/android/qv_3/b.bundle", false)]
    [InlineData("/android/qv_?/x", "/android/qv_31/x", false)]
    public async Task PathPatternsUseStarAndQuestionMark(string pattern, string path, bool caught)
    {
        server.Faults.Add(new Fault { Kind = FaultKind.Status, StatusCode = 500, PathPattern = pattern });
        // Cuts baseUrl back to scheme, host and port, because the test paths already start with
        // /android.
        using var response = await client.GetAsync(baseUrl[..baseUrl.IndexOf("/android", StringComparison.Ordinal)] + path);
        // Looks for the injected 500 alone. The qv_31 path has no file behind it, so its answer is
        // not a 200 either, but it still counts as not caught.
        Assert.Equal(caught, response.StatusCode == HttpStatusCode.InternalServerError);
    }

    [Fact]
    public async Task DelayThenTheFile()
    {
        server.Faults.Add(new Fault { Kind = FaultKind.Delay, Delay = TimeSpan.FromMilliseconds(250), Times = 1 });
        var watch = Stopwatch.StartNew();
        var bytes = await client.GetByteArrayAsync(baseUrl + "a.bundle");
        // A lower bound only, so a slow machine cannot fail it. The 20 ms below the 250 ms delay
        // allow for timer inaccuracy.
        Assert.True(watch.ElapsedMilliseconds >= 230, $"{watch.ElapsedMilliseconds} ms");
        Assert.Equal(content, bytes);
    }

    [Fact]
    public async Task SlowTransferKeepsToItsRate()
    {
        server.Faults.Add(new Fault { Kind = FaultKind.Slow, BytesPerSecond = 10_000, Times = 1 });
        var watch = Stopwatch.StartNew();
        var bytes = await client.GetByteArrayAsync(baseUrl + "a.bundle");
        watch.Stop();
        Assert.Equal(content, bytes);
        // 4000 bytes at 10000 B/s is 400 ms.
        Assert.True(watch.ElapsedMilliseconds >= 350, $"{watch.ElapsedMilliseconds} ms");
        Assert.Equal(content, await client.GetByteArrayAsync(baseUrl + "a.bundle"));
        // The fault was spent on the first request: the server's own lines say which one it slowed.
        var lines = await log.RequestsAsync(2);
        Assert.Contains("fault slow 10000B/s", lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain("fault", lines[1], StringComparison.Ordinal);
    }

    [Fact]
    public async Task TruncatedBodyAnnouncesTheFullLengthAndEndsEarly()
    {
        server.Faults.Add(new Fault { Kind = FaultKind.Truncate, TruncateAfter = 1500, Times = 1 });
        // Returns once the headers are in. With the default option GetAsync would buffer the body
        // itself and throw on the short transfer, before status and length could be checked.
        using var response = await client.GetAsync(baseUrl + "a.bundle", HttpCompletionOption.ResponseHeadersRead);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(content.Length, response.Content.Headers.ContentLength);
        await using var body = await response.Content.ReadAsStreamAsync();
        // Filled as data arrives, so the bytes received before the failure can still be examined
        // after the exception.
        var received = new MemoryStream();
        var failed = false;
        try
        {
            await body.CopyToAsync(received);
        }
        catch (Exception e) when (e is IOException or HttpRequestException)
        {
            failed = true;
        }
        Assert.True(failed, "the short body should end in a transport error");
        // The cut comes at exactly TruncateAfter bytes, and the next assertion shows they are the
        // true start of the file: what a resuming client may keep.
        Assert.Equal(1500, received.Length);
        Assert.Equal(content[..(int)received.Length], received.ToArray());
        Assert.Equal(content, await client.GetByteArrayAsync(baseUrl + "a.bundle"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public async Task CorruptFlipsBytesButKeepsTheLength(int count)
    {
        server.Faults.Add(new Fault { Kind = FaultKind.Corrupt, CorruptCount = count, Times = 1 });
        var bytes = await client.GetByteArrayAsync(baseUrl + "a.bundle");
        Assert.Equal(content.Length, bytes.Length);
        // Collects the positions that changed. Corruption is an XOR with 0xFF, so 0x05 becomes
        // 0xFA; hitting one position twice would restore it, so a count of 5 needs five distinct
        // positions.
        var differing = Enumerable.Range(0, bytes.Length).Where(i => bytes[i] != content[i]).ToArray();
        Assert.Equal(count, differing.Length);
        Assert.All(differing, i => Assert.Equal((byte)(content[i] ^ 0xFF), bytes[i]));
    }

    [Fact]
    public async Task CorruptAppliesToTheRangeSent()
    {
        // CorruptCount is left out, and the test expects one changed byte.
        server.Faults.Add(new Fault { Kind = FaultKind.Corrupt, Times = 1 });
        using var request = new HttpRequestMessage(HttpMethod.Get, baseUrl + "a.bundle");
        request.Headers.TryAddWithoutValidation("Range", "bytes=1000-1999");
        using var response = await client.SendAsync(request);
        var bytes = await response.Content.ReadAsByteArrayAsync();
        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal(1000, bytes.Length);
        // Index i of the partial body is byte 1000 + i of the file. The changed byte must fall
        // inside the part sent; one placed elsewhere in the file would go unseen by this client.
        Assert.Single(Enumerable.Range(0, 1000), i => bytes[i] != content[1000 + i]);
    }

    [Fact]
    public async Task DropClosesTheConnection()
    {
        server.Faults.Add(new Fault { Kind = FaultKind.Drop, Times = 1 });
        await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync(baseUrl + "a.bundle"));
        // The drop affected one request, not the server: the next one is served.
        Assert.Equal(HttpStatusCode.OK, await Status("a.bundle"));
    }

    /// <summary>
    /// A real file, a missing one, and an address that climbs upwards. HttpClient resolves the dots
    /// before sending, so the last arrives as /anything.
    /// </summary>
    [Theory]
    [InlineData("a.bundle")]
    [InlineData("missing.bundle")]
    [InlineData("../../../anything")]
    public async Task HtmlModeAnswersEveryAddressWithA200Page(string name)
    {
        // No Times here, so the test clears the list itself before it expects the real file.
        server.Faults.Add(new Fault { Kind = FaultKind.Html });
        using var response = await client.GetAsync(baseUrl + name);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html", response.Content.Headers.ContentType!.MediaType);
        // The status is 200, so a client has to notice the wrong content by type or body, as with
        // a login page on a public network.
        Assert.Equal(ContentServer.CaptivePortalPage, await response.Content.ReadAsStringAsync());
        server.Faults.Clear();
        Assert.Equal(content, await client.GetByteArrayAsync(baseUrl + "a.bundle"));
    }
}
