namespace Engine.Rendering;

/// <summary>The main settings of a <see cref="ParticleSystem"/>.</summary>
[Serializable]
public sealed class ParticleMainModule
{
    [SerializeField]
    private float duration = 5f;

    [SerializeField]
    private bool loop = true;

    [SerializeField]
    private float startDelay;

    [SerializeField]
    private float startLifetime = 5f;

    [SerializeField]
    private float startSpeed = 5f;

    [SerializeField]
    private float startSize = 1f;

    [SerializeField]
    private Color startColor = Color.White;

    [SerializeField]
    private float gravityModifier;

    [SerializeField]
    private int maxParticles = 1000;

    [SerializeField]
    private bool playOnAwake = true;

    /// <summary>Seconds one cycle of the system lasts.</summary>
    public float Duration { get => duration; set => duration = value; }

    /// <summary>Starts again after each cycle.</summary>
    public bool Loop { get => loop; set => loop = value; }

    /// <summary>Seconds before emission starts.</summary>
    public float StartDelayMultiplier { get => startDelay; set => startDelay = value; }

    /// <summary>Seconds a particle lives.</summary>
    public float StartLifetimeMultiplier { get => startLifetime; set => startLifetime = value; }

    /// <summary>Speed a particle leaves the emitter with, in units per second.</summary>
    public float StartSpeed { get => startSpeed; set => startSpeed = value; }

    /// <summary>Width and height of a particle's quad.</summary>
    public float StartSize { get => startSize; set => startSize = value; }

    /// <summary>Colour a particle starts with (times the colour over its lifetime).</summary>
    public Color StartColor { get => startColor; set => startColor = value; }

    /// <summary>Share of 9.81 units per second squared pulling particles down the world's -y.</summary>
    public float GravityModifier { get => gravityModifier; set => gravityModifier = value; }

    /// <summary>Most particles alive at once; emission waits while the system is full.</summary>
    public int MaxParticles { get => maxParticles; set => maxParticles = Math.Max(0, value); }

    /// <summary>Starts playing when the object first becomes active.</summary>
    public bool PlayOnAwake { get => playOnAwake; set => playOnAwake = value; }
}
