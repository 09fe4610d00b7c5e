/*
 * Holds the shipped launcher templates to the builders in LauncherTemplates, in two ways. The
 * first tests build the sprite and both templates in memory and compare them with the files under
 * AppFacts.ResourcesPath; with WRITE_TEMPLATES=1 they also write files. The later tests load a
 * template as the app would, put it under a canvas, run one loop step and check the component
 * fields, layout and log. The log and AppFacts are static, so the constructor and Dispose reset
 * them around each test.
 */
using Engine;
using Engine.UI;
using MyGame;

namespace App.Tests.Resources;

public sealed class LauncherTemplateTests : IDisposable
{
    private readonly EngineLoop loop = new();
    /// <summary>
    /// Filled by the subscription made in the constructor; the wiring tests search it for warnings
    /// raised while a template loads and runs.
    /// </summary>
    private readonly List<LogEntry> logged = new();

    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs before each one. Subscribing
    /// before the language text is set up means a warning from that step is caught too.
    /// </summary>
    public LauncherTemplateTests()
    {
        Log.Reset();
        Log.ConsoleEnabled = false;
        Log.Subscribe(logged.Add);
        AppFacts.Reset();
        // The loading screen shows its caption in the current language from the start, as at launch.
        MyGame.LanguageStaticText.Init();
    }

    public void Dispose()
    {
        AppFacts.Reset();
        Log.Reset();
    }

    /// <summary>
    /// Each entry serves both as a resource path and, with Prefab.Extension added, as a file path
    /// below the resources folder.
    /// </summary>
    public static TheoryData<string> Templates => new() { "AlertDialog/UIPAlertDialog", "Loading/Loading" };

    /// <summary>
    /// The last arm takes every other path, so a template added to Templates needs its own arm
    /// here; without one its file would be compared with the Loading builder's output.
    /// </summary>
    private static SceneObject Build(string path) => path switch
    {
        "AlertDialog/UIPAlertDialog" => LauncherTemplates.AlertDialog(),
        _ => LauncherTemplates.Loading(),
    };

    /// <summary>
    /// The PNG is compared byte for byte, so a change to the encoder's output fails this test even
    /// when the pixels are the same.
    /// </summary>
    [Fact]
    public void TheShippedRoundedSpriteIsWhatItsBuilderDraws()
    {
        var png = Path.Combine(AppFacts.ResourcesPath, LauncherTemplates.RoundedSprite + ".png");
        var side = Path.Combine(AppFacts.ResourcesPath, LauncherTemplates.RoundedSprite + ".sprite.json");
        if (Environment.GetEnvironmentVariable("WRITE_TEMPLATES") == "1")
        {
            // Rewriting comes before the reads below and also covers the output folder, so the
            // same run already compares the new files.
            WriteRoundedSprite();
        }

        Assert.Equal(LauncherTemplates.RoundedPng(), File.ReadAllBytes(png));
        // The constant uses bare \n, while a checkout may have turned the file's line ends into
        // \r\n.
        Assert.Equal(LauncherTemplates.RoundedSpriteFile, File.ReadAllText(side).ReplaceLineEndings("\n"));
        var sprite = Engine.Resources.Load<Sprite>(LauncherTemplates.RoundedSprite)!;
        // Loads through the resource system to show that the side file's border of 24 reaches the
        // sprite. That is wider than the 22 pixel corner radius, so the curve stays inside the
        // unstretched corners.
        Assert.Equal(new Vector4(24f, 24f, 24f, 24f), sprite.Border);
    }

    [Theory]
    [MemberData(nameof(Templates))]
    public void TheShippedTemplateIsWhatItsBuilderWrites(string path)
    {
        if (Environment.GetEnvironmentVariable("WRITE_TEMPLATES") == "1")
        {
            // The templates refer to the sprite by path, so it must be loadable before they are built.
            WriteRoundedSprite();
        }

        var written = PrefabSerializer.Write(Build(path));
        if (Environment.GetEnvironmentVariable("WRITE_TEMPLATES") == "1")
        {
            // The new text goes to the source tree, while the comparison below reads the resources
            // folder in use. A run that changes a template therefore still fails here until a
            // build has copied the file across.
            File.WriteAllText(Path.Combine(SourceResources(), path + Prefab.Extension), written);
        }

        var shipped = File.ReadAllText(Path.Combine(AppFacts.ResourcesPath, path + Prefab.Extension));
        Assert.Equal(written.ReplaceLineEndings(), shipped.ReplaceLineEndings());
    }

    [Fact]
    public void TheDialogTemplateWiresThreeButtonsFourLabelsAndABlockingBackdrop()
    {
        var dialog = Instantiate<UIPAlertDialog>("AlertDialog/UIPAlertDialog");

        // The builder switches the root off last, and that state has to survive being written and
        // loaded.
        Assert.False(dialog.SceneObject.ActiveSelf);
        var parts = new Component?[] { dialog.btnClose, dialog.btnCancel, dialog.btnConfirm, dialog.txtTitle, dialog.txtContent, dialog.txtCancel, dialog.txtConfirm };
        Assert.All(parts, p => Assert.True(p is not null && p.Transform.IsChildOf(dialog.Transform)));
        // Seven different objects prove that no two fields were wired to the same one, for example
        // both captions to a single label.
        Assert.Equal(7, parts.Select(p => p!.SceneObject).Distinct().Count());
        Assert.True(dialog.txtConfirm!.Transform.IsChildOf(dialog.btnConfirm!.Transform));
        Assert.True(dialog.txtCancel!.Transform.IsChildOf(dialog.btnCancel!.Transform));
        var backdrop = dialog.Transform.Find("Backdrop")!.SceneObject.GetComponent<Image>()!;
        Assert.True(backdrop.RaycastTarget);
        Assert.Equal((Vector2.Zero, Vector2.One), (((RectTransform)backdrop.Transform).AnchorMin, ((RectTransform)backdrop.Transform).AnchorMax));
        // The builder gives 42 to the title, 32 to the content and 34 to both captions, as their
        // buttons are 90 high and so above the limit of 80 in AddButton.
        Assert.All(new[] { dialog.txtTitle!, dialog.txtContent!, dialog.txtCancel, dialog.txtConfirm }, l => Assert.True(l.Font is not null && l.FontSize >= 28f));
        Assert.DoesNotContain(logged, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheLoadingTemplateWiresTheCaptionLinesAndAHiddenProgressGroup()
    {
        var loading = Instantiate<UILoading>("Loading/Loading");

        Assert.NotNull(loading.progress);
        Assert.False(loading.progress!.ActiveSelf);
        Assert.True(loading.progressValue!.IsChildOf(loading.progress.Transform));
        Assert.True(loading.progressText!.Transform.IsChildOf(loading.progress.Transform));
        // Created, the screen empties its bar and shows 0%; the template's full width is kept as the 100 % width.
        Assert.Equal(0f, loading.progressValue.SizeDelta.x);
        Assert.Equal("0%", loading.progressText.Content);
        Assert.True(loading.maxProgressWidth > 0f);

        // The fill is pinned to its left edge, so setting its width grows it to the right only.
        Assert.Equal((0f, 0f), (loading.progressValue.Pivot.x, loading.progressValue.AnchorMin.x));
        foreach (var label in new[] { loading.tips!, loading.version!, loading.uid! })
        {
            Assert.True(label.Transform.IsChildOf(loading.Transform) && label.Font is not null);
        }

        Assert.DoesNotContain(logged, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// Loads a template under a fresh canvas and returns the T on its root. The component must sit
    /// on the root itself, since children are not searched. The loop steps once first, so the
    /// checks see the template after a frame has passed.
    /// </summary>
    private T Instantiate<T>(string path) where T : Component
    {
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var root = Engine.Resources.Load<Prefab>(path)!.Instantiate(canvas.Transform, false);
        loop.Step(0.02f);
        return root.GetComponent<T>()!;
    }

    /// <summary>
    /// Writes the PNG and its side file to the source tree, to be kept, and to the resources folder
    /// in use, so this run can load them. The AlertDialog folder must already exist in both, as the
    /// write calls do not create it.
    /// </summary>
    private static void WriteRoundedSprite()
    {
        foreach (var folder in new[] { SourceResources(), AppFacts.ResourcesPath })
        {
            var png = Path.Combine(folder, LauncherTemplates.RoundedSprite + ".png");
            File.WriteAllBytes(png, LauncherTemplates.RoundedPng());
            File.WriteAllText(Path.Combine(folder, LauncherTemplates.RoundedSprite + ".sprite.json"), LauncherTemplates.RoundedSpriteFile);
        }
    }

    /// <summary>
    /// Climbs from the test binaries until a folder holds the solution file, and throws once the
    /// drive's root has been passed. It is reached only when WRITE_TEMPLATES=1, so ordinary runs do
    /// not need the source tree.
    /// </summary>
    private static string SourceResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "ClientShell.slnx")))
            {
                return Path.Combine(dir.FullName, "src", "App", "Resources");
            }
        }

        throw new DirectoryNotFoundException("no ClientShell.slnx above " + AppContext.BaseDirectory);
    }
}
