/*
 * Pins down how a tween's factor follows the clock, frame by frame. NewTween applies a test's
 * settings before activation, the loop advances time by chosen amounts, and the recorded samples
 * and tweenFactor are compared with hand-computed values. Activation samples the start, the first
 * frame starts the tween and, without a delay, also moves it one step. Tests that need a known
 * factor therefore start the tween with a zero-length frame or clear the early samples first.
 */
using DuzeRuv;
using Engine;
using static DuzeRuv.TweenerEase;

namespace Kit.Tests.Tween;

/// <summary>How the factor moves with the clock: defaults, delay, time scale, wrapping, zero length, physics steps.</summary>
public class TweenerTimingTests
{
    // A step that is exact in binary, so eight frames land the factor exactly on 1.
    private const float Dt = 0.125f;

    private readonly EngineLoop loop = new();

    /// <summary>
    /// setUp runs while the object is inactive, so the enable handler sees the final settings; with
    /// null the defaults stay.
    /// </summary>
    private static RecordingTween NewTween(Action<RecordingTween>? setUp = null)
    {
        var go = new SceneObject("tween");
        go.SetActive(false);
        var tween = go.AddComponent<RecordingTween>()!;
        setUp?.Invoke(tween);
        go.SetActive(true);
        return tween;
    }

    [Fact]
    public void DefaultsPlayOnceLinearlyInOneUnscaledSecondFromTheFirstFrame()
    {
        var tween = NewTween();
        Assert.Equal((LoopStyle.Once, EaseType.Linear, 1f, 0f, true, true, false), (tween.loopStyle, tween.easeType, tween.duration, tween.delay, tween.ignoreTimeScale, tween.useEnable, tween.useFixedUpdate));
        Assert.Null(tween.onFinished);

        // Scaled time stands still; the default clock is the unscaled one.
        Clock.TimeScale = 0f;
        loop.Run(10, Dt);

        // Activation gives the sample in frame 0. Frame 1 gives two: the start value, then the
        // first step to 0.125.
        var expected = new List<(float, bool, long)> { (0f, false, 0), (0f, false, 1) };
        for (var frame = 1; frame <= 8; frame++)
        {
            expected.Add((frame * Dt, false, frame));
        }

        // Frame 8 lands on 1 without finishing, because the factor has to go past the end; frame 9
        // does, and is held at 1.
        expected.Add((1f, true, 9));
        Assert.Equal(expected, tween.Samples);
        Assert.True(tween.Enabled);
        Assert.False(tween.Running);
        Assert.Equal(1f, tween.tweenFactor);
    }

    [Theory]
    [InlineData(true, 0.5f, 0.5f)]
    [InlineData(false, 0.5f, 0.25f)]
    [InlineData(false, 0f, 0f)]
    [InlineData(true, 0f, 0.5f)]
    public void TheChosenClockDrivesTheFactor(bool ignoreTimeScale, float timeScale, float expectedAfterHalfASecond)
    {
        var tween = NewTween(t => t.ignoreTimeScale = ignoreTimeScale);
        Clock.TimeScale = timeScale;
        // This frame already moves the factor once, so with the three below it makes four steps or
        // 0.5 s, which is 0.25 s of scaled time at half speed.
        loop.Step(Dt);
        tween.Samples.Clear();
        loop.Run(3, Dt);
        Assert.Equal(expectedAfterHalfASecond, tween.tweenFactor, 5);
        // A stopped clock still gives a sample per frame, with an unchanged factor.
        Assert.Equal(3, tween.Samples.Count);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DelayWaitsOnTheChosenClockThenMovesAWholeStep(bool ignoreTimeScale)
    {
        var tween = NewTween(t =>
        {
            t.delay = 0.5f;
            t.ignoreTimeScale = ignoreTimeScale;
        });
        // At half speed the scaled clock needs twice the frames to cover the delay.
        Clock.TimeScale = 0.5f;
        // Unscaled frames count 0.125 s, so the 0.5 s delay takes 4 of them; scaled frames count
        // 0.0625 s, so it takes 8.
        var perFrame = ignoreTimeScale ? Dt : Dt * 0.5f;
        var waitingFrames = (int)(0.5f / perFrame);

        loop.Step(Dt);
        Assert.True(tween.Started);
        // The start hook may run inside the frame's first physics step, on that step's clock time.
        Assert.InRange(tween.StartTime, 0.5f, (ignoreTimeScale ? Clock.UnscaledTime : Clock.Time) + 0.5f);
        tween.Samples.Clear();

        loop.Run(waitingFrames - 1, Dt);
        Assert.Empty(tween.Samples);
        Assert.Equal(0f, tween.tweenFactor);

        loop.Step(Dt);
        // The frame that reaches the start time moves by its full length, not just by the time
        // past the delay.
        Assert.Equal(perFrame, Assert.Single(tween.Samples).Value);
    }

    [Fact]
    public void DisablingRunsTheDelayAgainButKeepsTheFactorWhenNotRestarted()
    {
        var tween = NewTween(t =>
        {
            t.delay = 0.25f;
            t.useEnable = false;
        });
        // The delay ends in frame 3, so frames 3 to 5 move the factor to 0.375.
        loop.Run(5, Dt);
        var factor = tween.tweenFactor;
        Assert.True(factor > 0f);

        tween.Enabled = false;
        Assert.False(tween.Started);
        tween.Enabled = true;
        tween.Samples.Clear();
        // The delay is counted anew from the next frame, so two frames pass without a sample and
        // the third moves the factor from 0.375 to 0.5.
        loop.Run(2, Dt);
        Assert.Equal(factor, tween.tweenFactor);
        Assert.Empty(tween.Samples);
        loop.Step(Dt);
        Assert.Equal(factor + Dt, tween.tweenFactor);
    }

    /// <summary>
    /// Columns: style, start factor, forward or not, step in seconds, expected factor and
    /// direction. Loop keeps the fraction, 0.3 + 2 = 2.3 giving 0.3. PingPong reflects and turns
    /// round: 0.7 + 0.5 = 1.2 gives 0.8 in Reverse, and 0.25 - 0.5 = -0.25 gives 0.25 going
    /// Forward. Landing exactly on 1 neither reflects nor turns.
    /// </summary>
    public static TheoryData<LoopStyle, float, bool, float, float, Direction> Wrapping => new()
    {
        { LoopStyle.Loop, 0.3f, true, 2f, 0.3f, Direction.Forward },
        { LoopStyle.PingPong, 0.7f, true, 0.5f, 0.8f, Direction.Reverse },
        { LoopStyle.PingPong, 0.25f, false, 0.5f, 0.25f, Direction.Forward },
        { LoopStyle.PingPong, 0.5f, true, 0.5f, 1f, Direction.Forward },
        // Reverse looping only wraps above 1: below 0 the factor keeps falling.
        { LoopStyle.Loop, 0.25f, false, 0.5f, -0.25f, Direction.Reverse },
    };

    [Theory]
    [MemberData(nameof(Wrapping))]
    public void LoopAndPingPongWrapTheFactor(LoopStyle style, float factor, bool forward, float step, float expected, Direction expectedDirection)
    {
        var tween = NewTween(t => t.loopStyle = style);
        if (!forward)
        {
            tween.PlayReverse();
        }

        // Uses up the start without moving, so the step below is applied to exactly the factor set
        // here.
        loop.Step(0f);
        tween.tweenFactor = factor;
        loop.Step(step);

        Assert.Equal(expected, tween.tweenFactor, 5);
        Assert.Equal(expectedDirection, tween.direction);
        // OnUpdate gets the factor limited to 0..1, so the -0.25 of the last row is sampled as 0.
        Assert.Equal(Math.Clamp(expected, 0f, 1f), tween.LastValue, 5);
    }

    [Theory]
    [InlineData(LoopStyle.Loop)]
    [InlineData(LoopStyle.PingPong)]
    public void RepeatingTweensNeverFinish(LoopStyle style)
    {
        var finished = 0;
        var tween = NewTween(t =>
        {
            t.loopStyle = style;
            t.onFinished = new Tweener.TweenerFinishedEvent();
            t.onFinished.AddListener((_, _) => finished++);
        });
        // Four seconds, about four lengths of the default duration, so the ends are passed several
        // times.
        loop.Run(40, 0.1f);
        Assert.Equal(0, finished);
        Assert.Equal(0, tween.FinishedSamples);
        Assert.True(tween.Running);
        Assert.InRange(tween.tweenFactor, 0f, 1f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ZeroDurationFinishesOnTheEndValueAtTheFirstUpdate(bool forward)
    {
        var finished = 0;
        var tween = NewTween(t =>
        {
            t.duration = 0f;
            t.onFinished = new Tweener.TweenerFinishedEvent();
            t.onFinished.AddListener((_, _) => finished++);
        });
        // The enable handler leaves zero-length tweens alone.
        Assert.Empty(tween.Samples);
        if (!forward)
        {
            // PlayReverse samples at once, and a zero-length tween finishes there on 1, the same
            // end value as when played forward.
            tween.PlayReverse();
            Assert.Equal((1f, true), (tween.LastValue, tween.Samples[^1].Finished));
        }
        else
        {
            loop.Step(Dt);
            Assert.Equal([(1f, true, 1L)], tween.Samples);
        }

        Assert.Equal(1, finished);
        // The rate is positive in both cases, even after PlayReverse.
        Assert.Equal(1000f, tween.amountPerDelta);
        loop.Run(3, Dt);
        // Further frames must not raise the event a second time.
        Assert.Equal(1, finished);
    }

    [Fact]
    public void FixedStepModeMovesOncePerPhysicsStepOnTheScaledClock()
    {
        var tween = NewTween(t =>
        {
            t.useFixedUpdate = true;
            t.ignoreTimeScale = false;
        });
        tween.Samples.Clear();

        // The tween starts on the frame's clock, before the frame's physics steps: those lie before its start time.
        loop.Step(0.1f);
        Assert.Single(tween.Samples);
        Assert.Equal(0f, tween.tweenFactor);

        loop.Run(2, 0.1f);
        // One start sample plus five physics steps of 0.02 s in each of the two 0.1 s frames; ten
        // steps move the factor by 0.2.
        Assert.Equal(11, tween.Samples.Count);
        Assert.Equal(0.2f, tween.tweenFactor, 5);
        var values = tween.Samples.Select(s => s.Value).ToArray();
        Assert.Equal(0f, values[0]);
        for (var i = 1; i < values.Length; i++)
        {
            Assert.Equal(Clock.FixedDeltaTime, values[i] - values[i - 1], 5);
        }
    }

    [Fact]
    public void FixedStepModeOnTheUnscaledClockFollowsUnscaledTime()
    {
        var tween = NewTween(t => t.useFixedUpdate = true);
        Clock.TimeScale = 0.5f;

        // Two frames of 0.1 s cover five physics steps of scaled time; each lasts 0.04 unscaled seconds.
        loop.Run(2, 0.1f);
        Assert.Equal(0.2f, tween.tweenFactor, 4);

        // The physics-step tween gains another 0.2 while this per-frame one goes from 0 to 0.2, so
        // both modes keep the same pace on the unscaled clock.
        var frameMode = NewTween();
        loop.Run(2, 0.1f);
        Assert.Equal(0.4f, tween.tweenFactor, 4);
        Assert.Equal(0.2f, frameMode.tweenFactor, 4);
    }

    [Fact]
    public void ADurationChangeTakesEffectAtTheNextReadAndKeepsTheDirection()
    {
        var tween = NewTween();
        tween.PlayReverse();
        Assert.Equal(-1f, tween.amountPerDelta);
        tween.duration = 0.5f;
        Assert.Equal(-2f, tween.amountPerDelta);
        Assert.Equal(Direction.Reverse, tween.direction);
        // The rate is 1 over the size of the duration, signed by the direction: 1 / 0.25 = 4,
        // negative because the tween still runs in reverse. A negative duration does not flip it.
        tween.duration = -0.25f;
        Assert.Equal(-4f, tween.amountPerDelta);
    }
}
