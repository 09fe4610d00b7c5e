/*
 * Checks how BuildinFilesUtils.Init turns a list file into the set of names that FileExists
 * answers from. Each test writes its text into a temporary folder, loads it through InitWith, then
 * checks the lookups, the logged lines or both. The set is static and outlives a test, so every
 * test calls Init before it asks.
 */
using Common.Util;
using Engine;

namespace Shell.Tests.Device;

public sealed class BuildinFilesUtilsTests : IDisposable
{
    private readonly EngineLoop loop = new();
    private readonly TempFolder folder = new();
    private readonly LogLines log = new();

    public void Dispose()
    {
        log.Dispose();
        folder.Dispose();
    }

    private void InitWith(string text)
    {
        var list = folder["BuildinFilesList.bytes"];
        File.WriteAllText(list, text);
        BuildinFilesUtils.Init(list);
    }

    /// <summary>
    /// A line feed at the end leaves an empty last piece, and that piece counts as a name: "a\nb\n"
    /// gives "a", "b" and "", so 3.
    /// </summary>
    [Theory]
    [InlineData("a\nb\n", "a|b|", 3)]
    [InlineData("a\nb", "a|b", 2)]
    [InlineData("a\r\nb\r\n", "a\r|b\r|", 3)]
    public void EveryPieceBetweenLineFeedsIsAName(string text, string names, int count)
    {
        InitWith(text);

        foreach (var name in names.Split('|'))
        {
            Assert.True(BuildinFilesUtils.FileExists(name), "missing " + name);
        }

        Assert.Equal("--BuildinFiles数量：" + count, Assert.Single(log.Messages));
    }

    [Fact]
    public void CarriageReturnsStayInTheNamesSoTheBareNameIsNotFound()
    {
        InitWith("a\r\nb\r\n");

        Assert.False(BuildinFilesUtils.FileExists("a"));
        Assert.True(BuildinFilesUtils.FileExists("a\r"));
    }

    [Fact]
    public void ASecondInitReplacesTheSetAndAMissingListEmptiesItWithAnError()
    {
        InitWith("a\nb");
        InitWith("c");
        Assert.False(BuildinFilesUtils.FileExists("a"));
        Assert.True(BuildinFilesUtils.FileExists("c"));

        BuildinFilesUtils.Init(folder["missing.bytes"]);

        Assert.False(BuildinFilesUtils.FileExists("c"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message == "--BuildinFiles清单文件为空");
    }

    [Fact]
    public void ARepeatedNameIsKeptOnceWithAWarning()
    {
        InitWith("a\nb\na\n\n");

        // The five pieces are a, b, a and two empty ones. The second a and the second empty piece
        // each log a warning, which leaves 3 names, and the count is logged last.
        Assert.Equal(
            new[] { "--BuildinFiles duplicate name skipped: a", "--BuildinFiles duplicate name skipped: ", "--BuildinFiles数量：3" },
            log.Messages);
        Assert.True(BuildinFilesUtils.FileExists("a"));
    }
}
