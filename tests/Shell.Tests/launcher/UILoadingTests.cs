/*
 * Drives the UILoading screen without its scene: Build assembles the widgets in code and the tests
 * feed it frames, download callbacks and AppInfo values, then read the texts and the bar width.
 * AppInfo and AppFacts are static and are therefore reset around each test. A value the screen
 * reads at startup has to be set before Build is called.
 */
using Engine;
using Engine.UI;
using MyGame;
using Shell.Tests.Device;

namespace Shell.Tests.Launcher;

public sealed class UILoadingTests : IDisposable
{
    private readonly EngineLoop loop = new();
    private readonly UILoading loading;

    public UILoadingTests()
    {
        Log.ConsoleEnabled = false;
        // Drops whatever profile or user id an earlier test left behind; the next use of Instance
        // starts afresh.
        AppInfo.DropInstance();
        // The version line shows this without its dots, as 105.
        AppFacts.Version = "1.0.5";
        loading = Build();
    }

    public void Dispose()
    {
        AppInfo.DropInstance();
        AppFacts.Reset();
    }

    private static UILoading Build()
    {
        var root = new SceneObject("Loading", typeof(RectTransform));
        // Kept inactive while the fields are filled, so that the screen's startup runs at
        // SetActive(true) with its widgets in place. Activating earlier would start it with null
        // references.
        root.SetActive(false);
        var screen = root.AddComponent<UILoading>()!;
        var group = Child("Progress", root);
        var fill = (RectTransform)Child("Fill", group).Transform;
        // With both anchors on one point SizeDelta is the size itself, so tests can read the width
        // from it. The pivot at the left edge makes the bar grow to the right.
        fill.AnchorMin = fill.AnchorMax = fill.Pivot = new Vector2(0f, 0.5f);
        fill.SizeDelta = new Vector2(600f, 30f);
        screen.progress = group;
        screen.progressValue = fill;
        screen.maxProgressWidth = 600f;
        screen.tips = Child("Tips", root).AddComponent<RichText>();
        screen.progressText = Child("Percent", group).AddComponent<RichText>();
        screen.version = Child("Version", root).AddComponent<RichText>();
        screen.uid = Child("Uid", root).AddComponent<RichText>();
        root.SetActive(true);
        return screen;
    }

    private static SceneObject Child(string name, SceneObject parent)
    {
        var obj = new SceneObject(name, typeof(RectTransform));
        obj.Transform.SetParent(parent.Transform, false);
        return obj;
    }

    /// <summary>
    /// The callback takes the total before the current amount; this helper turns them round so that
    /// tests read as current of total. The file counts 3 and 1 stay fixed.
    /// </summary>
    private void Progress(long current, long total) => loading.OnDownloadProgressUpdateFunction(3, 1, total, current);

    [Fact]
    public void CreatedTheScreenIsTheInstanceWithAnEmptyHiddenBarAndTheLocalizedCaption()
    {
        Assert.Same(loading, UILoading.Instance);
        Assert.False(loading.progress!.ActiveSelf);
        Assert.Equal(0f, loading.progressValue!.SizeDelta.x);
        Assert.Equal(30f, loading.progressValue.SizeDelta.y);
        Assert.Equal("0%", loading.progressText!.Content);
        // Without a text table the lookup gives its key back.
        Assert.Equal("txt_loading", loading.tips!.Content);
    }

    [Fact]
    public void TheCaptionCyclesOneTwoThreeAndNoDotsAndALongFrameKeepsItsRemainder()
    {
        var seen = new List<string>();
        for (var i = 0; i < 8; i++)
        {
            loop.Step(0.375f);
            seen.Add(loading.tips!.Content);
        }

        // Timer 0.375, 0.75 (step, keeps 0.25), 0.625 (step, 0.125), 0.5 (not above), 0.875 (step), 0.75 (step, wraps), 0.625 (step), 0.5.
        Assert.Equal(new[] { "", ".", "..", "..", "...", "", ".", "." }, seen.Select(t => t["txt_loading".Length..]));

        // A second screen starts with its timer at zero. A frame of 1.2 advances the caption once
        // and keeps 0.7, the next 0.01 gives 0.71 and advances again, leaving 0.21, and 0.25 more
        // makes 0.46, which is not enough. A long frame thus never skips a caption.
        var other = Build();
        loop.Step(1.2f);
        Assert.Equal("txt_loading.", other.tips!.Content);
        loop.Step(0.01f);
        Assert.Equal("txt_loading..", other.tips.Content);
        loop.Step(0.25f);
        Assert.Equal("txt_loading..", other.tips.Content);
    }

    /// <summary>
    /// For 91 of 200 the share is 0.455, which gives 45.50% and 0.455 * 600 = 273 of width. The
    /// German row shows that the decimal separator follows the current culture.
    /// </summary>
    [Theory]
    [InlineData("en-US", 1, 2, "50.00%", 300f)]
    [InlineData("en-US", 91, 200, "45.50%", 273f)]
    [InlineData("en-US", 0, 7, "0.00%", 0f)]
    [InlineData("de-DE", 91, 200, "45,50%", 273f)]
    public void ProgressSetsTheFillWidthAndATwoDecimalPercentage(string culture, long current, long total, string text, float width)
    {
        using var scope = new CultureScope(culture);
        Progress(current, total);

        Assert.Equal(text, loading.progressText!.Content);
        Assert.Equal(width, loading.progressValue!.SizeDelta.x, 3);
        Assert.Equal(30f, loading.progressValue.SizeDelta.y);
    }

    [Fact]
    public void ASuccessfulEndFillsTheBarAndCallsTheCallbackAndAFailedOneDoesNeither()
    {
        var calls = 0;
        loading.finishCallback = () => calls++;
        // Puts the bar at a quarter first, so that an unchanged 25.00% after the failed end is
        // distinguishable from a reset.
        Progress(1, 4);

        loading.OnDownloadOverFunction(false);
        Assert.Equal((0, "25.00%"), (calls, loading.progressText!.Content));

        loading.OnDownloadOverFunction(true);
        Assert.Equal((1, "100.00%"), (calls, loading.progressText.Content));
        Assert.Equal(600f, loading.progressValue!.SizeDelta.x, 3);
    }

    /// <summary>
    /// The comparison is case-sensitive: "Test" gets no mark.
    /// </summary>
    [Theory]
    [InlineData("test", "Version: 105 : Test")]
    [InlineData("Test", "Version: 105")]
    [InlineData("release", "Version: 105")]
    public void TheVersionLineMarksOnlyTheTestProfile(string profile, string expected)
    {
        AppInfo.Instance.profile = profile;
        // Built again because the profile was changed after the constructor's screen had been
        // created.
        var other = Build();
        loop.Step(0.016f);

        Assert.Equal(expected, other.version!.Content);
    }

    [Fact]
    public void TheUserLineStaysEmptyUntilThereIsAUserAndIsWrittenOnce()
    {
        loop.Run(3, 0.016f);
        Assert.Equal("", loading.uid!.Content);

        AppInfo.Instance.userId = 4242;
        loop.Step(0.016f);
        Assert.Equal("ID: 4242", loading.uid.Content);

        // A later change of user is not shown, because the line is filled only once.
        AppInfo.Instance.userId = 7;
        loop.Step(0.016f);
        Assert.Equal("ID: 4242", loading.uid.Content);
    }
}
