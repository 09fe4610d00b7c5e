/*
 * Checks how Inspector turns a component's fields into labelled, typed entries, and how those
 * entries show, set and step their values. Most tests take a fresh InspectorSample, pick a field
 * by its declared name and compare Display, which reads the component's current value. The last
 * test drives the same fields through the demo panel with a simulated pointer. Screen size,
 * sorting layers, input and the assets path are static, so the constructor sets what the tests
 * rely on and Dispose puts the state back.
 */
using Engine.Demos;
using Engine.Services;
using Engine.Tests.UI;
using Engine.UI;

namespace Engine.Tests.Services;

public sealed class InspectorTests : IDisposable
{
    private readonly EngineLoop loop = new();
    /// <summary>
    /// The random part gives each test case its own folder path; the folder itself is created only
    /// by the test that needs it, hence the existence check in Dispose.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "inspector-" + Guid.NewGuid().ToString("N"));

    public InspectorTests()
    {
        AppFacts.ScreenWidth = 720;
        AppFacts.ScreenHeight = 1560;
        // The order matters: stepping a layer field walks this list, and the sample starts on
        // "Default", in the middle.
        SortingLayers.Define("Background", "Default", "Foreground");
    }

    public void Dispose()
    {
        SortingLayers.Reset();
        // Releases the button in the static input state, so that a test that stops in mid-click
        // does not leave it pressed for the next.
        Input.FeedMouseButton(0, false);
        AppFacts.Reset();
        if (Directory.Exists(root))
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static InspectorSample Sample() => new SceneObject("Sample").AddComponent<InspectorSample>()!;

    /// <summary>
    /// Single makes a misspelt or hidden name fail here, rather than in a later assertion.
    /// </summary>
    private static InspectorField Field(Component c, string name) => Inspector.Fields(c).Single(f => f.Name == name);

    [Fact]
    public void FieldsComeInDeclarationOrderShapedByTheirAttributesAndLeaveOutHiddenAndEngineState()
    {
        var fields = Inspector.Fields(Sample());

        // The arrays in this test line up by position: index 4 is "Frames" here, Integer among the
        // kinds, the one read-only entry, and "0" in the display texts. An extra field, such as a
        // hidden one, would break the comparison by its length alone.
        Assert.Equal(
            new[] { "Speed (units/s)", "Loop", "Shape", "Count", "Frames", "Sorting Layer", "Folder", "Tint", "Offset" },
            fields.Select(f => f.Label));
        var speed = fields[0];
        Assert.Equal(("Motion", "How far the marker moves each second", 0f, 10f), (speed.Headers.Single(), speed.Tooltip, speed.Range!.Min, speed.Range.Max));
        Assert.Equal(new Color(1f, 144 / 255f, 64 / 255f, 1f), fields[1].LabelColor);
        Assert.Null(speed.LabelColor);
        Assert.Equal(
            new[] { InspectorFieldKind.Number, InspectorFieldKind.Toggle, InspectorFieldKind.Choice, InspectorFieldKind.Integer, InspectorFieldKind.Integer, InspectorFieldKind.SortingLayer, InspectorFieldKind.Folder, InspectorFieldKind.Color, InspectorFieldKind.Vector },
            fields.Select(f => f.Kind));
        Assert.Equal(new[] { false, false, false, false, true, false, false, false, false }, fields.Select(f => f.IsReadOnly));
        Assert.Equal(new[] { "Circle (smooth)", "Rounded Square", "Star, five points" }, fields[2].Options);
        // An empty folder value is displayed as "(root)", and a colour as eight hex digits with
        // alpha last.
        Assert.Equal(new[] { "2.5", "On", "Rounded Square", "3", "0", "Default", "(root)", "#4CB2FFFF", "(0, 12, 0)" }, fields.Select(f => f.Display));
    }

    [Theory]
    [InlineData("m_fMoveSpeed", "Move Speed")]
    [InlineData("m_bIsLoop", "Is Loop")]
    [InlineData("m_v2Offset", "Offset")]
    [InlineData("m_listItems", "Items")]
    [InlineData("mCanvasGroup", "Canvas Group")]
    [InlineData("_hidden", "Hidden")]
    [InlineData("from", "From")]
    [InlineData("m_Margin", "Margin")]
    [InlineData("m_UVRect", "UV Rect")]
    [InlineData("uv2Channel", "Uv 2 Channel")]
    [InlineData("m_fill_amount", "Fill amount")]
    public void NamesWithoutALabelReadAsWords(string name, string label) => Assert.Equal(label, Inspector.Nicify(name));

    [Theory]
    [InlineData("m_fSpeed", 7.25, true, "7.25")]
    [InlineData("m_fSpeed", 42.0, true, "10")]
    [InlineData("m_fSpeed", "-3", true, "0")]
    [InlineData("m_fSpeed", "fast", false, "2.5")]
    [InlineData("m_fSpeed", double.NaN, false, "2.5")]
    [InlineData("m_iCount", 5.6, true, "6")]
    [InlineData("m_iCount", 99, true, "8")]
    [InlineData("m_bLoop", "false", true, "Off")]
    [InlineData("m_bLoop", "perhaps", false, "On")]
    [InlineData("m_eShape", "Star, five points", true, "Star, five points")]
    [InlineData("m_eShape", "Circle", true, "Circle (smooth)")]
    [InlineData("m_eShape", "Hexagon", false, "Rounded Square")]
    [InlineData("m_iFrames", 12, false, "0")]
    [InlineData("m_sortingLayer", "Foreground", true, "Foreground")]
    [InlineData("m_sortingLayer", "Sky", false, "Default")]
    public void SettingAValueConvertsItKeepsToTheAttributesAndRefusesWithAReason(string name, object value, bool accepted, string shown)
    {
        var field = Field(Sample(), name);

        var ok = field.TrySet(value, out var error);

        Assert.Equal((accepted, shown), (ok, field.Display));
        // The error text is empty exactly when the value was accepted, so callers can show it
        // without another check.
        Assert.Equal(accepted, error.Length == 0);
        if (!accepted)
        {
            Assert.Contains(field.Label, error, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void SteppingFlipsTogglesWalksChoicesAndLayersWithWrapAndNudgesNumbersByTheirRange()
    {
        var sample = Sample();
        string Stepped(string name, int delta)
        {
            // A new field object is fetched for every step, so the progress from one step to the
            // next has to be stored in the component.
            var f = Field(sample, name);
            Assert.True(f.Step(delta, out var error), error);
            return f.Display;
        }

        Assert.Equal(new[] { "Off", "On" }, new[] { Stepped("m_bLoop", 1), Stepped("m_bLoop", 1) });
        // The sample starts on "Rounded Square", the second of three: one step reaches the last,
        // the next wraps to the first, and a step back wraps to the last again.
        Assert.Equal(new[] { "Star, five points", "Circle (smooth)", "Star, five points" }, new[] { Stepped("m_eShape", 1), Stepped("m_eShape", 1), Stepped("m_eShape", -1) });
        Assert.Equal(new[] { "Foreground", "Background", "Foreground" }, new[] { Stepped("m_sortingLayer", 1), Stepped("m_sortingLayer", 1), Stepped("m_sortingLayer", -1) });
        // One step is 0.5 here, a twentieth of the range from 0 to 10.
        Assert.Equal(new[] { "3", "2.5" }, new[] { Stepped("m_fSpeed", 1), Stepped("m_fSpeed", -1) });
        Assert.False(Field(sample, "m_iFrames").Step(1, out var refused));
        Assert.Contains("read-only", refused, StringComparison.Ordinal);
        // A vector has no next value, so stepping it is refused although the field is not
        // read-only.
        Assert.False(Field(sample, "m_v3Offset").Step(1, out _));
    }

    [Fact]
    public void AFolderFieldTakesOnlyExistingFoldersInsideItsRoot()
    {
        Directory.CreateDirectory(Path.Combine(root, "assets", "hot"));
        Directory.CreateDirectory(Path.Combine(root, "logs"));
        File.WriteAllText(Path.Combine(root, "file.txt"), "not a folder");
        AppFacts.StreamingAssetsPath = root;
        var field = Field(Sample(), "m_strFolder");

        // The root itself comes first as an empty string, nested folders use forward slashes, and
        // file.txt is left out.
        Assert.Equal(new[] { string.Empty, "assets", "assets/hot", "logs" }, field.Options);
        // Backslashes and a trailing slash are accepted and normalised, so the stored value
        // matches its entry in Options.
        Assert.True(field.TrySet("assets\\hot/", out _));
        Assert.Equal("assets/hot", field.Value);
        // In order: the parent of the root, a path that climbs out through an existing folder, an
        // absolute path, a missing folder and a file. After each refusal the earlier value must
        // still stand.
        foreach (var bad in new[] { "../", "assets/../../etc", "/etc", "missing", "file.txt" })
        {
            Assert.False(field.TrySet(bad, out var error), bad);
            Assert.Contains("Folder", error, StringComparison.Ordinal);
            Assert.Equal("assets/hot", field.Value);
        }

        // "assets/hot" is the third option, so one step leads to the fourth, "logs".
        Assert.True(field.Step(1, out _));
        Assert.Equal("logs", field.Value);
    }

    [Theory]
    [InlineData("#FF8000", 1f, 128 / 255f, 0f, 1f)]
    [InlineData("00FF0080", 0f, 1f, 0f, 128 / 255f)]
    public void LabelColoursReadHexWithOrWithoutAlpha(string hex, float r, float g, float b, float a)
    {
        Assert.True(LabelColorAttribute.TryParse(hex, out var c));
        Assert.Equal(new Color(r, g, b, a), c);
    }

    [Theory]
    [InlineData("")]
    [InlineData("#12345")]
    [InlineData("#GGGGGG")]
    [InlineData("orange")]
    public void AMalformedLabelColourLeavesTheDefaultColour(string hex) => Assert.Null(new LabelColorAttribute(hex).Color);

    [Fact]
    public void SettingAFieldTellsTheComponentAsAnEditorWould()
    {
        var image = new SceneObject("img", typeof(RectTransform)).AddComponent<Image>()!;
        // Lets the image build its mesh first; otherwise that first build could account for the
        // version change checked below.
        loop.Step(0.016f);
        var before = image.Mesh.Version;
        var fill = Inspector.Fields(image).First(f => f.Kind == InspectorFieldKind.Number);

        Assert.True(fill.Step(1, out var error), error);
        loop.Step(0.016f);

        Assert.NotEqual(before, image.Mesh.Version);
    }

    [Fact]
    public void InTheDemoAClickStepsAFieldHoverShowsItsTooltipAndAReadOnlyFieldSaysNo()
    {
        var demo = new InspectorDemo();
        demo.Build();
        var pointer = new PointerScene(loop);
        pointer.Step();
        var panel = demo.Panel!;
        // First throws when the field is on no visible row, so a wrong name cannot turn into a
        // click elsewhere.
        int RowOf(string name) => Enumerable.Range(0, InspectorPanel.VisibleRows).First(i => panel.FieldAtRow(i)?.Name == name);
        Vector2 Centre(int row)
        {
            var corners = new Vector3[4];
            panel.RowRect(row).GetWorldCorners(corners);
            // Averages corners 0 and 2, which have to be diagonal opposites for this to be the
            // centre.
            return new Vector2((corners[0].x + corners[2].x) / 2, (corners[0].y + corners[2].y) / 2);
        }

        pointer.Click(Centre(RowOf("m_bLoop")));
        Assert.False(demo.Sample!.m_bLoop);
        // The accepted click leaves no message, and the pointer still rests on the row, so the
        // footer shows the tooltip.
        Assert.Equal(("", "Starts again from the left edge at the end"), (panel.Message, Footer(panel)));

        pointer.Click(Centre(RowOf("m_iFrames")));
        // The refusal is already recorded, but the tooltip takes precedence while the pointer is
        // over the row; moving away uncovers the message.
        Assert.Equal("Frames since the sample started; the inspector only shows it", Footer(panel));
        pointer.MoveTo(new Vector2(5, 5));
        Assert.Equal("Frames is read-only", Footer(panel));

        var frames = demo.Sample.m_iFrames;
        Assert.True(frames > 0);
        for (var i = 0; i < 20; i++)
        {
            pointer.Step();
        }

        // Each pointer step advances the sample by one frame, and the panel must show the current
        // count, not the one from the time it was built.
        Assert.Equal(frames + 20, demo.Sample.m_iFrames);
        Assert.Equal((frames + 20).ToString(System.Globalization.CultureInfo.InvariantCulture), panel.FieldAtRow(RowOf("m_iFrames"))!.Display);
    }

    private static string Footer(InspectorPanel panel) =>
        panel.SceneObject.GetComponentsInChildren<Text>().Single(t => t.SceneObject.Name == "Footer").Content;
}
