/*
 * Restarts tweens and drives them step by step. Begin puts a component into a fresh forward
 * one-shot state and enables it; Start, then Update or FixedUpdate as useFixedUpdate selects, call
 * UpdateStep. That waits out the delay through TweenClock, advances mFactor, wraps, reflects or
 * finishes it by loop style, and passes it to Sample. Disabling clears mStarted, so the next step
 * takes a new start time.
 */
using Engine;

namespace DuzeRuv;

public abstract partial class Tweener
{
    /// <summary>
    /// Gets or adds the <typeparamref name="T"/> tween of <paramref name="go"/>, resets its timing and curve,
    /// drops its finished listeners and enables it.
    /// </summary>
    public static T? Begin<T>(SceneObject? go, float duration, float delay)
        where T : Tweener
    {
        if (!EngineObject.IsAlive(go))
        {
            Log.Error("Tweener.Begin: no scene object for " + typeof(T).Name);
            return null;
        }

        var tween = go!.GetComponent<T>() ?? go.AddComponent<T>();
        if (tween is null)
        {
            Log.Error("Tweener.Begin: could not add " + typeof(T).Name + " to " + go.Name);
            return null;
        }

        tween.mFactor = 0f;
        tween.mDuration = duration;
        tween.mStarted = false;
        tween.mEnabled = true;
        tween.duration = duration;
        tween.delay = delay;
        // Rate per second: a duration of 2 gives 0.5. Zero or less gives 1000, avoiding a division
        // by zero.
        tween.mAmountPerDelta = duration > 0f ? MathF.Abs(1f / duration) : 1000f;
        tween.loopStyle = LoopStyle.Once;
        tween.easeType = TweenerEase.EaseType.Linear;
        tween.animationCurve = Curve.RampZeroToOne();
        tween.onFinished = null;
        tween.ignoreTimeScale = true;
        tween.Enabled = true;
        return tween;
    }

    /// <summary>A one-shot tween with <see cref="useEnable"/> restarts from its start each time it is enabled.</summary>
    protected override void OnEnable()
    {
        if (useEnable && duration > 0f && loopStyle == LoopStyle.Once)
        {
            mStarted = false;
            mEnabled = true;
            // Reverse play starts at 1, so a negative rate has the whole range to run down.
            mFactor = amountPerDelta < 0f ? 1f : 0f;
            Sample(mFactor, false);
        }
    }

    protected override void Start() => UpdateStep();

    protected override void Update()
    {
        if (!useFixedUpdate)
        {
            UpdateStep();
        }
    }

    protected override void FixedUpdate()
    {
        if (useFixedUpdate)
        {
            UpdateStep();
        }
    }

    // Only the start time is forgotten: the delay runs again after re-enabling, the factor stays.
    protected override void OnDisable() => mStarted = false;

    private void UpdateStep()
    {
        if (loopStyle == LoopStyle.Once && !mEnabled)
        {
            return;
        }

        if (!TweenClock.Step(ignoreTimeScale, delay, ref mStarted, ref mStartTime, out var delta))
        {
            return;
        }

        // The rate is not used here: adding 1 completes the range even on the first step, whose
        // delta is 0.
        if (duration == 0f)
        {
            mFactor += 1f;
        }
        else
        {
            mFactor += amountPerDelta * delta;
        }

        if (loopStyle == LoopStyle.Loop)
        {
            if (mFactor > 1f)
            {
                // Keeps the overshoot so the cycle length holds: 1.25 becomes 0.25.
                mFactor -= MathF.Floor(mFactor);
            }
        }
        else if (loopStyle == LoopStyle.PingPong)
        {
            if (mFactor > 1f)
            {
                // Reflects the overshoot at the end: 1.2 becomes 0.8, now moving down.
                mFactor = 1f - (mFactor - MathF.Floor(mFactor));
                mAmountPerDelta = -mAmountPerDelta;
            }
            else if (mFactor < 0f)
            {
                mFactor = -mFactor;
                mFactor -= MathF.Floor(mFactor);
                mAmountPerDelta = -mAmountPerDelta;
            }
        }

        // The comparisons are strict: a factor of exactly 1 is sampled as unfinished, and the next
        // moving step finishes.
        if (loopStyle == LoopStyle.Once && (duration == 0f || mFactor > 1f || mFactor < 0f))
        {
            mFactor = Math.Clamp(mFactor, 0f, 1f);
            Sample(mFactor, true);
            if (!useEnable)
            {
                Enabled = false;
            }

            // Cleared before the listeners run, so one that restarts this tween is not undone
            // afterwards.
            mEnabled = false;
            onFinished?.Invoke(SceneObject, finishParam);
        }
        else
        {
            Sample(mFactor, false);
        }
    }
}
