namespace Engine.Rendering;

/// <summary>How a material's colour meets what is already drawn (the float "_Blend").</summary>
public enum BlendMode
{
    /// <summary>Replaces what is there.</summary>
    Opaque = 0,

    /// <summary>Mixed by the material's alpha.</summary>
    Alpha = 1,

    /// <summary>Added, by the material's alpha.</summary>
    Additive = 2,

    /// <summary>Darkens what is there by the material's colour.</summary>
    Multiply = 3,
}
