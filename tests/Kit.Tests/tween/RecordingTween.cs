/*
 * Stands in for a real tween in the tests: it stores the samples passed to OnUpdate and a tag for
 * each set operation, and exposes inherited state so timing can be checked without a visible
 * target.
 */
using DuzeRuv;
using Engine;

namespace Kit.Tests.Tween;

/// <summary>A tween whose target is a list: every sample is recorded with the frame it came in.</summary>
public sealed class RecordingTween : Tweener
{
    public readonly List<(float Value, bool Finished, long Frame)> Samples = new();

    public readonly List<string> SetCalls = new();

    public int FinishedSamples => Samples.Count(s => s.Finished);

    /// <summary>
    /// Throws when nothing has been sampled, for instance right after Samples.Clear().
    /// </summary>
    public float LastValue => Samples[^1].Value;

    public bool Started => mStarted;

    /// <summary>
    /// Differs from Enabled: a tween that finished with useEnable set stays Enabled while this
    /// turns false.
    /// </summary>
    public bool Running => mEnabled;

    public float StartTime => mStartTime;

    public float RawFactor
    {
        get => mFactor;
        set => mFactor = value;
    }

    public object? Param
    {
        get => finishParam;
        set => finishParam = value;
    }

    protected override void OnUpdate(float factor, bool isFinished) => Samples.Add((factor, isFinished, Clock.FrameCount));

    public override void SetStartToCurrentValue() => SetCalls.Add("start");

    public override void SetEndToCurrentValue() => SetCalls.Add("end");

    public override void SetCurrentValueToStart() => SetCalls.Add("toStart");

    public override void SetCurrentValueToEnd() => SetCalls.Add("toEnd");
}
