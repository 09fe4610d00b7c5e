namespace Engine.Rendering;

/// <summary>How a camera lights its scene; every path draws forward on this platform.</summary>
public enum RenderingPath
{
    UsePlayerSettings = -1,
    VertexLit = 0,
    Forward = 1,
    DeferredShading = 3,
}
