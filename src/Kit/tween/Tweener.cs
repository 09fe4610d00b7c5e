using Engine;
using static DuzeRuv.TweenerEase;

namespace DuzeRuv;

/// <summary>
/// Base of every tween: delay, duration, direction, loop style and a progress factor advanced each frame
/// (or physics step), mapped through an easing or keyframed curve; subclasses say what a sample means.
/// </summary>
public abstract partial class Tweener : DuzeRuvBehaviour
{
    // The settings have their own inspector, so the default one does not show them.
    [HideInInspector]
    public LoopStyle loopStyle = LoopStyle.Once;

    [HideInInspector]
    public EaseType easeType = EaseType.Linear;

    [HideInInspector]
    public Curve? animationCurve = Curve.RampZeroToOne();

    [HideInInspector]
    public float duration = 1f;

    [HideInInspector]
    public float delay;

    [HideInInspector]
    public bool ignoreTimeScale = true;

    [HideInInspector]
    public bool useEnable = true;

    [HideInInspector]
    public bool useFixedUpdate;

    [HideInInspector]
    public TweenerFinishedEvent? onFinished;

    protected object? finishParam;

    protected bool mStarted;

    protected bool mEnabled = true;

    protected float mStartTime;

    protected float mDuration;

    protected float mAmountPerDelta = 1000f;

    protected float mFactor;

    /// <summary>Factor change per second, its sign the direction; recomputed only when the duration changed.</summary>
    public float amountPerDelta
    {
        get
        {
            if (duration == 0f)
            {
                return 1000f;
            }

            if (mDuration != duration)
            {
                mDuration = duration;
                mAmountPerDelta = MathF.Abs(1f / duration) * (mAmountPerDelta < 0f ? -1f : 1f);
            }

            return mAmountPerDelta;
        }
    }

    /// <summary>Progress from 0 (start value) to 1 (end value); writing clamps and does not sample.</summary>
    public float tweenFactor
    {
        get => mFactor;
        set => mFactor = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The way the tween plays now; never <see cref="Direction.Toggle"/>.</summary>
    public Direction direction => amountPerDelta < 0f ? Direction.Reverse : Direction.Forward;

    // A tween begun with no duration lands on its end value at once and stays off.
    internal void FinishIfInstant(float duration)
    {
        if (duration <= 0f)
        {
            Sample(1f, true);
            Enabled = false;
        }
    }

    /// <summary>Applies the curve to the clamped factor and hands the result to <see cref="OnUpdate"/>.</summary>
    public void Sample(float factor, bool isFinished)
    {
        var f = Math.Clamp(factor, 0f, 1f);
        float value;
        if (easeType != EaseType.None)
        {
            value = EaseManager.EasingFromType(0f, 1f, f, easeType);
        }
        else if (animationCurve is not null)
        {
            value = animationCurve.Evaluate(f);
        }
        else
        {
            Log.Error("Tweener: easeType None needs an animationCurve on " + Name);
            return;
        }

        OnUpdate(value, isFinished);
    }

    /// <summary>Applies one sampled value; the value may leave [0, 1] for overshooting or custom curves.</summary>
    protected abstract void OnUpdate(float factor, bool isFinished);

    /// <summary>Plays forward.</summary>
    [ContextMenu("Play")]
    public void Play() => Play(true);

    /// <summary>Plays forward.</summary>
    public void PlayForward() => Play(true);

    /// <summary>Plays in reverse.</summary>
    public void PlayReverse() => Play(false);

    /// <summary>
    /// Sets the direction and runs one update step at once. Only a disabled component is restarted, so a
    /// finished one-shot tween that stayed enabled does not move until it is reset or toggled.
    /// </summary>
    public virtual void Play(bool forward)
    {
        var amount = MathF.Abs(amountPerDelta);
        mAmountPerDelta = forward ? amount : -amount;
        if (!Enabled)
        {
            Enabled = true;
            mStarted = false;
            mEnabled = true;
        }

        UpdateStep();
    }

    /// <summary>Back to the end the tween starts from in its current direction, sampled there.</summary>
    [ContextMenu("Reset To Beginning")]
    public void ResetToBeginning()
    {
        mStarted = false;
        mEnabled = true;
        mFactor = amountPerDelta < 0f ? 1f : 0f;
        Sample(mFactor, false);
    }

    /// <summary>Plays back from where the tween is (forward from the start); moves from the next update.</summary>
    public void Toggle()
    {
        mAmountPerDelta = mFactor > 0f ? -amountPerDelta : MathF.Abs(amountPerDelta);
        Enabled = true;
        mEnabled = true;
    }

    /// <summary>Stores the target's current value as the start value.</summary>
    [ContextMenu("Set 'From' to current value")]
    public virtual void SetStartToCurrentValue()
    {
    }

    /// <summary>Stores the target's current value as the end value.</summary>
    [ContextMenu("Set 'To' to current value")]
    public virtual void SetEndToCurrentValue()
    {
    }

    /// <summary>Applies the start value to the target.</summary>
    [ContextMenu("Set current value to 'From'")]
    public virtual void SetCurrentValueToStart()
    {
    }

    /// <summary>Applies the end value to the target.</summary>
    [ContextMenu("Set current value to 'To'")]
    public virtual void SetCurrentValueToEnd()
    {
    }

    /// <summary>Run by the editor when the component is added or reset there: both ends take the current value.</summary>
    public void OnEditorReset()
    {
        if (!mStarted)
        {
            SetStartToCurrentValue();
            SetEndToCurrentValue();
        }
    }
}
