namespace Engine.Rendering;

/// <summary>Extra depth images a camera would produce; kept as a setting, none are produced here.</summary>
[Flags]
public enum DepthTextureMode
{
    None = 0,
    Depth = 1,
    DepthNormals = 2,
}
