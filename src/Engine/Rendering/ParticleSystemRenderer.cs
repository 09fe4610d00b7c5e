namespace Engine.Rendering;

/// <summary>The renderer of a <see cref="ParticleSystem"/>: material and sorting; it draws no mesh here.</summary>
[DisallowMultipleComponent]
public sealed class ParticleSystemRenderer : Renderer
{
}
