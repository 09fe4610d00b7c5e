/*
 * Runs IOHelper's file and directory operations against real files and checks the resulting bytes,
 * folders and log messages. Each test gets its own temporary folder and its own log collector,
 * since xUnit builds a new instance per test and disposes it afterwards. Where Assert.Single reads
 * the log, it proves two things: the expected message was written, and the steps before it logged
 * nothing.
 */
using System.Text;
using Common.Util;
using Engine;

namespace Shell.Tests.Device;

public sealed class IOHelperFileTests : IDisposable
{
    private static readonly byte[] bom = { 0xEF, 0xBB, 0xBF };

    private readonly TempFolder folder = new();
    private readonly LogLines log = new();

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    [Fact]
    public void WriteFilePutsAByteOrderMarkOnlyWhereTheFileStartsEmpty()
    {
        var file = folder["log.txt"];
        // The first write meets a missing file and emits the three mark bytes; the second finds
        // content and adds only its line. Comparing raw bytes matters, because a text reader would
        // hide a mark repeated in the middle.
        IOHelper.WriteFileDefault(file, "один");
        IOHelper.WriteFileDefault(file, "two");
        Assert.Equal([.. bom, .. Encoding.UTF8.GetBytes("один\ntwo\n")], File.ReadAllBytes(file));

        IOHelper.WriteFileReset(file, "three");
        Assert.Equal([.. bom, .. Encoding.UTF8.GetBytes("three\n")], File.ReadAllBytes(file));

        // CreateFile leaves the existing file empty, so the next write counts as a first one and
        // puts the mark back.
        IOHelper.CreateFile(file);
        IOHelper.WriteFile(file, "after truncation", true);
        Assert.Equal([.. bom, .. Encoding.UTF8.GetBytes("after truncation\n")], File.ReadAllBytes(file));
        // The text reader drops the mark but keeps the line feed that the writer added.
        Assert.Equal("after truncation\n", IOHelper.ReadFile(file));
    }

    [Fact]
    public void FileAddAppendsBareTextAndTheReadersReportAMissingFileByNull()
    {
        var file = folder["raw.txt"];
        IOHelper.FileAdd(file, "a");
        IOHelper.FileAdd(file, "b");

        Assert.Equal("ab"u8.ToArray(), IOHelper.ReadAllBytes(file));
        Assert.Null(IOHelper.ReadFile(folder["none"]));
        Assert.Null(IOHelper.ReadAllBytes(folder["none"]));
        Assert.False(IOHelper.Exists(folder["none"]));
    }

    [Fact]
    public void FileMoveReplacesTheTargetAndAMissingSourceIsAWarning()
    {
        IOHelper.WriteAllBytes(folder["a"], new byte[] { 1 });
        IOHelper.WriteAllBytes(folder["b"], new byte[] { 2 });

        IOHelper.FileMove(folder["a"], folder["b"]);
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(folder["b"]));
        Assert.False(File.Exists(folder["a"]));

        // The source went away with the first move, so this call can only warn, and it must not
        // create the target.
        IOHelper.FileMove(folder["a"], folder["c"]);
        Assert.Equal("OrignFile No Exist :" + folder["a"], Assert.Single(log.Messages));
        Assert.False(File.Exists(folder["c"]));

        IOHelper.FileCopy(folder["b"], folder["c"]);
        IOHelper.FileDel(folder["b"]);
        // Deleting the same file again must pass quietly; an exception here would fail the test.
        IOHelper.FileDel(folder["b"]);
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(folder["c"]));
    }

    /// <summary>
    /// The cut is at the last dot: "archive.tar.gz" gives ".gz", not ".tar.gz". A leading dot
    /// counts too, so ".hidden" is returned whole.
    /// </summary>
    [Theory]
    [InlineData("a.b.png", ".png")]
    [InlineData("archive.tar.gz", ".gz")]
    [InlineData(".hidden", ".hidden")]
    [InlineData("noext", "")]
    public void GetPostfixStrIsTheLastExtensionWithItsDot(string name, string expected)
    {
        Assert.Equal(expected, IOHelper.GetPostfixStr(name));
    }

    [Fact]
    public void CreateDirectoryBuildsEveryMissingLevelOfAnAbsolutePath()
    {
        var deep = folder.Path + "/x/y/z";

        IOHelper.CreateDirectory(deep);

        Assert.True(Directory.Exists(folder.Path + "/x/y"));
        Assert.True(Directory.Exists(deep));
        Assert.Empty(log.Messages);
    }

    [Fact]
    public void CreateDirectoryOverAFileLogsTheErrorInsteadOfThrowing()
    {
        File.WriteAllText(folder["file"], "");

        // A plain file stands where a parent folder is needed, so creation must fail whatever the
        // user's rights.
        IOHelper.CreateDirectory(folder.Path + "/file/sub");

        Assert.StartsWith("CopyDirectory Error: ", Assert.Single(log.Messages));
    }

    [Fact]
    public void CopyDirectoryCopiesNestedFoldersAndDeleteDirectoryLeavesOnlyTheEmptyTopFolder()
    {
        var source = folder["src"];
        Directory.CreateDirectory(source + "/inner/deeper");
        File.WriteAllText(source + "/top.txt", "t");
        File.WriteAllText(source + "/inner/deeper/leaf.txt", "l");
        // A read-only leaf makes the later delete harder: on Windows such a file cannot be removed
        // until the attribute is cleared.
        File.SetAttributes(source + "/inner/deeper/leaf.txt", FileAttributes.ReadOnly);
        var target = folder.Path + "/dst/copy";
        Directory.CreateDirectory(target);
        // Old content in the target shows that copying overwrites instead of skipping files that
        // exist.
        File.WriteAllText(target + "/top.txt", "old");

        IOHelper.CopyDirectory(source, target);
        Assert.Equal("t", File.ReadAllText(target + "/top.txt"));
        Assert.Equal("l", File.ReadAllText(target + "/inner/deeper/leaf.txt"));

        IOHelper.DeleteDirectory(source);
        // The top folder itself survives; only what is inside it goes.
        Assert.True(Directory.Exists(source));
        Assert.Empty(Directory.EnumerateFileSystemEntries(source));

        IOHelper.DeleteDirectory(folder["gone"]);
        Assert.Equal("DeleteDirectory: path not existed: " + folder["gone"], Assert.Single(log.Messages));
    }

    [Fact]
    public void CopyDirectoryFromAMissingFolderLogsTheError()
    {
        IOHelper.CopyDirectory(folder["none"], folder["out"]);

        Assert.StartsWith("CopyDirectory Error: ", Assert.Single(log.Messages));
    }
}
