/*
 * Checks the plain Text mesh: one quad per character, alignment, wrapping and preferred sizes.
 * Label creates a 300 by 200 text and steps the loop once; after a property change a test steps
 * again before it reads the mesh. Positions are compared through the pen position and baseline,
 * which come from taking a glyph's bearings off its top left vertex, so different letters can be
 * compared with each other.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public class TextMeshTests
{
    private static readonly FontAsset Font = FontAsset.Create(new FontAssetSettings { Sources = ["DejaVuSans"], DistanceField = false, PointSize = 32, AtlasWidth = 256, AtlasHeight = 256, Characters = [] }, "test")!;
    private readonly EngineLoop loop = new();
    private readonly UIScene scene = new();

    private Text Label(string content)
    {
        var text = scene.Add<Text>("label", new Vector2(300, 200));
        text.Font = Font;
        text.FontSize = 32;
        text.Content = content;
        loop.Step(0.016f);
        return text;
    }

    [Fact]
    public void EveryCharacterIncludingTheNewlineHasOneQuad()
    {
        var text = Label("a\nb");
        var v = text.Mesh.Vertices.ToArray();
        Assert.Equal(12, v.Length);
        // Three quads of two triangles each give 3 * 6 indices.
        Assert.Equal(18, text.Mesh.IndexCount);
        Assert.Equal(new[] { 0, 1, 2, 2, 3, 0 }, text.Mesh.Indices[..6].ToArray());

        // The newline's quad has no size; the letters do, and "b" sits one line below "a".
        Assert.All(v.Skip(4).Take(4), p => Assert.Equal(v[4].position, p.position));
        Assert.True(v[1].position.x > v[0].position.x && v[0].position.y > v[3].position.y);
        Font.TryGetGlyph('a', out var a);
        Font.TryGetGlyph('b', out var b);
        // Vertex 0 is the top left corner, and BearingY is the height of the glyph's top above the
        // baseline.
        var baselineA = v[0].position.y - a.BearingY;
        var baselineB = v[8].position.y - b.BearingY;
        Assert.Equal(baselineA - Font.FaceInfo.LineHeight, baselineB, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, -150f)]
    [InlineData(TextAnchor.MiddleCenter, 0f)]
    [InlineData(TextAnchor.LowerRight, 150f)]
    public void AlignmentPlacesTheLineInTheRectangle(TextAnchor anchor, float edge)
    {
        var text = Label("ab");
        text.Alignment = anchor;
        loop.Step(0.016f);
        var advance = text.PreferredWidth;
        // The remainder picks the column, so this relies on the enum running left, centre, right
        // within each row. The rectangle is 300 wide around x = 0: left starts at -150, centre at
        // minus half the advance, right at 150 minus the advance.
        var lineStart = ((int)anchor % 3) switch { 0 => edge, 1 => -advance / 2f, _ => edge - advance };
        Font.TryGetGlyph('a', out var a);
        Assert.Equal(lineStart + a.BearingX, text.Mesh.Vertices[0].position.x, 3);
    }

    [Fact]
    public void WrappingBreaksAtSpacesAndPreferredSizesFollow()
    {
        var text = Label("aaa bbb");
        var oneLine = text.PreferredWidth;
        // At 70 percent of the one-line width the two words no longer fit side by side.
        text.RectTransform.SizeDelta = new Vector2(oneLine * 0.7f, 200);
        loop.Step(0.016f);
        // The space at the break keeps its quad: 7 characters * 4. That makes the first b quad 4,
        // starting at vertex 16.
        Assert.Equal(28, text.Mesh.VertexCount);
        var v = text.Mesh.Vertices;
        Assert.True(v[16].position.y < v[0].position.y, "the second word goes to the next line");
        Font.TryGetGlyph('a', out var a);
        Font.TryGetGlyph('b', out var b);
        // Without their bearings both letters start at the same x, so the space does not indent
        // the second line.
        Assert.Equal(v[0].position.x - a.BearingX, v[16].position.x - b.BearingX, 3);
        Assert.True(text.PreferredHeight > Font.FaceInfo.LineHeight);

        // The rectangle is still too narrow, but with Overflow both words share one baseline
        // again.
        text.HorizontalOverflow = HorizontalWrapMode.Overflow;
        loop.Step(0.016f);
        Assert.Equal(text.Mesh.Vertices[0].position.y - a.BearingY, text.Mesh.Vertices[16].position.y - b.BearingY, 3);
    }
}
