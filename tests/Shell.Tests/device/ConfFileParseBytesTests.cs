/*
 * Checks the byte entry point of ConfFileParse: a leading UTF-8 byte-order mark is dropped, then
 * the rest is decoded as UTF-8 and parsed. GetBytesWithoutUTF8Bom is also called directly, to show
 * when it makes a new array.
 */
using System.Text;
using Common.Util;

namespace Shell.Tests.Device;

public class ConfFileParseBytesTests : IDisposable
{
    private readonly LogLines log = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public void LeadingMarkIsRemovedBeforeParsing()
    {
        var conf = new ConfFileParse();

        conf.Load([0xEF, 0xBB, 0xBF, .. "k=v\n"u8]);

        Assert.Equal("v", conf.GetString("", "k", ""));
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void MarkAloneIsKeptAndReportedAsBadFormat()
    {
        var conf = new ConfFileParse();

        conf.Load([0xEF, 0xBB, 0xBF]);

        // The three bytes stay and decode to the single character U+FEFF, which is neither a
        // header nor a key line, so it is reported.
        Assert.Equal(["conf in bad format: \uFEFF"], log.Messages);
        Assert.Equal("", conf.GetSerialString());
    }

    [Fact]
    public void MarkIsStrippedIntoANewArray()
    {
        byte[] marked = [0xEF, 0xBB, 0xBF, 0x41];

        var stripped = ConfFileParse.GetBytesWithoutUTF8Bom(marked);

        Assert.Equal([0x41], stripped);
        Assert.Equal(0xEF, marked[0]);
    }

    /// <summary>
    /// In turn: a mark with nothing after it, a wrong third byte, a mark that is not at the start,
    /// and no bytes.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF })]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBE, 0x41 })]
    [InlineData(new byte[] { 0x41, 0xEF, 0xBB, 0xBF })]
    [InlineData(new byte[0])]
    public void WithoutALeadingMarkTheSameArrayComesBack(byte[] bytes)
    {
        Assert.Same(bytes, ConfFileParse.GetBytesWithoutUTF8Bom(bytes));
    }

    [Fact]
    public void LoadDecodesUtf8()
    {
        var conf = new ConfFileParse();

        conf.Load(Encoding.UTF8.GetBytes("[agent_info]\nagent_first_name = Zoë 小明\n"));

        Assert.Equal("Zoë 小明", conf.GetString("agent_info", "agent_first_name", ""));
    }
}
