using DuzeRuv.Demos;
using Engine.Testing;

namespace Engine.Desktop.Tests;

public class RichTextTagsPictureTests
{
    [Fact]
    public void TaggedTextDrawsBoldItalicColoursSizesBarsAndAlphaInTheWindow()
    {
        // The typewriter demo's line with every tag, shown whole: the quads, the bold copies and the bars are drawn
        // with the font's own distance-field material, so only a picture shows that they look right.
        var shot = RenderHarness.RenderScene(450, 975, () =>
        {
            var demo = new UITypewriterDemo();
            demo.Build();
            demo.Typewriter.Skip();
        }, label: "typewriter-tags");
        ReferenceImage.AssertLooksLike(shot.Image, "typewriter-tags");
    }
}
