namespace Engine.Rendering;

/// <summary>
/// How particles change as they age: colour (times the start colour) and size (times the start size), each
/// blended from its value at birth to its value at death. Switched off, particles keep their start values.
/// </summary>
[Serializable]
public sealed class ParticleLifetimeModule
{
    [SerializeField]
    private bool enabled;

    [SerializeField]
    private Color startColor = Color.White;

    [SerializeField]
    private Color endColor = Color.White;

    [SerializeField]
    private float startSize = 1f;

    [SerializeField]
    private float endSize = 1f;

    /// <summary>The changes apply at all.</summary>
    public bool Enabled { get => enabled; set => enabled = value; }

    /// <summary>Colour factor at birth.</summary>
    public Color StartColor { get => startColor; set => startColor = value; }

    /// <summary>Colour factor at death.</summary>
    public Color EndColor { get => endColor; set => endColor = value; }

    /// <summary>Size factor at birth.</summary>
    public float StartSize { get => startSize; set => startSize = value; }

    /// <summary>Size factor at death.</summary>
    public float EndSize { get => endSize; set => endSize = value; }

    /// <summary>The colour factor at <paramref name="age"/> (0 at birth, 1 at death).</summary>
    public Color ColorAt(float age) => enabled ? Color.Lerp(startColor, endColor, age) : Color.White;

    /// <summary>The size factor at <paramref name="age"/> (0 at birth, 1 at death).</summary>
    public float SizeAt(float age) => enabled ? startSize + ((endSize - startSize) * Math.Clamp(age, 0f, 1f)) : 1f;
}
