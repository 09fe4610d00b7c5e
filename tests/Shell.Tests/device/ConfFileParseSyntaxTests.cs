/*
 * Checks the line syntax of ConfFileParse by loading text with LoadStr and looking at the document
 * it writes back, the values it returns and the lines it logs. A line can open a section, set a
 * key, be skipped as a comment or empty line, or be reported as badly formed. A bad line is logged
 * at Info level and parsing goes on, so callers still get their defaults.
 */
using Common.Util;
using Engine;

namespace Shell.Tests.Device;

public class ConfFileParseSyntaxTests : IDisposable
{
    private readonly LogLines log = new();

    public void Dispose() => log.Dispose();

    // Each line stands between a header and a probe key, so the written document shows where the probe landed:
    // a header moves it, and a header alone creates no section.
    public static TheoryData<string, string, string[]> ExampleLines => new()
    {
        { "[agent_info]", "[agent_info]\nprobe=1\n", [] },
        { "use_section = test", "[start]\nuse_section=test\nprobe=1\n", [] },
        { "# note", "[start]\nprobe=1\n", [] },
        { "agent_id=1001", "[start]\nagent_id=1001\nprobe=1\n", [] },
        { "title=[[x]]", "[start]\ntitle=[x]\nprobe=1\n", [] },
        { "title=[x]", "[x]\nprobe=1\n", [] },
        { "[ sec ]", "[sec]\nprobe=1\n", [] },
        { "a=b]c[d", "[start]\na=b]c[d\nprobe=1\n", [] },
        { "k=[[a]][[b]]", "[start]\nk=[a][b]\nprobe=1\n", [] },
        { "k=[[a", "[start]\nk=[[a\nprobe=1\n", [] },
        { " #x=1", "[start]\n#x=1\nprobe=1\n", [] },
        { "]x[", "[start]\nprobe=1\n", ["conf in bad format: ]x["] },
        { "   ", "[start]\nprobe=1\n", ["conf in bad format:    "] },
        { "letters only", "[start]\nprobe=1\n", ["conf in bad format: letters only"] },
        { "[a=b]", "[a=b]\nprobe=1\n", [] },
        { "junk [ inner ] tail", "[inner]\nprobe=1\n", [] },
        { "[]", "[]\nprobe=1\n", [] },
        { "[[x]]", "[start]\nprobe=1\n", ["conf in bad format: [x]"] },
        { "k = [[a]] and [[b", "[start]\nk=[a] and [[b\nprobe=1\n", [] },
        { "=", "[start]\n=\nprobe=1\n", [] },
    };

    /// <summary>
    /// Doubled brackets are unescaped before the line is classified, and a single "[" with a "]"
    /// somewhere after it makes a header even behind an "=". So "title=[x]" opens section x, while
    /// "title=[[x]]" sets title to "[x]". "[[x]]" becomes "[x]", which counts as neither header nor
    /// key line and is logged in its unescaped form. A "#" starts a comment only as the first
    /// character, so " #x=1" sets the key "#x".
    /// </summary>
    [Theory]
    [MemberData(nameof(ExampleLines))]
    public void EachLineHasItsEffect(string line, string document, string[] logged)
    {
        var conf = new ConfFileParse();

        conf.LoadStr("[start]\n" + line + "\nprobe=1\n");

        // When the line is a header, the probe lands in the new section and "[start]" is missing
        // from the output, because it never received a key.
        Assert.Equal(document, conf.GetSerialString());
        Assert.Equal(logged, log.Messages);
    }

    [Fact]
    public void ValuesOfTheExampleTableReadBack()
    {
        var conf = new ConfFileParse();

        conf.LoadStr("[agent_info]\nuse_section = test\n# note\nagent_id=1001\ntitle=[[x]]\na=b]c[d\n #x=1\n");

        Assert.Equal("test", conf.GetString("agent_info", "use_section", "release"));
        Assert.Equal(1001, conf.GetInt("agent_info", "agent_id", 0));
        Assert.Equal("[x]", conf.GetString("agent_info", "title", ""));
        Assert.Equal("b]c[d", conf.GetString("agent_info", "a", ""));
        Assert.Equal("1", conf.GetString("agent_info", "#x", ""));
        Assert.False(conf.HasKey("agent_info", "# note"));
    }

    [Fact]
    public void FirstOccurrenceOfAKeyWins()
    {
        var conf = new ConfFileParse();

        // The second "[s]" returns to the existing section instead of starting another, so k=third
        // meets the k=first already there and is dropped.
        conf.LoadStr("[s]\nk=first\nk=second\n[t]\nk=other\n[s]\nk=third\n");

        Assert.Equal("first", conf.GetString("s", "k", ""));
        Assert.Equal("other", conf.GetString("t", "k", ""));
        Assert.Equal("[s]\nk=first\n[t]\nk=other\n", conf.GetSerialString());
    }

    [Fact]
    public void KeysBeforeAnyHeaderBelongToTheUnnamedSection()
    {
        var conf = new ConfFileParse();

        conf.LoadStr("top=1\n[s]\nk=v\n");

        // The section before any header has the empty string as its name, and the writer gives it
        // the header "[]".
        Assert.Equal("1", conf.GetString("", "top", "d"));
        Assert.Equal("d", conf.GetString("s", "top", "d"));
        Assert.Equal("[]\ntop=1\n[s]\nk=v\n", conf.GetSerialString());
    }

    /// <summary>
    /// A line feed, a carriage return or the two together end a line, even when mixed in one text.
    /// The empty lines in the last case are skipped without a log entry, unlike a line made of
    /// blanks.
    /// </summary>
    [Theory]
    [InlineData("[s]\na=1\nb=2\n")]
    [InlineData("[s]\ra=1\rb=2")]
    [InlineData("[s]\r\na=1\r\nb=2\r\n")]
    [InlineData("[s]\r\n\r\na=1\rb=2\n\n")]
    public void AnyLineTerminatorEndsALine(string text)
    {
        var conf = new ConfFileParse();

        conf.LoadStr(text);

        Assert.Equal("[s]\na=1\nb=2\n", conf.GetSerialString());
        Assert.Empty(log.Messages);
    }

    /// <summary>
    /// Section names and key names are both compared with case, so a lookup must use the spelling
    /// in the file.
    /// </summary>
    [Fact]
    public void NamesAreCaseSensitive()
    {
        var conf = new ConfFileParse();

        conf.LoadStr("[Test]\nKey=1\n");

        Assert.True(conf.HasKey("Test", "Key"));
        Assert.False(conf.HasKey("test", "Key"));
        Assert.False(conf.HasKey("Test", "key"));
    }

    [Fact]
    public void SecondLoadDiscardsTheFirst()
    {
        var conf = new ConfFileParse();
        conf.LoadStr("[agent_info]\nuse_section=test\n");

        conf.LoadStr("[test]\nhttp_url=http://127.0.0.1:1/\n");

        Assert.False(conf.HasKey("agent_info", "use_section"));
        // A section that does not exist gives null rather than an empty collection, so callers
        // have to check.
        Assert.Null(conf.GetAllKeys("agent_info"));
        Assert.Equal("http://127.0.0.1:1/", conf.GetString("test", "http_url", ""));
    }

    [Fact]
    public void MalformedFileIsReportedLineByLineAndStillYieldsDefaults()
    {
        var conf = new ConfFileParse();

        // "[agent_info" has no closing bracket and opens nothing, so agent_id=abc falls into the
        // unnamed section.
        conf.LoadStr("garbage\n[agent_info\nagent_id=abc\n  \n\u0001\n");

        Assert.Equal(
            ["conf in bad format: garbage", "conf in bad format: [agent_info", "conf in bad format:   ", "conf in bad format: \u0001"],
            log.Messages);
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Info, e.Level));
        Assert.Equal("release", conf.GetString("agent_info", "use_section", "release"));
        // The key is present here, but "abc" is not a number, so the default 0 comes back.
        Assert.Equal(0, conf.GetInt("", "agent_id", 0));
        Assert.Equal("en", conf.GetString("agent_info", "language", "en"));
    }

    [Fact]
    public void EmptyTextGivesAnEmptyDocument()
    {
        var conf = new ConfFileParse();

        conf.LoadStr("");

        Assert.Equal("", conf.GetSerialString());
        Assert.Equal("release", conf.GetString("agent_info", "use_section", "release"));
        Assert.Empty(log.Messages);
    }
}
