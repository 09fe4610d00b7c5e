/*
 * Drives the debug console's option page by row name and checks the effect on the clock, the log
 * filter, the preferences and the corner text. Switches are stored in Preferences and applied
 * again when the console starts, so the order is fixed: set the data path, reload the preferences,
 * then start the console. All of these are static, and Dispose puts them back after each test.
 * Restart plays the closing and reopening of the app in between.
 */
using Engine.Rendering;
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class DebugConsoleOptionsTests : IDisposable
{
    /// <summary>
    /// A folder of its own for each test, so stored options never carry over from one to the next.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "console-options-" + Guid.NewGuid().ToString("N"));
    private EngineLoop loop = new();

    public DebugConsoleOptionsTests()
    {
        // The path must be set before the reload, which reads from it, and the console comes last
        // because it takes its options from the preferences.
        AppFacts.PersistentDataPath = folder;
        Preferences.Reload();
        Log.Reset();
        Log.ConsoleEnabled = false;
        DebugConsole.Start();
    }

    /// <summary>
    /// Looked up on each use, since a restart replaces the console and an older reference would
    /// point to the stopped one.
    /// </summary>
    private static DebugConsoleOptionsPage Page => DebugConsole.OptionsPage!;

    public void Dispose()
    {
        // The console stops first, and the preferences are pointed at another path before the
        // folder is deleted.
        DebugConsole.Stop();
        Clock.TimeScale = 1f;
        Log.Reset();
        AppFacts.PersistentDataPath = Path.GetTempPath();
        Preferences.Reload();
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>Closes the app and opens it again: a new world, the preferences read from disk, the console started.</summary>
    private void Restart()
    {
        DebugConsole.Stop();
        // Set back by hand, so a scale of 2 after the restart can only come from the stored
        // options.
        Clock.TimeScale = 1f;
        loop = new EngineLoop();
        Preferences.Reload();
        DebugConsole.Start();
    }

    [Fact]
    public void EverySwitchIsAppliedAtOnceStoredAndAppliedAgainAfterARestart()
    {
        Page.SetPageOpen(true);
        // Each press moves a row to its next value: the level goes from Info to Warning and the
        // time scale from 1 to 2.
        Page.Press("level");
        Page.Press("scale");
        Page.Press("fps");
        Page.Press("draws");
        Assert.Equal(2f, Clock.TimeScale);
        Assert.False(DebugConsole.Lines.IsShown(LogLevel.Info));
        Assert.True(DebugConsole.Lines.IsShown(LogLevel.Warning));
        Assert.Equal("Log level: Warning and above", Page.Row("level"));

        Restart();
        Assert.Equal(2f, Clock.TimeScale);
        Assert.False(DebugConsole.Lines.IsShown(LogLevel.Info));
        Assert.True(Page.Options.showFps && Page.Options.showDrawCalls);
        // The level continues from the stored Warning, not from the default, so one more press
        // hides warnings too.
        Page.Press("level");
        Assert.False(DebugConsole.Lines.IsShown(LogLevel.Warning));
        Assert.True(DebugConsole.Lines.IsShown(LogLevel.Exception));
    }

    [Fact]
    public void TheCornerShowsFramesPerSecondFrameTimeAndWhatTheRendererReported()
    {
        Page.Press("fps");
        Page.Press("draws");
        // Forty steps of 0.025 seconds fill one second with even frames, which gives 1 / 0.025 =
        // 40 frames per second at 25 ms each.
        for (var i = 0; i < 40; i++)
        {
            loop.Step(0.025f);
        }

        // Reported before one more step, so that the corner text picks the numbers up.
        RenderStats.Report(17, 9);
        loop.Step(0.025f);
        Assert.Equal(40f, Page.Fps, 0);
        Assert.Equal(25f, Page.FrameMilliseconds, 1);
        Assert.Equal("40 fps  25.0 ms\n17 draw calls  9 batches", Page.CornerText);
        Page.Press("fps");
        Page.Press("draws");
        Assert.Equal("", Page.CornerText);
    }

    [Fact]
    public void ClearingLocalDataNeedsASecondPressWithinTheTimeAndCopyingPutsTheLogOnTheClipboard()
    {
        Preferences.SetString("player", "kept until confirmed");
        var cleared = 0;
        // A named local function, so that the same handler can be removed from the static event at
        // the end.
        void OnCleared() => cleared++;
        DebugConsole.LocalDataCleared += OnCleared;
        try
        {
            Page.SetPageOpen(true);
            Page.Press("clear");
            Assert.Contains("Press again", Page.Row("clear"), StringComparison.Ordinal);
            // Thirty-one steps of 0.1 seconds, about 3.1 in all, outlast the time allowed for
            // confirming. The request is cancelled, so the next press only asks again.
            for (var i = 0; i < 31; i++)
            {
                loop.Step(0.1f);
            }

            Assert.Equal("Clear local data (Clearing cancelled.)", Page.Row("clear"));
            Page.Press("clear");
            loop.Step(0.1f);
            Assert.True(Preferences.HasKey("player"));
            // This press comes 0.1 seconds after the last one and confirms it: the key goes and
            // the event is raised once.
            Page.Press("clear");
            Assert.False(Preferences.HasKey("player"));
            Assert.Equal(1, cleared);

            Log.Info("first line");
            Log.Error("second line");
            Page.Press("copy");
            Assert.Contains("first line", Clipboard.Text, StringComparison.Ordinal);
            Assert.Contains("second line", Clipboard.Text, StringComparison.Ordinal);
            Assert.StartsWith("Copy the log (Copied ", Page.Row("copy"), StringComparison.Ordinal);
        }
        finally
        {
            DebugConsole.LocalDataCleared -= OnCleared;
        }
    }

    [Fact]
    public void TheFolderRowShowsThePathAndOpensItWhereThePlatformCan()
    {
        Page.SetPageOpen(true);
        Assert.Equal("Data folder: " + folder, Page.Row("folder"));
        var opened = new List<string>();
        // Replaces the platform's way of opening a folder with a list, so the path can be checked
        // without opening a window. The finally block removes the hook.
        DebugConsole.OpenFolder = opened.Add;
        try
        {
            Page.Press("folder");
            Assert.Equal(new[] { folder }, opened);
        }
        finally
        {
            DebugConsole.OpenFolder = null;
        }
    }

    /// <summary>
    /// In the first row the JSON is readable, so only the unknown level and the scale of 7 fall
    /// back, while showFps keeps its stored true. The second cannot be parsed at all, and every
    /// value becomes the default.
    /// </summary>
    [Theory]
    [InlineData("{\"minLevel\":\"Loud\",\"showFps\":true,\"showDrawCalls\":false,\"timeScale\":7}", "Info", 1f, true)]
    [InlineData("{broken", "Info", 1f, false)]
    public void UnusableStoredOptionsFallBackToTheDefaults(string stored, string level, float scale, bool fps)
    {
        Preferences.SetString(DebugConsoleOptions.PreferenceKey, stored);
        var o = DebugConsoleOptions.Load();
        Assert.Equal((level, scale, fps), (o.minLevel, o.timeScale, o.showFps));
    }
}
