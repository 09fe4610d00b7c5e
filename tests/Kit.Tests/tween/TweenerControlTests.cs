/*
 * Drives a RecordingTween through the calls a user makes (Play, PlayReverse, Toggle,
 * ResetToBeginning, Begin, Sample and the editor menu entries) and checks direction, factor,
 * samples and finished events. NewTween builds the tween and hooks its event to the shared
 * finished list, then the loop advances the clock in fixed frames. Many tests first run a tween to
 * its end, because the interesting rules concern what a finished or disabled tween does next.
 * Error cases are read from the captured log.
 */
using DuzeRuv;
using Engine;
using static DuzeRuv.TweenerEase;

namespace Kit.Tests.Tween;

/// <summary>Playing, toggling, restarting and Begin, with the finished event counted.</summary>
public class TweenerControlTests : IDisposable
{
    /// <summary>
    /// Exact in binary, so eight frames add up to exactly the default duration of one second.
    /// </summary>
    private const float Dt = 0.125f;

    private readonly EngineLoop loop = new();
    private readonly List<LogEntry> log = new();
    private readonly List<(SceneObject Go, object? Param)> finished = new();

    public TweenerControlTests() => Log.Subscribe(log.Add);

    public void Dispose() => Log.Unsubscribe(log.Add);

    /// <summary>
    /// The object is inactive while the fields are set, because activating it runs the enable
    /// handler, which already reads them and may sample the start.
    /// </summary>
    private RecordingTween NewTween(bool useEnable = true, float delay = 0f)
    {
        var go = new SceneObject("tween");
        go.SetActive(false);
        var tween = go.AddComponent<RecordingTween>()!;
        tween.useEnable = useEnable;
        tween.delay = delay;
        tween.onFinished = new Tweener.TweenerFinishedEvent();
        tween.onFinished.AddListener((g, p) => finished.Add((g, p)));
        go.SetActive(true);
        return tween;
    }

    [Fact]
    public void WithUseEnableAFinishedTweenStaysEnabledAndPlaysAgainWhenReEnabled()
    {
        var tween = NewTween();
        tween.Param = "token";
        // The factor reaches 1 on the eighth frame, but the finish is reported on the ninth, when
        // a step would pass the end; ten frames leave one spare.
        loop.Run(10, Dt);
        Assert.Equal([(tween.SceneObject, (object?)"token")], finished);
        Assert.True(tween.Enabled);

        // Playing the way it finished does nothing while it stays enabled.
        tween.Samples.Clear();
        tween.Play();
        loop.Run(3, Dt);
        Assert.Empty(tween.Samples);

        tween.Enabled = false;
        tween.Enabled = true;
        // Enabling alone has put the tween back to 0 and sampled it, before a frame has run.
        Assert.Equal((0f, false), (tween.LastValue, tween.Samples[^1].Finished));
        loop.Run(10, Dt);
        Assert.Equal(2, finished.Count);
        Assert.Equal((1f, true), (tween.LastValue, tween.Samples[^1].Finished));
        // Samples was cleared after the first play, so this counts the second finish alone.
        Assert.Equal(1, tween.FinishedSamples);
    }

    [Fact]
    public void WithoutUseEnableAFinishedTweenIsDisabledAndPlayReverseRunsItBack()
    {
        var tween = NewTween(useEnable: false);
        loop.Run(10, Dt);
        Assert.Single(finished);
        Assert.False(tween.Enabled);
        Assert.False(tween.Started);

        tween.PlayReverse();
        Assert.True(tween.Enabled);
        // Eight steps of 0.125 bring the factor from 1 down to exactly 0, which does not count as
        // finished; the ninth step tries to go below 0 and raises the event.
        loop.Run(8, Dt);
        Assert.Equal(0f, tween.LastValue);
        Assert.Single(finished);
        loop.Step(Dt);
        Assert.Equal(2, finished.Count);
        Assert.Equal((0f, true), (tween.LastValue, tween.Samples[^1].Finished));
        Assert.Equal(Direction.Reverse, tween.direction);
    }

    [Fact]
    public void WithoutUseEnablePlayAfterTheEndFinishesAgainOnceTheDelayHasPassed()
    {
        var tween = NewTween(useEnable: false, delay: 0.25f);
        // With two frames of delay the first move comes in frame 3, the factor reaches 1 in frame
        // 10 and the finish follows in frame 11.
        loop.Run(12, Dt);
        Assert.Single(finished);
        Assert.False(tween.Enabled);

        tween.Samples.Clear();
        tween.Play();
        Assert.True(tween.Enabled);
        Assert.Empty(tween.Samples);
        // Played between frames, the start time is the last frame's time plus the delay (two frames).
        loop.Step(Dt);
        Assert.Single(finished);
        Assert.Empty(tween.Samples);

        loop.Step(Dt);
        Assert.Equal(2, finished.Count);
        // The factor was still 1, so the first forward step passes the end and gives a single
        // finished sample instead of a replay from 0.
        Assert.Equal([(1f, true, Clock.FrameCount)], tween.Samples);
        Assert.False(tween.Enabled);
    }

    [Theory]
    [InlineData(true, 0f, Direction.Forward)]
    [InlineData(false, 0f, Direction.Forward)]
    [InlineData(true, 0.5f, Direction.Reverse)]
    [InlineData(false, 0.5f, Direction.Forward)]
    public void ToggleGoesForwardFromTheStartAndOtherwiseReverses(bool forward, float factor, Direction expected)
    {
        var tween = NewTween();
        // A zero-length frame starts the tween without moving its factor.
        loop.Step(0f);
        if (!forward)
        {
            tween.PlayReverse();
        }

        // Toggle picks the direction from this factor: at 0 it goes Forward whatever the direction
        // was, and at 0.5 it flips Forward to Reverse and Reverse to Forward.
        tween.tweenFactor = factor;
        tween.Enabled = false;
        var samples = tween.Samples.Count;

        tween.Toggle();
        Assert.Equal(expected, tween.direction);
        Assert.True(tween.Enabled);
        Assert.True(tween.Running);
        // Re-enabling restarts a one-shot tween from the end its new direction starts at, without a step.
        Assert.Equal(samples + 1, tween.Samples.Count);
        Assert.Equal(expected == Direction.Reverse ? 1f : 0f, tween.LastValue);
    }

    [Fact]
    public void ToggleOnAFinishedTweenRunsItBackFromTheEnd()
    {
        var tween = NewTween();
        loop.Run(10, Dt);
        tween.Toggle();
        Assert.Equal(Direction.Reverse, tween.direction);
        // The finished tween is still enabled, so Toggle does not restart it: four steps take the
        // factor from 1 to 0.5, four more to 0, and the last one finishes.
        loop.Run(4, Dt);
        Assert.Equal(0.5f, tween.tweenFactor);
        loop.Run(5, Dt);
        Assert.Equal(2, finished.Count);
        Assert.Equal(0f, tween.tweenFactor);
    }

    [Fact]
    public void ResetToBeginningSamplesTheStartOfTheCurrentDirection()
    {
        var tween = NewTween();
        loop.Run(10, Dt);
        tween.ResetToBeginning();
        Assert.Equal((0f, false), (tween.LastValue, tween.Samples[^1].Finished));
        Assert.True(tween.Running);
        // A reset also clears Started, so the tween goes through its start again on a later frame.
        Assert.False(tween.Started);

        tween.PlayReverse();
        tween.ResetToBeginning();
        Assert.Equal(1f, tween.tweenFactor);
        Assert.Equal(1f, tween.LastValue);
    }

    [Fact]
    public void BeginReusesTheComponentResetsItsTimingAndDropsItsListeners()
    {
        var tween = NewTween(useEnable: false);
        // These values differ from what Begin sets, so the asserts below can tell which fields it
        // resets and which it keeps.
        tween.loopStyle = LoopStyle.PingPong;
        tween.easeType = EaseType.OutBack;
        tween.animationCurve = null;
        tween.ignoreTimeScale = false;
        tween.useFixedUpdate = true;
        tween.Param = 7;
        tween.Enabled = false;
        var go = tween.SceneObject;

        var again = Tweener.Begin<RecordingTween>(go, 0.5f, 0.25f)!;

        Assert.Same(tween, again);
        Assert.Single(go.GetComponents<RecordingTween>());
        Assert.Null(again.onFinished);
        Assert.Equal((LoopStyle.Once, EaseType.Linear, 0.5f, 0.25f, true), (again.loopStyle, again.easeType, again.duration, again.delay, again.ignoreTimeScale));
        // useEnable, useFixedUpdate and the finish parameter survive Begin.
        Assert.Equal((false, true, (object?)7), (again.useEnable, again.useFixedUpdate, again.Param));
        // The rate is 1 / duration, so 0.5 s gives 2 per second.
        Assert.Equal((0f, 2f, true, false), (again.tweenFactor, again.amountPerDelta, again.Enabled, again.Started));
        Assert.Equal(0.5f, again.animationCurve!.Evaluate(0.5f), 5);

        // Back to frame updates; 1.25 s covers the 0.25 s delay and the 0.5 s of play.
        again.useFixedUpdate = false;
        loop.Run(10, Dt);
        Assert.Empty(finished);
        Assert.Equal(1, again.FinishedSamples);
    }

    [Fact]
    public void BeginAddsAMissingComponentAndRefusesAMissingObject()
    {
        var go = new SceneObject("empty");
        var tween = Tweener.Begin<RecordingTween>(go, 0f, 0f)!;
        Assert.Same(tween, go.GetComponent<RecordingTween>());
        // A zero duration gets this fixed rate instead of a division by zero.
        Assert.Equal(1000f, tween.amountPerDelta);

        Assert.Null(Tweener.Begin<RecordingTween>(null, 1f, 0f));
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.Contains("Begin"));
    }

    [Fact]
    public void SampleEasesTheClampedFactorOrUsesTheCurve()
    {
        var tween = NewTween();
        tween.easeType = EaseType.OutBack;
        // OutBack at 0.58 is about 1.10, so the eased value may pass 1; the limit applies to the
        // factor going in, as the next call shows with 2 treated as 1.
        tween.Sample(0.58f, false);
        Assert.True(tween.LastValue > 1.09f);
        tween.Sample(2f, false);
        Assert.Equal(1f, tween.LastValue, 5);

        tween.easeType = EaseType.None;
        // With EaseType.None the curve supplies the value, here 0.7 whatever the factor.
        tween.animationCurve = Curve.Constant(0f, 1f, 0.7f);
        tween.Sample(-3f, true);
        Assert.Equal((0.7f, true), (tween.LastValue, tween.Samples[^1].Finished));

        var count = tween.Samples.Count;
        // With neither ease nor curve there is no value to pass on, so Sample logs an error and
        // OnUpdate is not called.
        tween.animationCurve = null;
        tween.Sample(0.5f, false);
        Assert.Equal(count, tween.Samples.Count);
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.Contains("animationCurve"));
    }

    /// <summary>
    /// Menu label, then the tag RecordingTween writes for that operation, or null when the entry
    /// acts on playback.
    /// </summary>
    public static TheoryData<string, string?> MenuEntries => new()
    {
        { "Play", null },
        { "Reset To Beginning", null },
        { "Set 'From' to current value", "start" },
        { "Set 'To' to current value", "end" },
        { "Set current value to 'From'", "toStart" },
        { "Set current value to 'To'", "toEnd" },
    };

    [Theory]
    [MemberData(nameof(MenuEntries))]
    public void EditorMenuEntriesRunTheirOperations(string label, string? setCall)
    {
        // Exactly one public method may carry the label; a renamed or doubled menu entry fails
        // here.
        var method = Assert.Single(typeof(Tweener).GetMethods(), m => m.GetCustomAttributes(typeof(ContextMenuAttribute), false).Cast<ContextMenuAttribute>().Any(a => a.ItemName == label));
        Assert.Empty(method.GetParameters());

        var tween = NewTween();
        loop.Run(10, Dt);
        tween.Samples.Clear();
        method.Invoke(tween, null);
        if (setCall is not null)
        {
            Assert.Equal([setCall], tween.SetCalls);
        }
        else
        {
            // Play on a finished, enabled tween does not move; reset samples the start.
            Assert.Equal(label == "Play" ? 0 : 1, tween.Samples.Count);
        }
    }

    [Fact]
    public void AnEditorResetTakesBothEndsFromTheTargetOnlyBeforeTheStart()
    {
        var tween = NewTween();
        tween.OnEditorReset();
        Assert.Equal(["start", "end"], tween.SetCalls);
        // The first frame sets Started, after which the reset leaves both ends alone.
        loop.Step(Dt);
        tween.OnEditorReset();
        Assert.Equal(2, tween.SetCalls.Count);
    }
}
