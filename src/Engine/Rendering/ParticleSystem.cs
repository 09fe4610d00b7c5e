namespace Engine.Rendering;

/// <summary>
/// A particle effect's settings as code reads and writes them (duration, looping, start delay and
/// lifetime, emission). Nothing is simulated or drawn here; the renderer beside it carries the
/// sorting and material.
/// </summary>
[DisallowMultipleComponent]
[RequireComponent(typeof(ParticleSystemRenderer))]
public sealed class ParticleSystem : Component
{
    [SerializeField]
    private ParticleMainModule main = new();

    [SerializeField]
    private ParticleEmissionModule emission = new();

    /// <summary>Duration, looping, start delay and lifetime.</summary>
    public ParticleMainModule Main => main;

    /// <summary>Whether and how fast particles are emitted.</summary>
    public ParticleEmissionModule Emission => emission;

    /// <summary>The renderer on the same object.</summary>
    public ParticleSystemRenderer? Renderer => GetComponent<ParticleSystemRenderer>();
}
