namespace Engine.Rendering;

/// <summary>Kinds of <see cref="Light"/>.</summary>
public enum LightType
{
    /// <summary>Parallel rays along the light's forward axis, as from the sun.</summary>
    Directional = 1,

    /// <summary>Light from a point; kept as a setting, lit materials take directional lights only.</summary>
    Point = 2,
}
