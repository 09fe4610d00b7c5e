/*
 * Checks that UIInputField drops or replaces unwanted characters as they are typed, and that
 * GetText masks surrogates in text the field already holds. Field builds a selected input field on
 * a demo canvas; Type then feeds characters through the static Input and steps the engine loop so
 * that the field takes them in. Selection also goes through a static, EventSystem.Current, so a
 * field must be selected before text is fed to it.
 */
using DuzeRuv.DERIZed;
using DuzeRuv.Demos;
using Engine;
using Engine.Demos;
using Engine.UI;

namespace Kit.Tests.UI;

public class UIInputFieldTests
{
    private readonly EngineLoop loop = new();

    private UIInputField Field()
    {
        var canvas = DemoKit.Canvas();
        var box = DemoKit.Add<Image>(canvas.Transform, "field", new Vector2(300, 60), Vector2.Zero);
        var field = box.SceneObject.AddComponent<UIInputField>()!;
        loop.Step(0.016f);
        EventSystem.Current.SetSelectedObject(box.SceneObject);
        return field;
    }

    /// <summary>
    /// Returns the whole content after the step, not just what this call added.
    /// </summary>
    private string Type(UIInputField field, string typed)
    {
        Input.FeedText(typed);
        loop.Step(0.016f);
        return field.Text;
    }

    /// <summary>
    /// The cases sit on range edges: U+1F30 and U+1F70 go while their neighbours U+1F2F and U+1F71
    /// stay. U+1F600 is two UTF-16 units, and both must go.
    /// </summary>
    [Theory]
    [InlineData("A", "A")]
    [InlineData("\u2600", "")]
    [InlineData("a\U0001F600b", "ab")]
    [InlineData("\u1F2F\u1F30\u1F50\u1F70\u1F71", "\u1F2F\u1F71")]
    [InlineData("\u2702\u27B0\u27FF\u2800\u2A00\u2B00\u2BFF\u2C00", "\u2800\u2A00\u2C00")]
    [InlineData("\u20FF\u2100\u21FF\u2200\u22FF\u2300", "\u20FF\u2200\u22FF")]
    [InlineData("\u2D05\u2D06\u2D07\u3030\u3031", "\u2D05\u2D07\u3031")]
    [InlineData("\u4F60\u597D Привет", "\u4F60\u597D Привет")]
    public void TheDefaultPatternsDropPictographsAndKeepText(string typed, string expected)
    {
        var field = Field();

        Assert.Equal(expected, Type(field, typed));
        Assert.Equal(12, field.patterns.Count);
    }

    [Theory]
    [InlineData("clean")]
    [InlineData("clear")]
    public void AnEmptiedListLetsEveryCharacterThrough(string how)
    {
        var field = Field();
        if (how == "clean")
        {
            field.CleanPatterns();
        }
        else
        {
            // The typed "a" still comes through below, so the argument must not end up as an
            // active pattern.
            field.ClearPatterns("[a]");
        }

        Assert.Equal("a\u2600\U0001F600", Type(field, "a\u2600\U0001F600"));
    }

    [Fact]
    public void AReplacementShowsInPlaceAndAddedPatternsJoinTheEnd()
    {
        var field = Field();
        field.replace = '*';
        field.AddPattern("[0-9]");
        field.AddPatterns("x");

        // The emoji gives two stars, one per surrogate; 7, x and U+2600 give one each.
        Assert.Equal("a**b*c**", Type(field, "a\U0001F600b7cx\u2600"));
        Assert.Equal(new[] { "[0-9]", "x" }, field.patterns.Skip(12));
    }

    [Fact]
    public void TheFilterReplacesAnEarlierValidator()
    {
        var canvas = DemoKit.Canvas();
        var so = new SceneObject("field", typeof(RectTransform));
        so.Transform.SetParent(canvas.Transform, false);
        // Kept inactive so that the validator is in place before the field is first enabled. Had
        // it survived activation, the text would be "ZZ".
        so.SetActive(false);
        var field = so.AddComponent<UIInputField>()!;
        field.ValidateInput = (t, i, c) => 'Z';
        so.SetActive(true);
        EventSystem.Current.SetSelectedObject(so);

        Assert.Equal("q", Type(field, "q\u2600"));
    }

    [Theory]
    [InlineData("a\U0001F600b", "*", "a**b")]
    [InlineData("plain", "*", "plain")]
    [InlineData("\U0001F600", "<>", "<><>")]
    [InlineData("", "*", "")]
    public void GetTextMasksEachSurrogateAndRemembersTheResult(string text, string rep, string expected)
    {
        var field = Field();
        field.repChar = rep;
        // Text set from code bypasses the typing filter, so the emoji stays in Text and only
        // GetText masks it.
        field.Text = text;

        Assert.Equal(expected, field.GetText());
        Assert.Equal(expected, field.result);
        Assert.Equal(text, field.Text);
    }

    [Fact]
    public void AnInvalidPatternFailsOnTheFirstTypedCharacter()
    {
        var field = Field();
        field.CleanPatterns();
        // Adding the unclosed bracket must not throw; the failure surfaces while a character is
        // handled, and is logged rather than thrown out of the step.
        field.AddPattern("[");
        var errors = new List<LogEntry>();
        Log.Subscribe(errors.Add);
        try
        {
            Type(field, "a");
        }
        finally
        {
            Log.Unsubscribe(errors.Add);
        }

        Assert.Equal(string.Empty, field.Text);
        Assert.NotEmpty(errors);
    }

    [Fact]
    public void TheDemoFieldRefusesEmojiAndShowsTheMaskedText()
    {
        var demo = new InputFieldFilterDemo();
        demo.Build();
        loop.Step(0.016f);

        Assert.Equal("Masked: Hi ** there", demo.Masked!.Content);
        Assert.False(demo.Field!.IsFocused);
        EventSystem.Current.SetSelectedObject(demo.Field.SceneObject);
        // U+2764 falls to the default patterns, so just the exclamation mark reaches the text and
        // the masked label.
        Input.FeedText("!\u2764");
        loop.Step(0.016f);

        Assert.Equal(InputFieldFilterDemo.StartText + "!", demo.Field!.Text);
        Assert.Equal("Masked: Hi ** there!", demo.Masked.Content);
    }
}
