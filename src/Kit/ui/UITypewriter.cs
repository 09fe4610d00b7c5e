using Engine;
using Engine.UI;

namespace DuzeRuv.DERIZed;

/// <summary>
/// Reveals the characters of the rich-text label on its object one after another: so many per second, with a
/// longer pause after punctuation, on scaled or unscaled time as the tweens have it. It counts visible
/// characters, never source characters, so a tag is never cut in half. A click shows the rest at once; the
/// finished event fires once per text when everything shows.
/// </summary>
[AddComponentMenu("DuzeRuv/UI/Typewriter")]
[RequireComponent(typeof(RichText))]
[DisallowMultipleComponent]
public class UITypewriter : DERIZedBehaviour, IPointerClickHandler
{
    /// <summary>Characters shown per second.</summary>
    [ValueRange(0.1f, 1000f)]
    public float charactersPerSecond = 30f;

    /// <summary>Extra wait after a sentence ends (. ! ? and their full-width forms, the ellipsis).</summary>
    [ValueRange(0f, 10f)]
    public float sentencePause = 0.3f;

    /// <summary>Extra wait after a comma, semicolon, colon or dash.</summary>
    [ValueRange(0f, 10f)]
    public float commaPause = 0.12f;

    /// <summary>True: real time, so the text keeps typing while the game is paused (the tweens' rule).</summary>
    public bool ignoreTimeScale = true;

    /// <summary>Start typing when enabled.</summary>
    public bool playOnEnable = true;

    /// <summary>A click on the label shows the rest at once.</summary>
    public bool skipOnClick = true;

    public UITypewriterEvent onFinished = new();

    private RichText? label;
    private float clock;
    private float due;
    private int shown;
    private bool playing;
    private bool finished;

    /// <summary>Visible characters shown now.</summary>
    public int ShownCharacters => shown;

    /// <summary>Visible characters of the whole text.</summary>
    public int TotalCharacters => Label.VisibleText.Length;

    public bool IsPlaying => playing;

    public bool IsFinished => finished;

    private RichText Label => label ??= SceneObject.GetComponent<RichText>()!;

    /// <summary>Sets the label's text and types it from the start.</summary>
    public void Play(string text)
    {
        Label.Content = text;
        Restart();
    }

    /// <summary>Types the current text again from the start.</summary>
    [ContextMenu("Play")]
    public void Restart()
    {
        shown = 0;
        clock = 0f;
        due = Interval;
        playing = true;
        finished = false;
        Label.MaxVisibleCharacters = 0;
        if (TotalCharacters == 0)
        {
            Finish();
        }
    }

    /// <summary>Shows the whole text now and raises the finished event if it had not been.</summary>
    [ContextMenu("Skip")]
    public void Skip()
    {
        if (!playing)
        {
            return;
        }

        shown = TotalCharacters;
        Finish();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (skipOnClick)
        {
            Skip();
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (playOnEnable)
        {
            Restart();
        }
    }

    protected override void Update()
    {
        if (!playing)
        {
            return;
        }

        clock += ignoreTimeScale ? Clock.UnscaledDeltaTime : Clock.DeltaTime;
        var text = Label.VisibleText;
        while (playing && clock >= due)
        {
            shown++;
            if (shown >= text.Length)
            {
                Finish();
                return;
            }

            due += Interval + Pause(text[shown - 1]);
        }

        Label.MaxVisibleCharacters = shown;
    }

    private float Interval => 1f / Math.Max(0.1f, charactersPerSecond);

    private float Pause(char c) => c switch
    {
        '.' or '!' or '?' or '…' or '。' or '！' or '？' => sentencePause,
        ',' or ';' or ':' or '—' or '，' or '；' or '：' => commaPause,
        _ => 0f,
    };

    private void Finish()
    {
        playing = false;
        Label.MaxVisibleCharacters = -1;
        shown = TotalCharacters;
        if (!finished)
        {
            finished = true;
            onFinished.Invoke(SceneObject);
        }
    }
}
