/*
 * Checks what ConfFileParse writes after loading or editing, and how the setters, Delete and
 * GetAllKeys act on the document in memory. Sections and keys are written in the order they were
 * first added, one "[section]" or "key=value" per line, each ended by a line feed. Comments, empty
 * lines and the blanks around "=" are not kept.
 */
using System.Text;
using Common.Util;

namespace Shell.Tests.Device;

public class ConfFileParseWriterTests : IDisposable
{
    private readonly LogLines log = new();

    public void Dispose() => log.Dispose();

    [Fact]
    public void WellFormedFileIsWrittenBackInOrderWithoutCommentsOrBlanks()
    {
        var conf = new ConfFileParse();
        conf.LoadStr("# launch\n\n[agent_info]\nuse_section = test\nagent_id=1001\n\n[test]\n# server\nhttp_url = http://127.0.0.1:5000/\nupdate_url=\n[release]\nhttp_url=https://game.invalid/\n");

        var written = conf.GetSerialString();

        Assert.Equal(
            "[agent_info]\nuse_section=test\nagent_id=1001\n[test]\nhttp_url=http://127.0.0.1:5000/\nupdate_url=\n[release]\nhttp_url=https://game.invalid/\n",
            written);

        // Writing is stable: the written text, loaded and written again, must come out unchanged.
        var again = new ConfFileParse();
        again.LoadStr(written);
        Assert.Equal(written, again.GetSerialString());
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void SerialBytesAreUtf8WithoutAMark()
    {
        var conf = new ConfFileParse();
        conf.SetString("语言", "名", "中文");

        var bytes = conf.GetSerialBytes();

        // A byte-order mark would begin with 0xEF, whereas this document begins with the "[" of
        // its first header.
        Assert.NotEqual(0xEF, bytes[0]);
        Assert.Equal("[语言]\n名=中文\n", Encoding.UTF8.GetString(bytes));

        var back = new ConfFileParse();
        back.Load(bytes);
        Assert.Equal("中文", back.GetString("语言", "名", ""));
    }

    [Fact]
    public void SetReplacesInPlaceAndAddsAtTheEnd()
    {
        var conf = new ConfFileParse();
        conf.LoadStr("[s]\na=1\nb=2\n");

        // Setting an existing key keeps its position. A new key goes after the last key of its
        // section, and a new section after the last section.
        conf.SetString("s", "a", "changed");
        conf.SetString("s", "c", "3");
        conf.SetString("new", "k", "v");

        Assert.Equal("[s]\na=changed\nb=2\nc=3\n[new]\nk=v\n", conf.GetSerialString());
    }

    [Fact]
    public void DeletedKeyAddedAgainGoesToTheEnd()
    {
        var conf = new ConfFileParse();
        conf.LoadStr("[s]\na=1\nb=2\nc=3\n");

        // Deleting gives up the key's place, so setting it again appends it. Use SetString alone
        // to change a value without moving it.
        conf.Delete("s", "a");
        conf.SetString("s", "a", "again");

        Assert.Equal("[s]\nb=2\nc=3\na=again\n", conf.GetSerialString());
    }

    [Fact]
    public void EmptiedSectionIsStillWritten()
    {
        var conf = new ConfFileParse();
        conf.LoadStr("[s]\na=1\n[t]\nb=2\n");

        // Removing the last key leaves the section in place, so its header is still written.
        // Deleting an unknown key or section changes nothing and does not throw.
        conf.Delete("s", "a");
        conf.Delete("s", "missing");
        conf.Delete("missing", "a");

        Assert.False(conf.HasKey("s", "a"));
        Assert.Equal("[s]\n[t]\nb=2\n", conf.GetSerialString());
    }

    [Fact]
    public void FreshParserAnswersDefaultsEverywhere()
    {
        var conf = new ConfFileParse();

        Assert.Equal("", conf.GetSerialString());
        Assert.False(conf.HasKey("", ""));
        Assert.False(conf.Contains("s", "k"));
        Assert.Equal("d", conf.GetString("s", "k", "d"));
        Assert.Equal(5, conf.GetInt("s", "k", 5));
        Assert.Equal(0.5f, conf.GetFloat("s", "k", 0.5f));
        Assert.Empty(conf.GetIntList("s", "k", ','));
        Assert.Empty(conf.GetFloatList("s", "k", ','));
        conf.Delete("s", "k");
        Assert.Null(conf.GetAllKeys("s"));
        // Repeats the first check after all the reads and the Delete, to show that asking for a
        // missing section or key does not create it.
        Assert.Equal("", conf.GetSerialString());
    }

    [Fact]
    public void KeyCollectionFollowsLaterChanges()
    {
        var conf = new ConfFileParse();
        conf.LoadStr("[s]\na=1\n");
        // Fetched once, before the edits: the collection is a live view of the section, not a
        // snapshot. Copy it before changing keys while looping over it.
        var keys = conf.GetAllKeys("s")!;

        conf.SetString("s", "b", "2");
        Assert.Equal(["a", "b"], keys);

        conf.Delete("s", "a");
        Assert.Equal(["b"], keys);
    }

    [Fact]
    public void ValueThatLooksLikeAHeaderDoesNotSurviveTheWriter()
    {
        // The written form escapes nothing, as existing readers of these files expect; a bracketed value is
        // therefore read back as a header. Pinned so that a change to the format is a decision, not an accident.
        var conf = new ConfFileParse();
        conf.SetString("s", "title", "[x]");

        var back = new ConfFileParse();
        back.LoadStr(conf.GetSerialString());

        // The text reads back as two headers, "[s]" and then "[x]", with no key line at all, so
        // title is lost.
        Assert.False(back.HasKey("s", "title"));
        Assert.Equal("[s]\ntitle=[x]\n", conf.GetSerialString());
    }
}
