/*
 * Tests the console at two levels: DebugConsoleLog alone as a capped and filtered list of lines,
 * and the running DebugConsole with its overlay, keys and buttons. Once started, the console
 * collects what is written to Log and shows it in a scene object found by name. Press and Click
 * feed Input and step the loop, because the console reacts to input only while frames run. The
 * console, Log and Input are static, so Dispose stops or resets them after each test.
 */
using Engine.Services;
using Engine.UI;

namespace Engine.Tests.Services;

public sealed class DebugConsoleTests : IDisposable
{
    private readonly EngineLoop loop = new();

    public DebugConsoleTests()
    {
        // Clears what earlier tests logged. The console is not started here, since the model tests
        // work without it.
        Log.Reset();
        Log.ConsoleEnabled = false;
    }

    public void Dispose()
    {
        DebugConsole.Stop();
        // If a step throws inside Click, the button would stay down for the next test, so it is
        // released here.
        Input.FeedMouseButton(0, false);
        Log.Reset();
    }

    private static LogEntry Line(LogLevel level, string text) => new(level, text, 0);

    [Fact]
    public void TheModelKeepsTheNewestLinesUpToItsCapAndCountsWhatItKeeps()
    {
        // Five lines go into a log of three, so "e1" and "i1" drop out. The counts follow what is
        // kept, which is why the error count returns to 0.
        var model = new DebugConsoleLog(capacity: 3);
        model.Add(Line(LogLevel.Error, "e1"));
        foreach (var i in Enumerable.Range(1, 4))
        {
            model.Add(Line(LogLevel.Info, "i" + i));
        }

        Assert.Equal(new[] { "i2", "i3", "i4" }, model.Visible().Select(l => l.Message));
        Assert.Equal((3, 0), (model.CountOf(LogLevel.Info), model.CountOf(LogLevel.Error)));

        // Lowering the capacity trims at once, without waiting for the next line, and the newest
        // line survives.
        model.Capacity = 1;
        Assert.Equal("i4", Assert.Single(model.Visible()).Message);
        Assert.Equal(1, model.CountOf(LogLevel.Info));
    }

    [Fact]
    public void TheFilterHidesLevelsWithoutDroppingThemAndClearForgetsEverything()
    {
        var model = new DebugConsoleLog();
        model.Add(Line(LogLevel.Info, "i"));
        model.Add(Line(LogLevel.Warning, "w"));
        model.Add(Line(LogLevel.Error, "e"));
        // A filter change adds no line but must raise the version, since the visible text is
        // different afterwards.
        var before = model.Version;

        model.SetShown(LogLevel.Info, false);
        model.SetShown(LogLevel.Error, false);

        Assert.True(model.Version > before);
        Assert.Equal("w", Assert.Single(model.Visible()).Message);
        // Hidden lines were kept all along, so "i" comes back in its old place before "w". Count
        // includes hidden lines and stays at 3.
        model.SetShown(LogLevel.Info, true);
        Assert.Equal(new[] { "i", "w" }, model.Visible().Select(l => l.Message));
        Assert.Equal(3, model.Count);

        model.Clear();
        Assert.Equal((0, 0), (model.Count, model.CountOf(LogLevel.Warning)));
        // Tail takes the newest lines but returns them oldest first, so the last two of three are
        // "b" and then "c".
        Assert.Equal(new[] { "b", "c" }, AddAll(model, "a", "b", "c").Tail(2).Select(l => l.Message));
    }

    [Fact]
    public void LinesWrittenFromSeveralThreadsAreAllKeptUpToTheCap()
    {
        var model = new DebugConsoleLog(capacity: 1500);

        // Four threads write 500 lines each, 2000 in all, so 500 must be dropped while others are
        // being added. The totals agree only if storing a line, dropping one and counting the
        // levels happen as one step.
        Parallel.For(0, 4, t =>
        {
            for (var i = 0; i < 500; i++)
            {
                model.Add(Line((LogLevel)(i % 3), t + ":" + i));
            }
        });

        Assert.Equal(1500, model.Count);
        Assert.Equal(1500, model.CountOf(LogLevel.Info) + model.CountOf(LogLevel.Warning) + model.CountOf(LogLevel.Error));
    }

    [Fact]
    public void StartCollectsTheLogOnceHoweverOftenItIsCalledAndStopRemovesTheOverlay()
    {
        // Written before Start and therefore not collected. A second subscription by the repeated
        // Start would show "after" twice and fail the Single check.
        Log.Info("before");
        DebugConsole.Start();
        DebugConsole.Start();
        Log.Warning("after");

        Assert.Equal("after", Assert.Single(DebugConsole.Lines.Visible()).Message);
        Assert.NotNull(SceneObject.Find(DebugConsole.ObjectName));
        Assert.False(DebugConsole.IsOpen);

        DebugConsole.Stop();
        // After Stop the log is no longer followed, and the lines collected earlier are gone too.
        Log.Info("stopped");

        Assert.Equal(0, DebugConsole.Lines.Count);
        Assert.Null(SceneObject.Find(DebugConsole.ObjectName));
    }

    [Theory]
    [InlineData(KeyCode.BackQuote)]
    [InlineData(KeyCode.F12)]
    public void TheKeyOpensAndClosesThePanelWhichShowsTheNewestLines(KeyCode key)
    {
        DebugConsole.Start();
        Log.Error("boom");

        Press(key);
        Assert.True(DebugConsole.IsOpen);
        Assert.Contains("[E 0] boom", DebugConsole.Overlay!.ShownText);
        // The canvas must sort at or above the overlay's own constant, so that the panel is not
        // drawn beneath lower canvases.
        Assert.True(SceneObject.Find(DebugConsole.ObjectName)!.GetComponent<Canvas>()!.SortingOrder >= DebugConsoleOverlay.SortingOrder);

        Press(key);
        Assert.False(DebugConsole.IsOpen);
    }

    [Fact]
    public void TheCornerButtonOpensThePanelAndItsButtonsFilterAndClear()
    {
        DebugConsole.Start();
        Log.Info("chatter");
        Log.Error("failure");
        loop.Step(0.02f);

        Click("Toggle");
        Assert.True(DebugConsole.IsOpen);
        Assert.Contains("chatter", DebugConsole.Overlay!.ShownText);

        // The filter button changes only the shown text, whereas Clear below empties the collected
        // lines themselves.
        Click("Panel/Info");
        Assert.DoesNotContain("chatter", DebugConsole.Overlay.ShownText);
        Assert.Contains("failure", DebugConsole.Overlay.ShownText);

        Click("Panel/Clear");
        Assert.Equal("", DebugConsole.Overlay.ShownText);
        Assert.Equal(0, DebugConsole.Lines.Count);
    }

    [Fact]
    public void TheCornerButtonStaysClearOfTheOptionPageAndClosesTheWholeConsole()
    {
        // A tall, narrow screen, set before the console starts, leaves the page and the button
        // little room beside each other.
        AppFacts.ScreenWidth = 450;
        AppFacts.ScreenHeight = 975;
        DebugConsole.Start();
        loop.Step(0.02f);
        Click("Toggle");
        Click("Panel/Options");
        Assert.True(DebugConsole.OptionsPage!.PageOpen);

        var console = SceneObject.Find(DebugConsole.ObjectName)!.Transform;
        var button = Box((RectTransform)console.Find("Toggle")!);
        var page = Box((RectTransform)console.Find("Options")!);
        // World y grows upwards, so the page's lower edge must not lie below the button's upper
        // edge. Otherwise the page would cover the button that closes it.
        Assert.True(page.Bottom >= button.Top, $"the option page ({page.Bottom:0}..{page.Top:0}) reaches down over the corner button ({button.Bottom:0}..{button.Top:0})");

        // One click closes the panel and the option page together, and the next click opens the
        // panel again.
        Click("Toggle");
        Assert.False(DebugConsole.IsOpen);
        Assert.False(DebugConsole.OptionsPage.PageOpen);
        Click("Toggle");
        Assert.True(DebugConsole.IsOpen);
    }

    /// <summary>
    /// Corners 0 and 2 are diagonal opposites, so their y values span the height. Min and max make
    /// the result independent of which one is higher.
    /// </summary>
    private static (float Bottom, float Top) Box(RectTransform rect)
    {
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        return (MathF.Min(corners[0].y, corners[2].y), MathF.Max(corners[0].y, corners[2].y));
    }

    private static DebugConsoleLog AddAll(DebugConsoleLog model, params string[] texts)
    {
        foreach (var t in texts)
        {
            model.Add(Line(LogLevel.Info, t));
        }

        return model;
    }

    /// <summary>
    /// Key down and key up each get a frame of their own, so a second Press counts as a new stroke
    /// and not as a key still held.
    /// </summary>
    private void Press(KeyCode key)
    {
        Input.FeedKey(key, true);
        loop.Step(0.02f);
        Input.FeedKey(key, false);
        loop.Step(0.02f);
    }

    /// <summary>
    /// The path is relative to the console's root object, and a wrong one fails here with a null
    /// reference. The pointer goes to the middle of the rectangle, halfway between opposite
    /// corners, and the button is down for one frame and up in the next, which makes a complete
    /// click.
    /// </summary>
    private void Click(string path)
    {
        var rect = (RectTransform)SceneObject.Find(DebugConsole.ObjectName)!.Transform.Find(path)!;
        var corners = new Vector3[4];
        rect.GetWorldCorners(corners);
        Input.FeedMousePosition(new Vector2((corners[0].x + corners[2].x) / 2f, (corners[0].y + corners[2].y) / 2f));
        Input.FeedMouseButton(0, true);
        loop.Step(0.02f);
        Input.FeedMouseButton(0, false);
        loop.Step(0.02f);
    }
}
