/*
 * Tests the rich text parser, which splits a source string into visible text and one style per
 * visible character. The local Parse helper runs it with default colour and size and checks that
 * both results have the same length, so tests can index styles by visible position. The cases
 * cover tag removal, malformed tags kept as typed, nesting, relative sizes, alpha and overlong
 * tags.
 */
using System.Text;
using Engine;
using Engine.UI;

namespace Engine.Tests.UI;

public class RichTextMarkupTests
{
    private static readonly Color32 White = new(255, 255, 255, 255);

    /// <summary>
    /// The colour is nullable because a Color32 cannot be a constant default value; null means
    /// white.
    /// </summary>
    private static (string Visible, List<CharStyle> Styles) Parse(string source, Color32? color = null, float size = 20f)
    {
        var visible = new StringBuilder();
        var styles = new List<CharStyle>();
        TextMarkup.Parse(source, color ?? White, size, visible, styles);
        Assert.Equal(visible.Length, styles.Count);
        return (visible.ToString(), styles);
    }

    /// <summary>
    /// In "&lt;&lt;b&gt;&gt;" the first bracket starts no tag and stays, "&lt;b&gt;" is taken out,
    /// and the last bracket stays, which leaves "&lt;&gt;". An unclosed noparse runs to the end of
    /// the source.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<b>bold</b> and <i>it</i>", "bold and it")]
    [InlineData("a<br>b<BR>c", "a\nb\nc")]
    [InlineData("<color=#FF0000>red</color><color=blue>blue</color>", "redblue")]
    [InlineData("<size=40>big</size><size=50%>small</size>", "bigsmall")]
    [InlineData("<noparse><b>kept</b></noparse><b>x</b>", "<b>kept</b>x")]
    [InlineData("<noparse>to the end <i>", "to the end <i>")]
    // Broken and unknown tags stay as typed.
    [InlineData("<wave>hi</wave>", "<wave>hi</wave>")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("1 <2 and <b", "1 <2 and <b")]
    [InlineData("</b>closed first", "</b>closed first")]
    [InlineData("<color=#GG0000>x</color>", "<color=#GG0000>x</color>")]
    [InlineData("<color=#FF00>x", "<color=#FF00>x")]
    [InlineData("<size=-3>x<size=abc>", "<size=-3>x<size=abc>")]
    [InlineData("<alpha=#8>x", "<alpha=#8>x")]
    [InlineData("<<b>>", "<>")]
    [InlineData("</noparse>", "</noparse>")]
    public void TagsLeaveTheVisibleTextAndAnythingElseStaysAsTyped(string source, string visible) =>
        Assert.Equal(visible, Parse(source).Visible);

    [Fact]
    public void TagsNestAndCloseInAnyOrderEachKindEndingItsLatestOpenTag()
    {
        // Closing b while i is still open ends only bold, so "c" is italic alone.
        var (visible, s) = Parse("<b>a<i>b</b>c</i>d<color=#00FF0080>e<color=red>f</color>g</color>h");
        Assert.Equal("abcdefgh", visible);
        Assert.Equal(new[] { true, true, false, false, false, false, false, false }, s.Select(x => x.Bold));
        Assert.Equal(new[] { false, true, true, false, false, false, false, false }, s.Select(x => x.Italic));
        Assert.Equal(new Color32(0, 255, 0, 128), s[4].Color);
        Assert.Equal(new Color32(255, 0, 0, 255), s[5].Color);
        // Closing the inner colour brings back the outer green, whose hex alpha 80 is 128.
        Assert.Equal(new Color32(0, 255, 0, 128), s[6].Color);
        Assert.Equal(White, s[7].Color);
    }

    [Fact]
    public void SizesArePixelsOrSharesOfTheSizeAroundThemAndAlphaScalesWithTheLabel()
    {
        var (_, s) = Parse("a<size=30>b<size=50%>c</size>d</size>e<alpha=#80>f<u>g</u><s>h</s></alpha>i", new Color32(10, 20, 30, 128), 20f);
        // A percentage refers to the enclosing size, so 50% inside 30 is 15, not half of the
        // label's 20.
        Assert.Equal(new[] { 20f, 30f, 15f, 30f, 20f, 20f, 20f, 20f, 20f }, s.Select(x => x.Size));
        // The tag's alpha multiplies the label's: 128 * 128 / 255 is about 64.
        Assert.Equal(new byte[] { 128, 128, 128, 128, 128, 64, 64, 64, 128 }, s.Select(x => x.Color.a));
        Assert.Equal(new Color32(10, 20, 30, 64), s[5].Color);
        Assert.True(s[6].Underline && !s[6].Strikethrough && s[7].Strikethrough && !s[8].Underline);
    }

    [Fact]
    public void ATagLongerThanTheLimitIsTextSoALongRunOfBracketsIsReadInOnePass()
    {
        // The value alone is as long as the limit, so the whole tag exceeds it and stays text.
        var longTag = "<color=" + new string('a', TextMarkup.MaxTagLength) + ">";
        Assert.Equal(longTag + "x", Parse(longTag + "x").Visible);
        // Many openings without a closing bracket: none may be taken as a tag, and the 40000
        // characters come back unchanged.
        var brackets = string.Concat(Enumerable.Repeat("<b", 20000));
        Assert.Equal(brackets, Parse(brackets).Visible);
    }
}
