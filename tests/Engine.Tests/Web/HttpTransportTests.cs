/*
 * Runs HttpTransport against local servers and checks both the bytes it delivers and the
 * HttpFailure it reports. LoopbackHttpServer plays the well-formed server, including one that
 * honours Range, and RawHttpServer supplies silence, refusals and broken bodies. The streaming
 * tests first obtain an exchange, then copy or read its body under a byte limit, so a failure can
 * come from either step. GetBytesAsync does both in one call.
 */
using System.Text;
using Engine.Web;

namespace Engine.Tests.Web;

public class HttpTransportTests
{
    /// <summary>
    /// The pattern repeats every 256 bytes and holds each byte value once per period, so a copy
    /// resumed at a wrong offset shows up unless it is off by a multiple of 256.
    /// </summary>
    private static readonly byte[] File64K = Enumerable.Range(0, 64 * 1024).Select(i => (byte)(i * 7)).ToArray();

    // Serves File64K with Range support, the way the content server does.
    private static LoopbackHttpServer RangedFileServer(List<string?> ranges) => new(async context =>
    {
        var range = context.Request.Headers["Range"];
        // The handler runs on the server's threads while the list belongs to the test.
        lock (ranges)
        {
            ranges.Add(range is null ? null : range + " if-range=" + context.Request.Headers["If-Range"]);
        }

        // Reads only open-ended ranges: "bytes=40000-" gives 40000, while a range with an end
        // would not parse. No header means the whole file from 0.
        var from = range is null ? 0 : int.Parse(range["bytes=".Length..].TrimEnd('-'), System.Globalization.CultureInfo.InvariantCulture);
        if (from > 0)
        {
            context.Response.StatusCode = 206;
            // The last position is inclusive, so a start of 40000 gives "bytes 40000-65535/65536".
            context.Response.Headers["Content-Range"] = $"bytes {from}-{File64K.Length - 1}/{File64K.Length}";
        }

        context.Response.ContentLength64 = File64K.Length - from;
        await context.Response.OutputStream.WriteAsync(File64K.AsMemory(from));
    });

    [Fact]
    public async Task ARangedGetStreamsTheRestOfAFileIntoAStreamAndReportsEveryChunk()
    {
        var ranges = new List<string?>();
        using var server = RangedFileServer(ranges);
        using var exchange = await HttpTransport.GetRangeAsync(server.Url, 40_000, "\"v1\"", TimeSpan.FromSeconds(10), CancellationToken.None);
        using var file = new MemoryStream();
        // Stands for the part already downloaded. It leaves the stream position at 40000, so the
        // copy appends there.
        file.Write(File64K, 0, 40_000);
        long inspected = 0;
        long lastTotal = 0;

        // The two callbacks differ: the first gets each chunk and is summed here, the second gets
        // the running total, so only its last value counts. Both must end at 65536 - 40000 =
        // 25536.
        var copied = await exchange.CopyBodyToAsync(file, File64K.Length - 40_000, chunk => inspected += chunk.Length, total => lastTotal = total);

        Assert.Equal(206, (int)exchange.Response.StatusCode);
        // One request only, with the entity tag passed on in its quotes. If-Range asks for the
        // rest only while the file still matches that tag.
        Assert.Equal(new[] { "bytes=40000- if-range=\"v1\"" }, ranges);
        Assert.Equal(File64K.Length - 40_000, copied);
        Assert.Equal(copied, inspected);
        Assert.Equal(copied, lastTotal);
        Assert.Equal(File64K, file.ToArray());
    }

    [Fact]
    public async Task ABodyLongerThanTheLimitStopsBeforeTheExtraBytesAreWritten()
    {
        using var server = RangedFileServer(new List<string?>());
        using var exchange = await HttpTransport.GetAsync(server.Url, TimeSpan.FromSeconds(10), CancellationToken.None);
        using var file = new MemoryStream();

        // The exchange itself opens normally; the limit of 1000 is enforced while copying a body
        // of 65536 bytes.
        var e = await Assert.ThrowsAsync<HttpTransportException>(() => exchange.CopyBodyToAsync(file, 1000));

        Assert.Equal(HttpFailure.TooLong, e.Failure);
        Assert.True(file.Length <= 1000, $"{file.Length} bytes written");
    }

    [Fact]
    public async Task AFailedWriteOfTheTargetIsTheTargetsOwnErrorNotTheNetworks()
    {
        using var server = RangedFileServer(new List<string?>());
        using var exchange = await HttpTransport.GetAsync(server.Url, TimeSpan.FromSeconds(10), CancellationToken.None);

        // ThrowsAsync wants exactly this type, so the test fails if the transport wraps the
        // target's error in an HttpTransportException.
        await Assert.ThrowsAsync<IOException>(() => exchange.CopyBodyToAsync(new FullDisk(), File64K.Length));
    }

    [Fact]
    public async Task APostCarriesItsBodyAndTheAnswerIsRead()
    {
        using var server = new LoopbackHttpServer(async context =>
        {
            using var reader = new StreamReader(context.Request.InputStream);
            var body = await reader.ReadToEndAsync();
            var answer = Encoding.UTF8.GetBytes(context.Request.HttpMethod + ":" + body);
            await context.Response.OutputStream.WriteAsync(answer);
        });

        using var content = new StringContent("hello", Encoding.UTF8);
        using var exchange = await HttpTransport.PostAsync(server.Url, content, TimeSpan.FromSeconds(10), CancellationToken.None);

        // The server echoes method and body, so one comparison covers both; the 10 bytes stay
        // under the limit of 100.
        Assert.Equal("POST:hello", Encoding.UTF8.GetString(await exchange.ReadBodyAsync(100)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task ADeadlineIsATimeOutAndTheCallersCancellationIsACancellation(bool callerCancels)
    {
        using var server = RawHttpServer.Silent();
        using var cancel = new CancellationTokenSource();
        if (callerCancels)
        {
            cancel.CancelAfter(TimeSpan.FromMilliseconds(100));
            // The 30 second deadline is far off, so the token ends the call. ThrowsAny also
            // accepts derived types such as TaskCanceledException.
            await Assert.ThrowsAnyAsync<OperationCanceledException>(() => HttpTransport.GetAsync(server.Url, TimeSpan.FromSeconds(30), cancel.Token));
        }
        else
        {
            // Here the token is never cancelled, so the 100 ms deadline alone ends the call and is
            // reported as a transport failure rather than a cancellation.
            var e = await Assert.ThrowsAsync<HttpTransportException>(() => HttpTransport.GetAsync(server.Url, TimeSpan.FromMilliseconds(100), cancel.Token));
            Assert.Equal(HttpFailure.TimedOut, e.Failure);
            Assert.StartsWith("request timed out after 0.1 s", e.Message);
        }
    }

    /// <summary>
    /// With a limit of 1000 bytes, the cases are an error status, an announced length over the
    /// limit, a body without a length that proves too long while being read, and a body of 10 bytes
    /// where 100 were announced.
    /// </summary>
    [Theory]
    [InlineData("HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\n\r\n", 0, HttpFailure.Status, "HTTP 404 from")]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 5000\r\n\r\n", 5000, HttpFailure.TooLong, "body of")]
    [InlineData("HTTP/1.1 200 OK\r\n\r\n", 5000, HttpFailure.TooLong, "body of")]
    [InlineData("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\n", 10, HttpFailure.BrokenBody, "transfer broke off after")]
    public async Task ASmallGetRefusesWhatItCannotUse(string head, int bodyBytes, HttpFailure failure, string start)
    {
        using var server = RawHttpServer.Answering(head, new byte[bodyBytes]);

        var e = await Assert.ThrowsAsync<HttpTransportException>(() => HttpTransport.GetBytesAsync(server.Url, 1000, TimeSpan.FromSeconds(10), CancellationToken.None));

        Assert.Equal(failure, e.Failure);
        Assert.StartsWith(start, e.Message);
    }

    [Fact]
    public async Task AClosedPortIsAConnectionFailure()
    {
        // FreePort has closed its probe again, so nothing is expected to listen there.
        var url = $"http://127.0.0.1:{LoopbackHttpServer.FreePort()}/";
        var e = await Assert.ThrowsAsync<HttpTransportException>(() => HttpTransport.GetBytesAsync(url, 1000, TimeSpan.FromSeconds(10), CancellationToken.None));
        Assert.Equal(HttpFailure.Connection, e.Failure);
    }

    private sealed class FullDisk : MemoryStream
    {
        /// <summary>
        /// Fails the Memory-based overload, the one the transport's copy has to reach for the test
        /// to see this error.
        /// </summary>
        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default) =>
            throw new IOException("No space left on device");
    }
}
