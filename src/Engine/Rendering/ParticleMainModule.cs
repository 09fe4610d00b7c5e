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

    /// <summary>Seconds one cycle of the system lasts.</summary>
    public float Duration { get => duration; set => duration = value; }

    /// <summary>Starts again after each cycle.</summary>
    public bool Loop { get => loop; set => loop = value; }

    /// <summary>Seconds before emission starts.</summary>
    public float StartDelayMultiplier { get => startDelay; set => startDelay = value; }

    /// <summary>Seconds a particle lives.</summary>
    public float StartLifetimeMultiplier { get => startLifetime; set => startLifetime = value; }
}
