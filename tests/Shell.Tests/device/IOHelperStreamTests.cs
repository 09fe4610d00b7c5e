/*
 * Covers IOHelper's synchronous readers, which take a plain path, a file URL or an HTTP address,
 * and shows how their failures look to a caller. The byte reader answers null on failure while the
 * text reader answers an empty string, so callers of the text reader need no null check. The last
 * test feeds such text to ConfFileParse, the way an agent file is consumed.
 */
using System.Text;
using Common.Util;
using Engine;

namespace Shell.Tests.Device;

public sealed class IOHelperStreamTests : IDisposable
{
    private readonly EngineLoop loop = new();
    private readonly TempFolder folder = new();
    private readonly LogLines log = new();

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    [Theory]
    [InlineData("path")]
    [InlineData("url")]
    public void AShippedFileReadsSynchronouslyByPathAndByFileUrl(string form)
    {
        var file = folder["agent.txt"];
        File.WriteAllBytes(file, [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("[agent_info]\nlanguage=ru_RU\n")]);
        var address = form == "path" ? file : new Uri(file).AbsoluteUri;

        // The byte reader returns the file as stored, mark included; the text reader strips the
        // mark, which would otherwise precede the first section header.
        Assert.Equal(0xEF, IOHelper.ReadBytesInStream(address)![0]);
        Assert.Equal("[agent_info]\nlanguage=ru_RU\n", IOHelper.ReadTxtInStream(address));
    }

    [Fact]
    public void AnHttpAddressReadsSynchronouslyAndAnErrorStatusReadsAsNull()
    {
        using var ok = new TinyHttpServer(200, TinyHttpServer.Utf8("a\nb\n"));
        using var missing = new TinyHttpServer(404, TinyHttpServer.Utf8("not here"));

        Assert.Equal("a\nb\n", IOHelper.ReadTxtInStream(ok.Url + "hot/buildin/BuildinFilesList.bytes"));
        // The 404 response does carry a body, so null shows that the status decides, not the
        // presence of content.
        Assert.Null(IOHelper.ReadBytesInStream(missing.Url + "agent.txt"));
        Assert.Equal("", IOHelper.ReadTxtInStream(missing.Url + "agent.txt"));
    }

    [Fact]
    public void AMissingFileReadsAsNullAndEmptyTextWithAWarning()
    {
        var file = folder["nothing.txt"];

        Assert.Null(IOHelper.ReadBytesInStream(file));
        Assert.Equal("", IOHelper.ReadTxtInStream(file));
        // Assert.All also passes on an empty log; the next assertion is what proves that a warning
        // was written.
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Warning, e.Level));
        Assert.Contains(log.Messages, m => m.StartsWith("ReadBytesInStream failed: " + file));
    }

    [Fact]
    public void AMalformedAgentFileLogsEachSkippedLineAndEveryKeyKeepsItsDefault()
    {
        var file = folder["agent.txt"];
        File.WriteAllText(file, "[agent_info\r\nuse_section test\r\nagent_id=abc\r\n]x[\r\n");

        var conf = new ConfFileParse();
        conf.LoadStr(IOHelper.ReadTxtInStream(file));

        // The line "agent_id=abc" is well formed and so is not reported, yet GetInt below still
        // yields its default.
        Assert.Equal(
            new[] { "conf in bad format: [agent_info", "conf in bad format: use_section test", "conf in bad format: ]x[" },
            log.Messages);
        Assert.Equal("release", conf.GetString("agent_info", "use_section", "release"));
        Assert.Equal(0, conf.GetInt("agent_info", "agent_id", 0));
        Assert.Equal("en", conf.GetString("agent_info", "language", "en"));
    }
}
