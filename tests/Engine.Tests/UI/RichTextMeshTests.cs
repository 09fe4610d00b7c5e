/*
 * Checks the mesh that RichText builds from tagged text by reading vertices straight out of
 * label.Mesh. Label hangs a text under a fresh canvas and steps the engine loop once, which brings
 * the mesh up to date; a test that changes a property afterwards has to step again before reading.
 * Quads come four vertices each, the visible characters first and in order, so character k starts
 * at vertex 4k, and extra quads such as underline bars and bold copies follow them.
 */
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public class RichTextMeshTests
{
    /// <summary>
    /// Shared by the tests of this class, while xUnit gives each test its own loop and scene.
    /// </summary>
    private static readonly FontAsset Font = FontAsset.Create(new FontAssetSettings { Sources = ["DejaVuSans"], PointSize = 32, AtlasWidth = 512, AtlasHeight = 512, Characters = [] }, "rich test")!;
    private readonly EngineLoop loop = new();
    private readonly UIScene scene = new();

    private RichText Label(string content)
    {
        var text = scene.Add<RichText>("label", new Vector2(600, 200));
        text.Font = Font;
        text.FontSize = 32;
        text.Color = Color.White;
        text.Content = content;
        loop.Step(0.016f);
        return text;
    }

    /// <summary>
    /// Top right minus top left: a quad's corners run top left, top right, bottom right, bottom
    /// left.
    /// </summary>
    private static float Width(RichText label, int quad) =>
        label.Mesh.Vertices[(quad * 4) + 1].position.x - label.Mesh.Vertices[quad * 4].position.x;

    [Fact]
    public void QuadKIsVisibleCharacterKWithItsOwnColourAndTheBarsFollowTheCharacters()
    {
        var label = Label("a<color=#FF0000>b</color><u>cd</u>e<br>f");
        Assert.Equal("abcde\nf", label.VisibleText);

        // Six characters and the newline, then one underline bar under "cd".
        Assert.Equal((7 + 1) * 4, label.Mesh.VertexCount);
        Assert.Equal(new Color32(255, 0, 0, 255), label.Mesh.Vertices[4].color);
        Assert.Equal(new Color32(255, 255, 255, 255), label.Mesh.Vertices[8].color);
        // Quad 7 follows the seven character quads, so the bar is vertices 28 to 31.
        var bar = label.Mesh.Vertices.ToArray()[28..32];
        var v = label.Mesh.Vertices;
        // Loose bounds, as the bar may start slightly off the glyph edges: its left end lies
        // between the left of b (4) and the right of c (9), its right end between the left of d
        // (12) and the right of e (17).
        Assert.True(bar[0].position.x > v[4].position.x && bar[0].position.x < v[9].position.x && bar[1].position.x > v[12].position.x && bar[1].position.x < v[17].position.x, "the bar runs under c and d only");
        Font.TryGetGlyph('c', out var glyph);
        var baseline = v[8].position.y - glyph.BearingY;
        Assert.True(bar[0].position.y < baseline && bar[3].position.y > baseline + Font.FaceInfo.Descender, "the bar sits under the baseline, above the descender");
    }

    [Fact]
    public void BoldDoublesTheGlyphShiftedAfterTheCharactersItalicLeansAndSizeScalesIt()
    {
        var label = Label("o<b>o</b><i>o</i><size=64>o</size>");
        var plain = Width(label, 0);
        var v = label.Mesh.Vertices;
        // Four characters plus the second copy of the bold one, which is quad 4 and starts at
        // vertex 16.
        Assert.Equal(5 * 4, label.Mesh.VertexCount);
        Assert.Equal(Width(label, 1), Width(label, 4), 3);
        Assert.InRange(v[16].position.x - v[4].position.x, 0.5f, 3f);
        Assert.Equal(v[4].position.y, v[16].position.y, 3);
        // Vertices 8 and 11 are the top left and bottom left of quad 2; upright they would share
        // one x.
        Assert.True(v[8].position.x > v[11].position.x + 1f, "the italic top leans right");
        Assert.Equal(plain * 2f, Width(label, 3), 1);
    }

    [Fact]
    public void HiddenCharactersKeepTheirQuadsButDrawNothingAndTheLayoutDoesNotMove()
    {
        var label = Label("<b>ab</b>cd");
        var full = label.Mesh.Vertices.ToArray();
        label.MaxVisibleCharacters = 2;
        loop.Step(0.016f);
        var part = label.Mesh.Vertices.ToArray();
        Assert.Equal(full.Length, part.Length);
        Assert.Equal(full[..8].Select(x => x.position), part[..8].Select(x => x.position));
        // A hidden character's four corners fall on one point, so its quad has no area while later
        // indices stay valid.
        Assert.All(part[8..12], x => Assert.Equal(part[8].position, x.position));
        Assert.All(part[12..16], x => Assert.Equal(part[12].position, x.position));
    }

    [Fact]
    public void WithTagsSwitchedOffTheyShowAsTyped()
    {
        var label = Label("<b>x</b>");
        label.RichTextEnabled = false;
        loop.Step(0.016f);
        Assert.Equal("<b>x</b>", label.VisibleText);
        // The string has eight characters, counting the brackets and the slash, and no bold copy
        // is added.
        Assert.Equal(8 * 4, label.Mesh.VertexCount);
    }
}
