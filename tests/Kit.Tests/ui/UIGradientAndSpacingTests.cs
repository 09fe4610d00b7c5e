/*
 * Tests the effects that rework a graphic's generated mesh (gradient, letter spacing, flipping),
 * together with a text helper and the metadata of the effect classes. Most tests add a graphic to
 * the shared scene, attach the effect, step the loop so the mesh is rebuilt, and then read vertex
 * positions or colours. A change is visible in the mesh only after the graphic has been marked
 * dirty and the loop stepped again. Private saved settings are written through SavedField.
 */
using System.Reflection;
using DuzeRuv.Demos;
using DuzeRuv.DERIZed;
using Engine;
using Engine.UI;

namespace Kit.Tests.UI;

public class UIGradientAndSpacingTests
{
    private static readonly Color32 White = new(255, 255, 255, 255);
    private static readonly Color32 Black = new(0, 0, 0, 255);
    private readonly EngineLoop loop = new();
    private readonly UIGraphicsScene scene = new();

    /// <summary>
    /// Records how often its object was switched off. SetEnableStatus turns the object off and on
    /// again within one call, so ActiveSelf alone would show nothing.
    /// </summary>
    private sealed class ActivationCounter : Behaviour
    {
        public int Disables { get; private set; }

        protected override void OnDisable() => Disables++;
    }

    /// <summary>
    /// Without a sprite the sliced image is one plain quad of six vertices; with a bordered sprite
    /// it gets inner rows and columns whose vertices lie between the ends of the gradient.
    /// </summary>
    private UIGradient Gradient(Vector2 size, Sprite? sprite = null)
    {
        var image = scene.Add<Image>("gradient", size);
        image.Sprite = sprite;
        image.ImageType = Image.Type.Sliced;
        var gradient = image.SceneObject.AddComponent<UIGradient>()!;
        loop.Step(0.016f);
        return gradient;
    }

    private static UIMesh MeshOf(Component c) => c.GetComponent<Graphic>()!.Mesh;

    [Fact]
    public void TheDefaultGradientRunsFromBlackAtTheBottomToWhiteAtTheTop()
    {
        var gradient = Gradient(new Vector2(100, 100));
        var v = MeshOf(gradient).Vertices.ToArray();
        Assert.Equal(6, v.Length);
        Assert.All(v, p => Assert.Equal(p.position.y > 0f ? White : Black, p.color));
    }

    [Fact]
    public void BlendsTruncateAlongTheAxis()
    {
        // Nine-slice rows at -50, -40, 40 and 50 sit at 0, 0.1, 0.9 and 1 of the height: 25.5 and 229.5 truncate.
        var sprite = Sprite.Create(UIGraphicsScene.Texture(100, 100), new Rect(0, 0, 100, 100), new Vector2(0.5f, 0.5f), 100f, new Vector4(10, 10, 10, 10));
        var gradient = Gradient(new Vector2(200, 100), sprite);
        // Single throws unless all vertices of a row share one colour, so this also proves that
        // the blend does not vary across the axis.
        var byRow = MeshOf(gradient).Vertices.ToArray().GroupBy(p => p.position.y).ToDictionary(g => g.Key, g => g.Select(p => p.color).Distinct().Single());
        Assert.Equal(Black, byRow[-50f]);
        Assert.Equal(new Color32(25, 25, 25, 255), byRow[-40f]);
        Assert.Equal(new Color32(229, 229, 229, 255), byRow[40f]);
        Assert.Equal(White, byRow[50f]);

        gradient.direction = UIGradient.Direction.horizontal;
        gradient.GetComponent<Graphic>()!.SetVerticesDirty();
        loop.Step(0.016f);
        var byColumn = MeshOf(gradient).Vertices.ToArray().GroupBy(p => p.position.x).ToDictionary(g => g.Key, g => g.Select(p => p.color).Distinct().Single());
        Assert.Equal(Black, byColumn[-100f]);
        // The second column is 10 of 200 units in: 0.05 * 255 = 12.75, cut to 12.
        Assert.Equal(new Color32(12, 12, 12, 255), byColumn[-90f]);
        Assert.Equal(White, byColumn[100f]);
    }

    [Fact]
    public void TheDisabledLookBlendsFromBlackByTheRatioAndReactivatesTheObjectOnce()
    {
        var gradient = Gradient(new Vector2(100, 100));
        var counter = gradient.SceneObject.AddComponent<ActivationCounter>()!;
        gradient.SetEnableStatus(false);
        // This is halfway from opaque black to the disable colour of 128 in all four channels: the
        // colour channels reach 64, and alpha goes from 255 to 191.5, cut to 191.
        Assert.Equal(new Color32(64, 64, 64, 191), gradient.CurrentTopColor);
        Assert.Equal(Black, gradient.CurrentBottomColor);
        Assert.Equal(1, counter.Disables);
        Assert.True(gradient.SceneObject.ActiveSelf);

        // Asking for the state it already has must not switch the object off and on again, which
        // would run OnDisable on every component of it.
        gradient.SetEnableStatus(false);
        Assert.Equal(1, counter.Disables);
        loop.Step(0.016f);
        Assert.All(MeshOf(gradient).Vertices.ToArray(), p => Assert.Equal(p.position.y > 0f ? new Color32(64, 64, 64, 191) : Black, p.color));

        gradient.SetEnableStatus(true);
        Assert.Equal(2, counter.Disables);
        Assert.Equal(White, gradient.CurrentTopColor);
    }

    [Fact]
    public void WithoutTheRatioTheDisableColoursApplyUnchangedAndColourSettersWaitForTheNextStatus()
    {
        var gradient = Gradient(new Vector2(100, 100));
        SavedField.Set(gradient, "m_bUseRatio", false);
        // The step clears the dirty mark, so the check below can show that the colour setter does
        // not set it.
        loop.Step(0.016f);
        gradient.TopColor = new Color32(1, 2, 3, 4);
        Assert.Equal(White, gradient.CurrentTopColor);
        Assert.False(gradient.GetComponent<Graphic>()!.IsVerticesDirty);

        gradient.SetEnableStatus(false);
        Assert.Equal(new Color32(128, 128, 128, 128), gradient.CurrentTopColor);
        gradient.SetEnableStatus(true);
        Assert.Equal(new Color32(1, 2, 3, 4), gradient.CurrentTopColor);
    }

    [Fact]
    public void AFlatMeshTakesTheBottomColourEverywhereAndTheMeshFormColoursInPlace()
    {
        var gradient = Gradient(new Vector2(100, 0));
        // With no height there is no span to divide by, and every vertex counts as lying at the
        // bottom.
        Assert.All(MeshOf(gradient).Vertices.ToArray(), p => Assert.Equal(Black, p.color));

        var mesh = new UIMesh();
        var v = UIVertex.Simple;
        var vertices = new[] { 0f, 10f, 5f }.Select(y => { v.position = new Vector3(0f, y, 0f); return v; }).ToArray();
        mesh.Set(vertices, new[] { 0, 1, 2 });
        gradient.ModifyMesh(mesh);
        // The range comes from the vertices themselves, 0 to 10, so the one at 5 gets 127.5, cut
        // to 127. Their order in the mesh plays no part.
        Assert.Equal(new[] { Black, White, new Color32(127, 127, 127, 255) }, mesh.Vertices.ToArray().Select(p => p.color));
    }

    private static readonly FontAsset Font = FontAsset.Create(new FontAssetSettings { Sources = ["DejaVuSans"], DistanceField = false, PointSize = 32, AtlasWidth = 256, AtlasHeight = 256, Characters = [] }, "spacing test")!;

    /// <summary>
    /// Builds the mesh once without the effect and keeps its x positions, then adds the effect and
    /// builds it again, so that a test can compare the two and need not know the font's glyph
    /// widths.
    /// </summary>
    private (Text Label, float[] Before) Label(string content, TextAnchor alignment, float spacing, int fontSize = 32)
    {
        var label = scene.Add<Text>("label", new Vector2(400, 200));
        label.Font = Font;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Content = content;
        loop.Step(0.016f);
        var before = label.Mesh.Vertices.ToArray().Select(p => p.position.x).ToArray();
        var effect = label.SceneObject.AddComponent<UITextSpacing>()!;
        SavedField.Set(effect, "m_fSpacing", spacing);
        loop.Step(0.016f);
        return (label, before);
    }

    /// <summary>
    /// Gives the sideways shift of each character's quad. All four corners must move by the same
    /// amount, since otherwise the letter would be stretched; the rounding lets the result be
    /// compared with exact numbers.
    /// </summary>
    private static float[] QuadShifts(Text label, float[] before)
    {
        var after = label.Mesh.Vertices.ToArray();
        Assert.Equal(before.Length, after.Length);
        var shifts = new float[after.Length / 4];
        for (var q = 0; q < shifts.Length; q++)
        {
            var dx = after[q * 4].position.x - before[q * 4];
            for (var c = 1; c < 4; c++)
            {
                Assert.Equal(dx, after[q * 4 + c].position.x - before[q * 4 + c], 3);
            }

            shifts[q] = MathF.Round(dx, 3);
        }

        return shifts;
    }

    /// <summary>
    /// With n characters in a line, character i moves by i, i - (n - 1) / 2 or i - (n - 1) spacings
    /// for left, centre and right alignment, so four centred letters start at -1.5 * 10 = -15. The
    /// spacing is meant for font size 32 and grows with it: size 64 doubles it to 20. A newline has
    /// a quad of its own and takes a place in its line, and counting starts again after it.
    /// </summary>
    [Theory]
    [InlineData("ab", TextAnchor.UpperLeft, 32, new[] { 0f, 10f })]
    [InlineData("abc", TextAnchor.MiddleCenter, 32, new[] { -10f, 0f, 10f })]
    [InlineData("abcd", TextAnchor.LowerCenter, 32, new[] { -15f, -5f, 5f, 15f })]
    [InlineData("abc", TextAnchor.UpperRight, 32, new[] { -20f, -10f, 0f })]
    [InlineData("a\nbc", TextAnchor.MiddleLeft, 32, new[] { 0f, 10f, 0f, 10f })]
    [InlineData("ab", TextAnchor.LowerLeft, 64, new[] { 0f, 20f })]
    public void SpacingMovesEachCharacterByItsPlaceInTheLine(string content, TextAnchor alignment, int fontSize, float[] expected)
    {
        var (label, before) = Label(content, alignment, 10f, fontSize);
        Assert.Equal(expected, QuadShifts(label, before));
        Assert.Equal(content.Length * 6, label.Mesh.IndexCount);
    }

    /// <summary>
    /// A line is given by its start and its character count, at six vertices per character. One
    /// letter and its newline take 12, so the range is 0 to 11, both ends included, and the next
    /// line starts at 12.
    /// </summary>
    [Fact]
    public void LinesCoverTheirCharactersAndTheNewlineQuad()
    {
        var first = new UITextSpacing.Line(0, 1 + 1);
        var second = new UITextSpacing.Line(first.EndVertexIndex + 1, 2);
        Assert.Equal((0, 11, 12), (first.StartVertexIndex, first.EndVertexIndex, first.VertexCount));
        Assert.Equal((12, 23, 12), (second.StartVertexIndex, second.EndVertexIndex, second.VertexCount));
    }

    [Fact]
    public void AMissingLabelIsLoggedAndTheMeshLeftAlone()
    {
        var messages = new List<LogEntry>();
        Log.Subscribe(messages.Add);
        try
        {
            var so = new SceneObject("bare", typeof(RectTransform));
            var text = so.AddComponent<Text>()!;
            var spacing = so.AddComponent<UITextSpacing>()!;
            // The label is removed only after the effect is attached, so ModifyMesh runs on an
            // object without one and must leave the vertex as it was.
            EngineObject.DestroyImmediate(text);
            var builder = new MeshBuilder();
            builder.AddVertex(new Vector3(1, 2, 0), White, Vector4.Zero);
            spacing.ModifyMesh(builder);
            Assert.Equal(new Vector3(1, 2, 0), builder.GetVertex(0).position);
            Assert.Contains(messages, m => m.Level == LogLevel.Error && m.Message == "Missing Text component");
        }
        finally
        {
            Log.Unsubscribe(messages.Add);
        }
    }

    [Fact]
    public void FlippableMirrorsAboutTheRectangleCentreAndEverySetDirties()
    {
        var image = scene.Add<Image>("flip", new Vector2(100, 60));
        var flip = image.SceneObject.AddComponent<UIFlippable>()!;
        flip.horizontal = true;
        flip.vertical = true;
        loop.Step(0.016f);
        // The first vertex has texture corner (0, 0), normally at the bottom left; flipped both
        // ways it stands at the top right while its texture coordinates stay.
        Assert.Equal(new[] { (50f, 30f, 0f, 0f), (50f, -30f, 0f, 1f), (-50f, -30f, 1f, 1f), (-50f, 30f, 1f, 0f) }, UIGraphicsScene.Exact(image.Mesh));

        // Writing the value it already has still marks the mesh dirty.
        flip.vertical = true;
        Assert.True(image.IsVerticesDirty);
        flip.vertical = false;
        image.RectTransform.Pivot = new Vector2(0f, 0.5f);
        loop.Step(0.016f);
        // With the pivot at the left edge the rectangle runs from x = 0 to 100. Mirroring about
        // its centre at 50 takes the first corner from 0 to 100; mirroring about the pivot would
        // give 0.
        Assert.Equal((100f, -30f), (image.Mesh.Vertices[0].position.x, image.Mesh.Vertices[0].position.y));
    }

    [Fact]
    public void TextSharpenCachesTheLabelAndItsFitter()
    {
        var label = scene.Add<Text>("sharp", new Vector2(100, 40), typeof(ContentSizeFitter));
        var sharpen = label.SceneObject.AddComponent<UITextSharpen>()!;
        Assert.Same(label, sharpen.text);
        Assert.Same(label.GetComponent<ContentSizeFitter>(), sharpen.contentSizeFitter);
        Assert.Equal((1f, UITextSharpen.ConstrainType.Unconstrained), (sharpen.m_fRatio, sharpen.m_constrainType));
    }

    [Theory]
    [InlineData(typeof(UIGradient), "UI/Effect/UIGradient", true)]
    [InlineData(typeof(UITextSpacing), "DuzeRuv/UI/Effect/UITextSpacing", true)]
    [InlineData(typeof(UIFlippable), "DuzeRuv/UI/Effect/UIFlippable", false)]
    [InlineData(typeof(UITextSharpen), "DuzeRuv/UI/Effect/UITextSharpen", false)]
    [InlineData(typeof(UIMirror), "DuzeRuv/UI/Effect/UIMirror", false)]
    [InlineData(typeof(UIRawImage), "DuzeRuv/UI/UIRawImage", true)]
    [InlineData(typeof(UITiledRawImage), "UI/UITiledRawImage", true)]
    [InlineData(typeof(UIRoundedImage), "DuzeRuv/UI/UIRoundedImage", true)]
    public void EditorMetadataNamesTheMenuAndTheOneOnlyRule(Type type, string menu, bool single)
    {
        Assert.Equal(menu, type.GetCustomAttribute<AddComponentMenuAttribute>()!.MenuPath);
        Assert.Equal(single, type.GetCustomAttributes<DisallowMultipleComponentAttribute>(true).Any());
    }

    /// <summary>
    /// Saved data is matched by field name, so these old names must stay attached to the fields or
    /// values stored under them would no longer load.
    /// </summary>
    [Fact]
    public void GradientFieldsLoadFromTheirFormerNames()
    {
        var names = SerializedFields.Of(typeof(UIGradient)).ToDictionary(f => f.Name, f => SerializedFields.FormerNames(f).ToArray());
        Assert.Equal(new[] { "topColor" }, names["m_colorTop"]);
        Assert.Equal(new[] { "disablebottomColor" }, names["m_colorDisableBottom"]);
        Assert.Equal(new[] { "ratio" }, names["m_fRratio"]);
        Assert.Equal(new[] { "Spacing" }, SerializedFields.FormerNames(SerializedFields.Of(typeof(UITextSpacing)).Single(f => f.Name == "m_fSpacing")));
    }

    [Fact]
    public void TheDemoSceneShowsEachEffect()
    {
        var fresh = new EngineLoop();
        var demo = new UIGradientDemo();
        demo.Build();
        fresh.Step(0.016f);

        Assert.All(MeshOf(demo.Gradient!).Vertices.ToArray(), p => Assert.Equal(p.position.y > 0f ? new Color32(255, 210, 80, 255) : new Color32(200, 40, 90, 255), p.color));
        Assert.Equal(new Color32(64, 64, 64, 191), MeshOf(demo.Disabled!).Vertices.ToArray().First(p => p.position.y > 0f).color);
        var label = MeshOf(demo.Spacing!);
        // Seven characters with four vertices each: spacing moves the quads but adds none.
        Assert.Equal(7 * 4, label.VertexCount);
        Assert.True(MeshOf(demo.Flipped!).VertexCount > 0);
    }
}
