/*
 * Advances the shake by one step, from Update or FixedUpdate as useFixedUpdate says, and once from
 * Start, which first caches the camera's pose, push direction and noise offset. UpdateStep waits
 * for the clock, restarts a finished loop and lets Shake move and turn the camera. When mElapsed
 * reaches duration, the same call puts the cached pose back.
 */
using Engine;
using static DuzeRuv.TweenerEase;

namespace DuzeRuv.VFXKit;

public partial class VFXCameraShake
{
    /// <summary>
    /// The dot is the cosine of half the angle between two rotations, so turns under about 0.16
    /// degrees count as none.
    /// </summary>
    private const float TurnedDot = 0.999999f;

    private void UpdateStep()
    {
        if (!mEnabled)
        {
            return;
        }

        if (cacheTransform is not { } cam)
        {
            Log.Error("VFXCameraShake: no camera to shake for " + Name);
            return;
        }

        if (!TweenClock.Step(ignoreTimeScale, delay, ref mStarted, ref mStartTime, out var step))
        {
            return;
        }

        if (loopStyle == LoopStyle.Loop && mElapsed >= duration)
        {
            ResetCycle();
        }

        if (mElapsed < duration && !Shake(cam, step))
        {
            return;
        }

        if (duration == 0f || mElapsed >= duration)
        {
            if (loopStyle == LoopStyle.Once)
            {
                if (!useEnable)
                {
                    Enabled = false;
                }

                mEnabled = false;
            }

            // Shake adds its pushes onto the position, so the drift they leave is undone here.
            cam.Position = mCachePosition;
            cam.Rotation = Quaternion.Euler(mCacheLocalAngle);
        }
    }

    // One step of shaking; false when there is no envelope to follow.
    private bool Shake(Transform cam, float step)
    {
        mElapsed += step;

        // On the last step of a cycle t can pass 1: the envelope is read a little beyond its end.
        var t = mElapsed / duration;
        float e;
        if (easeType != EaseType.None)
        {
            e = EaseManager.EasingFromType(0f, 1f, t, easeType) * mDistanceDamper;
        }
        else if (animationCurve is not null)
        {
            e = animationCurve.Evaluate(t);
        }
        else
        {
            Log.Error("VFXCameraShake: easeType None needs an animationCurve on " + Name);
            return false;
        }

        // The phase advances with the envelope too: at e = 0.5 the swing runs at half speed.
        mTime += step * e;
        var s = MathF.Sin(mTime * speed);
        cam.Position += mDirection * step * s * e * magnitude * -0.5f;

        // At speed 50 a cycle crosses 5 units of noise, whatever its duration.
        var u = mRandomStart + (t * speed / 10f);
        var alpha = Mathx.PerlinNoise(u, 0f);
        var beta = Mathx.PerlinNoise(u + 1000f, u + 1000f);
        var gamma = Mathx.PerlinNoise(0f, u);

        // A rotation other than the one written last means something else turned the camera: that becomes the base.
        if (!(Quaternion.Dot(cam.Rotation, Quaternion.Euler(mCacheLocalAngle + mOldAngle)) > TurnedDot))
        {
            mCacheLocalAngle = cam.EulerAngles;
        }

        var a = magnitude * e * s;
        // Noise of 0.5 gives factors 0.5, 0.3 and 0.3, so the jitter is off centre before a scales
        // it.
        mOldAngle = new Vector3(
            ((2f * beta) - 1f + 0.5f) * a * rotationDamper,
            ((2f * alpha) - 1f + 0.3f) * a * rotationDamper,
            ((2f * gamma) - 1f + 0.3f) * a * rotationDamper);
        cam.Rotation = Quaternion.Euler(mCacheLocalAngle + mOldAngle);
        return true;
    }
}
