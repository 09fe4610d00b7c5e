/*
 * Checks that Preferences stores values on disk, writes them in order from a worker, keeps its
 * file format and recovers from a corrupt file. The store is static and takes its location from
 * AppFacts.PersistentDataPath, so the constructor points it at a unique folder and reloads, and
 * Dispose puts the old path back. Tests mostly set values, flush, reload and read again, so that
 * the answers come from the file and not from memory.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class PreferencesTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "prefs-" + Guid.NewGuid().ToString("N"));
    private readonly string oldPath = AppFacts.PersistentDataPath;

    public PreferencesTests()
    {
        AppFacts.PersistentDataPath = folder;
        // Reload has to follow the path change, otherwise values loaded from the previous location
        // would remain in the store.
        Preferences.Reload();
    }

    public void Dispose()
    {
        AppFacts.PersistentDataPath = oldPath;
        Preferences.Reload();
        // Directory.Delete throws on a missing folder, and the folder exists only once something
        // has been written.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void ValuesSurviveAFlushAndAReloadAndDeletesTakeEffect()
    {
        Preferences.SetString("name", "Анна 名字");
        Preferences.SetInt("count", 3);
        Preferences.SetString("gone", "x");
        Preferences.DeleteKey("gone");
        Preferences.Flush();
        Preferences.Reload();

        Assert.Equal("Анна 名字", Preferences.GetString("name"));
        Assert.Equal(3, Preferences.GetInt("count"));
        Assert.False(Preferences.HasKey("gone"));
        Assert.Equal("fallback", Preferences.GetString("gone", "fallback"));
        Assert.False(File.Exists(Preferences.FilePath + ".tmp"));

        Preferences.DeleteAll();
        Preferences.Flush();
        Preferences.Reload();
        Assert.False(Preferences.HasKey("name"));
    }

    [Fact]
    public void WritesOnAWorkerTakeTheValuesWhenAskedAndLandInOrderBeforeAReload()
    {
        for (var i = 1; i <= 20; i++)
        {
            Preferences.SetInt("move", i);
            // Each call must capture the value of that moment, so twenty successive states are
            // queued.
            Preferences.FlushSoon();
        }

        // Changed after the last write was asked for: not on disk.
        Preferences.SetInt("move", 99);
        Preferences.Reload();

        // A smaller number would mean that writes landed out of order or that Reload did not wait
        // for them; 99 would mean that a write took its value late.
        Assert.Equal(20, Preferences.GetInt("move"));
        Assert.False(File.Exists(Preferences.FilePath + ".tmp"));

        // A flush now follows the writes under way.
        Preferences.SetInt("move", 21);
        Preferences.FlushSoon();
        Preferences.SetInt("move", 22);
        // If this flush overtook the queued write, the older 21 would land last and replace 22.
        Preferences.Flush();
        Preferences.Reload();
        Assert.Equal(22, Preferences.GetInt("move"));
    }

    [Fact]
    public void TheFileKeepsItsFormatSortedIndentedAndEscapedAsTheFrameworkWritesIt()
    {
        var stored = new Dictionary<string, string> { ["b"] = "Анна \"名字\" \\ <&>\n", ["a"] = "1", ["B"] = "", ["ä"] = "\u0001" };
        foreach (var (key, value) in stored)
        {
            Preferences.SetString(key, value);
        }

        Preferences.Flush();
        // Ordinal sorting gives the key order B, a, b, ä, so a culture-aware sort in the store
        // would fail the comparison.
        var expected = System.Text.Json.JsonSerializer.Serialize(new SortedDictionary<string, string>(stored, StringComparer.Ordinal), new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
        Assert.Equal(expected, File.ReadAllText(Preferences.FilePath));
        Preferences.SetString("c", "x");
        Preferences.FlushSoon();
        Preferences.Reload();
        // Counts the four stored keys plus "c", so a key lost in the background write or the
        // reload lowers the total.
        Assert.Equal(stored.Count + 1, stored.Keys.Append("c").Count(Preferences.HasKey));
    }

    /// <summary>
    /// The contents are JSON cut short, plain text, valid JSON of the wrong shape, and an empty
    /// file.
    /// </summary>
    [Theory]
    [InlineData("{\"a\":\"1\",\"b\":")]
    [InlineData("not json at all")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void ACorruptFileIsSetAsideWithAWarningAndTheStoreStartsEmpty(string content)
    {
        // The file is written directly here, and File.WriteAllText does not create missing
        // folders.
        Directory.CreateDirectory(folder);
        File.WriteAllText(Preferences.FilePath, content);
        var warnings = new List<LogEntry>();
        Log.Subscribe(warnings.Add);
        try
        {
            // The file appeared after the constructor's Reload, so this first query is what reads
            // it and raises the warning.
            Assert.False(Preferences.HasKey("a"));
        }
        finally
        {
            Log.Unsubscribe(warnings.Add);
        }

        Assert.Contains(warnings, w => w.Level == LogLevel.Warning && w.Message.Contains(Preferences.FilePath));
        Assert.Equal(content, File.ReadAllText(Preferences.FilePath + ".corrupt"));

        Preferences.SetString("a", "fresh");
        Preferences.Flush();
        Preferences.Reload();
        Assert.Equal("fresh", Preferences.GetString("a"));
        // Saving fresh values must not touch the copy that was set aside.
        Assert.Equal(content, File.ReadAllText(Preferences.FilePath + ".corrupt"));
    }
}
