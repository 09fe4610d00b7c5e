using Engine;

namespace DuzeRuv;

/// <summary>
/// The timing of one update step of a tween or of anything timed like one (the camera shake): the clock time and
/// the step of the current callback, a start delayed from the first step, and the wait until then.
/// </summary>
internal static class TweenClock
{
    /// <summary>
    /// Reads the clock for this callback and starts the timing on its first step; false while the start delay lasts.
    /// The first step moves nothing (its step is 0); a later one uses its whole step, not only the part after the start.
    /// </summary>
    public static bool Step(bool ignoreTimeScale, float delay, ref bool started, ref float startTime, out float step)
    {
        float time;
        if (ignoreTimeScale)
        {
            time = Clock.UnscaledTime;
            step = Clock.InFixedStep ? UnscaledFixedStep() : Clock.UnscaledDeltaTime;
        }
        else
        {
            time = Clock.Time;
            step = Clock.DeltaTime;
        }

        if (!started)
        {
            started = true;
            startTime = time + delay;
            step = 0f;
        }

        return time >= startTime;
    }

    // A physics step lasts the fixed step of scaled time; on the unscaled clock that is longer or shorter by the scale.
    private static float UnscaledFixedStep()
    {
        var scale = Clock.TimeScale;
        return scale > 0f ? Clock.FixedDeltaTime / scale : 0f;
    }
}
