namespace Engine.Rendering;

/// <summary>Kind of value a shader property holds.</summary>
public enum ShaderPropertyType
{
    Float = 0,
    Int = 1,
    Color = 2,
    Vector = 3,
    Texture = 4,
}
