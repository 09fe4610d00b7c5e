using DuzeRuv.DERIZed;
using DuzeRuv.Demos;
using Engine;
using Engine.Demos;
using Engine.UI;

namespace Kit.Tests.UI;

public sealed class UITypewriterTests : IDisposable
{
    private readonly EngineLoop loop = new();
    private readonly List<SceneObject> finished = new();

    public void Dispose() => Clock.TimeScale = 1f;

    private UITypewriter Make(string text, float perSecond = 10f, float sentence = 0f, float comma = 0f, bool unscaled = true)
    {
        var root = DemoKit.Canvas().Transform;
        var label = DemoKit.TextBlock(root, new Vector2(600, 300), Vector2.Zero, 30, Color.White);
        label.SceneObject.SetActive(false);
        var t = label.SceneObject.AddComponent<UITypewriter>()!;
        t.charactersPerSecond = perSecond;
        t.sentencePause = sentence;
        t.commaPause = comma;
        t.ignoreTimeScale = unscaled;
        t.onFinished.AddListener(finished.Add);
        label.Content = text;
        label.SceneObject.SetActive(true);
        return t;
    }

    /// <summary>Frames of 0.05 s until everything shows, with the characters shown after each frame.</summary>
    private List<int> Run(UITypewriter t, int maxFrames = 400)
    {
        var shown = new List<int>();
        for (var i = 0; i < maxFrames && !t.IsFinished; i++)
        {
            loop.Step(0.05f);
            shown.Add(t.ShownCharacters);
        }

        return shown;
    }

    [Theory]
    [InlineData("abcdef", 10f, 0f, 0f, 12)] // 6 characters at 10 per second: 0.6 s
    [InlineData("abcdef", 20f, 0f, 0f, 6)]
    [InlineData("ab.cd,ef", 10f, 0.5f, 0.2f, 30)] // 0.8 s plus 0.5 after "." and 0.2 after ","
    [InlineData("<b>ab</b><color=red>cd</color>", 10f, 0f, 0f, 8)] // tags take no time
    public void CharactersComeAtTheirRateWithPunctuationPauses(string text, float perSecond, float sentence, float comma, int frames)
    {
        var t = Make(text, perSecond, sentence, comma);
        var shown = Run(t);
        Assert.True(t.IsFinished);
        Assert.InRange(shown.Count, frames - 1, frames + 1);
        Assert.Equal(shown.OrderBy(x => x), shown);
        Assert.Single(finished);
    }

    [Theory]
    [InlineData(true, 12)]
    [InlineData(false, 24)]
    public void UnscaledTypesOnRealTimeAndScaledFollowsTheTimeScale(bool unscaled, int frames)
    {
        Clock.TimeScale = 0.5f;
        var shown = Run(Make("abcdef", unscaled: unscaled));
        Assert.InRange(shown.Count, frames - 1, frames + 1);
    }

    [Fact]
    public void TheLabelShowsAPrefixOfTheVisibleTextSoATagIsNeverCut()
    {
        var t = Make("x<color=#FF0000>red</color><b>!</b>", perSecond: 20f);
        var label = t.SceneObject.GetComponent<RichText>()!;
        loop.Step(0.1f);
        loop.Step(0.07f);
        Assert.Equal(3, label.MaxVisibleCharacters);
        Assert.Equal("xred!", label.VisibleText);
        Assert.Equal(new Color32(255, 0, 0, 255), label.Mesh.Vertices[4].color);

        // Hidden characters are empty quads: the third shown one has size, the fourth has none.
        var v = label.Mesh.Vertices;
        Assert.NotEqual(v[8].position, v[10].position);
        Assert.Equal(v[12].position, v[14].position);
    }

    [Fact]
    public void AClickShowsTheRestAtOnceAndTheFinishedEventFiresOnce()
    {
        var t = Make("a long line of text", perSecond: 5f);
        loop.Step(0.25f);
        t.OnPointerClick(new PointerEventData(EventSystem.Current));
        Assert.True(t.IsFinished);
        Assert.Equal(t.TotalCharacters, t.ShownCharacters);
        Assert.Equal(-1, t.SceneObject.GetComponent<RichText>()!.MaxVisibleCharacters);
        t.Skip();
        loop.Step(1f);
        Assert.Single(finished);

        t.Play("again");
        Assert.Equal(0, t.ShownCharacters);
        Run(t);
        Assert.Equal(2, finished.Count);
    }

    [Fact]
    public void TheDemoTypesItsLineSkipsOnClickAndKeepsTypingWhileTheGameIsPaused()
    {
        var demo = new UITypewriterDemo();
        demo.Build();
        loop.Step(0.016f);
        SceneObject.Find("Button Pause game")!.GetComponent<Button>()!.OnClick.Invoke();
        Assert.Equal(0f, Clock.TimeScale);
        for (var i = 0; i < 20; i++)
        {
            loop.Step(0.05f);
        }

        Assert.InRange(demo.Typewriter.ShownCharacters, 15, 30);
        Assert.Contains("characters", demo.Status.Content, StringComparison.Ordinal);
        demo.Typewriter.OnPointerClick(new PointerEventData(EventSystem.Current));
        loop.Step(0.016f);
        Assert.Contains("finished events: 1", demo.Status.Content, StringComparison.Ordinal);
    }
}
