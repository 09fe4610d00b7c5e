namespace Engine.Rendering;

/// <summary>The emission settings of a <see cref="ParticleSystem"/>.</summary>
[Serializable]
public sealed class ParticleEmissionModule
{
    [SerializeField]
    private bool enabled = true;

    [SerializeField]
    private float rateOverTime = 10f;

    /// <summary>Particles are emitted at all.</summary>
    public bool Enabled { get => enabled; set => enabled = value; }

    /// <summary>Particles per second.</summary>
    public float RateOverTimeMultiplier { get => rateOverTime; set => rateOverTime = value; }

    [SerializeField]
    private List<ParticleBurst> bursts = new();

    /// <summary>Counts of particles emitted at once at given times of each cycle.</summary>
    public List<ParticleBurst> Bursts => bursts;
}
