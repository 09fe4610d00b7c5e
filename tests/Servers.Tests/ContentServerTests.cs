/*
 * Checks the HTTP behaviour of ContentServer without faults: plain and HEAD requests, byte ranges,
 * conditional requests, and the refusal of paths that lead out of the root. Each test case gets a
 * fresh server over a root folder with one 1000-byte file, while a secret file lies just outside
 * that root. Most tests build a request with Get, add raw headers and compare status, headers and
 * bytes; the path escape tests use RawHttp instead, so that the target is sent unaltered.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Servers.Tests;

public sealed class ContentServerTests : IAsyncLifetime
{
    const string FilePath = "android/qv_7/assets.bundle";

    readonly TempFolder folder = new();
    readonly LogLines log = new();
    readonly HttpClient client = new();
    /// <summary>
    /// The cast keeps the low 8 bits, so index 37 gives 259 - 256 = 3. As 7 is odd, 256
    /// neighbouring bytes are all different, and a range that is off by one cannot pass.
    /// </summary>
    readonly byte[] content = Enumerable.Range(0, 1000).Select(i => (byte)(i * 7)).ToArray();
    ContentServer server = null!;
    string baseUrl = "";

    public async Task InitializeAsync()
    {
        var file = folder.Combine("root", FilePath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        await File.WriteAllBytesAsync(file, content);
        // Sits beside root, not in it, so "/../secret.txt" would reach it if the server followed
        // the dots.
        await File.WriteAllTextAsync(folder.Combine("secret.txt"), "TOP-SECRET");
        server = new ContentServer(new ContentServerOptions { Root = folder.Combine("root"), Log = log.Add });
        baseUrl = await server.StartAsync();
    }

    public async Task DisposeAsync()
    {
        await server.DisposeAsync();
        client.Dispose();
        folder.Dispose();
    }

    /// <summary>
    /// Makes a new message per call, because HttpClient refuses to send the same HttpRequestMessage
    /// twice.
    /// </summary>
    HttpRequestMessage Get(Action<HttpRequestHeaders>? headers = null, string path = FilePath)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, $"{baseUrl}/{path}");
        headers?.Invoke(request.Headers);
        return request;
    }

    [Fact]
    public async Task ServesAFileAtItsPathUnderTheRootWithLengthAndValidators()
    {
        using var response = await client.SendAsync(Get());
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(content.Length, response.Content.Headers.ContentLength);
        Assert.Equal(content, await response.Content.ReadAsByteArrayAsync());
        Assert.NotNull(response.Headers.ETag);
        // The tag must be strong because If-Range compares strongly; with a weak one, a download
        // could not be resumed by tag.
        Assert.False(response.Headers.ETag!.IsWeak);
        Assert.NotNull(response.Content.Headers.LastModified);
        Assert.Contains("bytes", response.Headers.AcceptRanges);
        await log.RequestAsync(line => line.Contains("GET /" + FilePath) && line.Contains("status=200"));
    }

    [Fact]
    public async Task HeadGivesTheHeadersWithoutTheBody()
    {
        using var response = await client.SendAsync(new HttpRequestMessage(HttpMethod.Head, $"{baseUrl}/{FilePath}"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        // The length describes the file a GET would return, although no body follows.
        Assert.Equal(content.Length, response.Content.Headers.ContentLength);
        Assert.Empty(await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// Both ends are inclusive. "-5" means the last five bytes, 1000 - 5 = 995 to 999. An end past
    /// the file is clipped to 999, and a suffix longer than the file covers it whole, yet still as
    /// a 206.
    /// </summary>
    [Theory]
    [InlineData("bytes=0-9", 0, 9)]
    [InlineData("bytes=990-", 990, 999)]
    [InlineData("bytes=-5", 995, 999)]
    [InlineData("bytes=500-5000", 500, 999)]
    [InlineData("bytes=-5000", 0, 999)]
    public async Task SingleRangeIsPartialContent(string range, int first, int last)
    {
        using var request = Get();
        // Added without validation so the header text goes out as written, which the malformed
        // ranges in a later test depend on.
        request.Headers.TryAddWithoutValidation("Range", range);
        using var response = await client.SendAsync(request);
        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal($"bytes {first}-{last}/1000", response.Content.Headers.ContentRange!.ToString());
        Assert.Equal(last - first + 1, response.Content.Headers.ContentLength);
        Assert.Equal(content[first..(last + 1)], await response.Content.ReadAsByteArrayAsync());
    }

    /// <summary>
    /// The last valid index is 999, so a start of 1000 is already outside. "-0" asks for the last
    /// zero bytes, which also cannot be satisfied.
    /// </summary>
    [Theory]
    [InlineData("bytes=1000-")]
    [InlineData("bytes=5000-6000")]
    [InlineData("bytes=-0")]
    public async Task RangeBeyondTheEndIs416WithTheLength(string range)
    {
        using var request = Get();
        request.Headers.TryAddWithoutValidation("Range", range);
        using var response = await client.SendAsync(request);
        Assert.Equal(HttpStatusCode.RequestedRangeNotSatisfiable, response.StatusCode);
        // The star stands for "no range", and the 1000 tells the client the real size so it can
        // correct its request.
        Assert.Equal("bytes */1000", response.Content.Headers.ContentRange!.ToString());
    }

    /// <summary>
    /// A reversed range, an unknown unit and a list of two ranges. The header is ignored in these
    /// cases and the answer is a 200 with the full file, not an error.
    /// </summary>
    [Theory]
    [InlineData("bytes=9-3")]
    [InlineData("lines=1-2")]
    [InlineData("bytes=0-1,5-6")]
    public async Task RangeTheServerDoesNotTakeGetsTheWholeFile(string range)
    {
        using var request = Get();
        request.Headers.TryAddWithoutValidation("Range", range);
        using var response = await client.SendAsync(request);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal(content, await response.Content.ReadAsByteArrayAsync());
    }

    [Fact]
    public async Task IfRangeResumesOnlyWhileTheFileIsUnchanged()
    {
        using var first = await client.SendAsync(Get());
        var etag = first.Headers.ETag!.ToString();
        var lastModified = first.Content.Headers.LastModified!.Value.ToString("R");

        // Asks for byte 100 onwards on condition that the validator still fits: 206 means resume,
        // 200 means start over with the whole file. The caller owns and disposes the response.
        async Task<HttpResponseMessage> Resume(string validator)
        {
            using var request = Get();
            request.Headers.TryAddWithoutValidation("Range", "bytes=100-");
            request.Headers.TryAddWithoutValidation("If-Range", validator);
            return await client.SendAsync(request);
        }

        using (var byTag = await Resume(etag))
            Assert.Equal(HttpStatusCode.PartialContent, byTag.StatusCode);
        using (var byDate = await Resume(lastModified))
            Assert.Equal(HttpStatusCode.PartialContent, byDate.StatusCode);
        // Even with a matching value, a weak tag does not promise identical bytes, so joining old
        // and new parts is not allowed and the full file is sent.
        using (var weak = await Resume("W/" + etag))
            Assert.Equal(HttpStatusCode.OK, weak.StatusCode);

        // The file changes under the client: its old validators must no longer resume.
        var path = folder.Combine("root", FilePath);
        // The reversed content has the same length, so a change of size cannot be what gives the
        // new version away.
        await File.WriteAllBytesAsync(path, content.Reverse().ToArray());
        // HTTP dates count whole seconds. Without this step the rewrite could fall in the same
        // second as the first write, and the old date would still match.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddMinutes(1));
        using var stale = await Resume(etag);
        Assert.Equal(HttpStatusCode.OK, stale.StatusCode);
        Assert.Equal(content.Reverse().ToArray(), await stale.Content.ReadAsByteArrayAsync());
        using var staleDate = await Resume(lastModified);
        Assert.Equal(HttpStatusCode.OK, staleDate.StatusCode);
        // The full answer must carry a new tag, or the client's next resume would mix two
        // versions.
        Assert.NotEqual(etag, stale.Headers.ETag!.ToString());
    }

    [Fact]
    public async Task ConditionalGetsAnswerNotModifiedOrPreconditionFailed()
    {
        using var first = await client.SendAsync(Get());
        var etag = first.Headers.ETag!.ToString();
        var lastModified = first.Content.Headers.LastModified!.Value;

        async Task<HttpStatusCode> StatusWith(string header, string value)
        {
            using var request = Get();
            request.Headers.TryAddWithoutValidation(header, value);
            using var response = await client.SendAsync(request);
            return response.StatusCode;
        }

        Assert.Equal(HttpStatusCode.NotModified, await StatusWith("If-None-Match", etag));
        // If-None-Match takes a list and compares weakly, so the tag matches in second place and
        // with the W/ prefix, unlike in If-Range.
        Assert.Equal(HttpStatusCode.NotModified, await StatusWith("If-None-Match", "\"other\", W/" + etag));
        Assert.Equal(HttpStatusCode.OK, await StatusWith("If-None-Match", "\"other\""));
        Assert.Equal(HttpStatusCode.NotModified, await StatusWith("If-Modified-Since", lastModified.ToString("R")));
        // One second is the smallest step an HTTP date can express. A copy one second older than
        // the file counts as outdated.
        Assert.Equal(HttpStatusCode.OK, await StatusWith("If-Modified-Since", lastModified.AddSeconds(-1).ToString("R")));
        Assert.Equal(HttpStatusCode.OK, await StatusWith("If-Match", etag));
        // If-Match works the other way round: a tag that does not fit stops the request with 412.
        Assert.Equal(HttpStatusCode.PreconditionFailed, await StatusWith("If-Match", "\"other\""));
    }

    [Theory]
    [InlineData("/")]
    [InlineData("/android")]
    [InlineData("/android/")]
    [InlineData("/android/qv_7/")]
    [InlineData("/android/qv_7/missing.bundle")]
    public async Task DirectoriesAndMissingFilesAre404(string path)
    {
        using var response = await client.GetAsync(baseUrl + path);
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
        // A directory listing of /android/, or an error page that repeats the requested path,
        // would contain this name.
        Assert.DoesNotContain("qv_7", await response.Content.ReadAsStringAsync());
    }

    /// <summary>
    /// Different spellings of a step upwards: plain dots, encoded dots in either case, encoded
    /// slashes, and backslashes plain or encoded. "%252e" becomes "%2e" after one decoding, so it
    /// would turn into a dot only if the server decoded twice.
    /// </summary>
    [Theory]
    [InlineData("/../secret.txt")]
    [InlineData("/android/qv_7/../../../secret.txt")]
    [InlineData("/%2e%2e/secret.txt")]
    [InlineData("/android/%2E%2E/%2e%2e/secret.txt")]
    [InlineData("/..%2fsecret.txt")]
    [InlineData("/android/..%2F..%2Fsecret.txt")]
    [InlineData("/..%5csecret.txt")]
    [InlineData("/..\\secret.txt")]
    [InlineData("/%252e%252e/secret.txt")]
    public async Task PathsLeavingTheRootAreRefused(string target)
    {
        // HttpClient would resolve the dot segments before sending and the server would never see
        // them, so the target goes out through RawHttp.
        var (status, text) = await RawHttp.GetAsync(server.Port, target);
        // Either refusal is accepted, since the spellings may fail as a bad request or as a file
        // that is not found.
        Assert.True(status is 400 or 404, $"{target} gave {status}");
        Assert.DoesNotContain("TOP-SECRET", text);
    }

    [Fact]
    public async Task OtherMethodsAreNotServed()
    {
        // Posts to a file that exists, so the 405 comes from the method and not from the path.
        using var response = await client.PostAsync($"{baseUrl}/{FilePath}", new ByteArrayContent([1]));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, response.StatusCode);
    }
}
