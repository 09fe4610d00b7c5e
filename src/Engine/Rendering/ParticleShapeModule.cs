namespace Engine.Rendering;

/// <summary>Where particles start and which way they fly: a cone round the system's forward axis.</summary>
[Serializable]
public sealed class ParticleShapeModule
{
    [SerializeField]
    private float angle = 25f;

    [SerializeField]
    private float radius;

    /// <summary>Half the cone's opening, in degrees (0: straight ahead, 90: a half sphere).</summary>
    public float Angle { get => angle; set => angle = Math.Clamp(value, 0f, 90f); }

    /// <summary>Radius of the disc across the forward axis particles start from (0: one point).</summary>
    public float Radius { get => radius; set => radius = Math.Max(0f, value); }
}
