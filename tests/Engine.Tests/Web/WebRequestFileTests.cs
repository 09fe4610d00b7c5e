/*
 * Sends web requests to paths and file URLs on the local disk and checks the result, bytes, text
 * and error they end with. The constructor empties the shared main-thread queue and makes a
 * temporary folder for the test; Dispose removes it. Once a request is sent, WebTestPump.UntilDone
 * drains that queue until the request is done, and only then is its outcome read.
 */
using Engine.Web;

namespace Engine.Tests.Web;

public sealed class WebRequestFileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "web-file-tests " + Guid.NewGuid().ToString("N"));

    public WebRequestFileTests()
    {
        MainThreadQueue.Clear();
        Directory.CreateDirectory(folder);
    }

    public void Dispose() => Directory.Delete(folder, true);

    public static TheoryData<string> Addresses => new() { "path", "file-url", "file-url-escaped" };

    [Theory]
    [MemberData(nameof(Addresses))]
    public void ALocalFileIsReadByPathOrFileUrl(string form)
    {
        var path = Path.Combine(folder, "agent info.txt");
        // The u8 literal turns U+FEFF into the bytes EF BB BF: DownloadedBytes must keep them,
        // while DownloadedText must drop them.
        var content = "\uFEFF[agent_info]\nuse_section=test\n"u8.ToArray();
        File.WriteAllBytes(path, content);
        var url = form switch
        {
            "path" => path,
            "file-url" => "file://" + path.Replace('\\', '/').TrimStart('/').Insert(0, "/"),
            _ => new Uri(path).AbsoluteUri,
        };

        using var request = WebRequest.Get(url).Send();
        WebTestPump.UntilDone(request);

        Assert.Equal(WebRequestResult.Success, request.Result);
        Assert.Equal(content, request.DownloadedBytes);
        Assert.Equal("[agent_info]\nuse_section=test\n", request.DownloadedText);
        Assert.Null(request.Error);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AMissingFileIsAConnectionErrorNamingThePath(bool asUrl)
    {
        var path = Path.Combine(folder, "missing", "agent.txt");

        using var request = WebRequest.Get(asUrl ? new Uri(path).AbsoluteUri : path).Send();
        WebTestPump.UntilDone(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Equal(0, request.ResponseCode);
        Assert.Equal("File not found: " + path, request.Error);
        Assert.Empty(request.DownloadedBytes);
    }

    [Fact]
    public void AFolderIsNotReadAsAFile()
    {
        using var request = WebRequest.Get(folder).Send();
        WebTestPump.UntilDone(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        Assert.Contains(folder, request.Error);
    }

    [Fact]
    public void PostingToALocalFileIsRefused()
    {
        var path = Path.Combine(folder, "a.txt");
        File.WriteAllText(path, "keep");

        using var request = WebRequest.Post(path, "overwrite"u8.ToArray()).Send();
        WebTestPump.UntilDone(request);

        Assert.Equal(WebRequestResult.ConnectionError, request.Result);
        // The old text must survive, so the refusal may not come after a write.
        Assert.Equal("keep", File.ReadAllText(path));
    }
}
