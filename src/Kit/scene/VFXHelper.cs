using Engine;
using Engine.Rendering;

namespace DuzeRuv.VFXKit;

/// <summary>How long particle effects play.</summary>
public static class VFXHelper
{
    /// <summary>The duration of the particle system on <paramref name="tran"/>'s own object (children are not looked at).</summary>
    public static float GetParticleSystemDuration(Transform? tran) =>
        EngineObject.IsAlive(tran) ? GetParticleSystemDuration(tran!.GetComponent<ParticleSystem>()) : 0f;

    /// <summary>
    /// Seconds until the system has finished: 0 for none or without emission, −1 for a looping system, else the
    /// start delay plus the longer of duration and lifetime (only the lifetime when nothing is emitted over time).
    /// </summary>
    public static float GetParticleSystemDuration(ParticleSystem? particleSystem)
    {
        if (!EngineObject.IsAlive(particleSystem))
        {
            return 0f;
        }

        var emission = particleSystem!.Emission;
        if (!emission.Enabled)
        {
            return 0f;
        }

        var main = particleSystem.Main;
        if (main.Loop)
        {
            return -1f;
        }

        var rate = emission.RateOverTimeMultiplier;
        var delay = main.StartDelayMultiplier;
        var life = main.StartLifetimeMultiplier;
        var span = rate > 0f ? Mathx.Max(main.Duration, life) : life;
        return Mathx.Max(delay + span, 0f);
    }
}
