namespace Engine.Rendering;

/// <summary>Which faces a material leaves out (the float "_Cull").</summary>
public enum CullMode
{
    /// <summary>Both sides drawn: double-sided.</summary>
    Off = 0,
    Front = 1,
    Back = 2,
}
