namespace Engine.Rendering;

/// <summary>One command of a <see cref="CommandBuffer"/>; which fields matter depends on <see cref="Kind"/>.</summary>
public readonly record struct RenderCommand(
    RenderCommandKind Kind,
    Renderer? Renderer,
    Material? Material,
    Texture? Source,
    RenderTexture? Destination,
    Color ClearColor,
    int SubmeshIndex,
    int ShaderPass);
