namespace Engine.Rendering;

/// <summary>A property a shader declares, with the value a new material starts from.</summary>
public readonly record struct ShaderProperty(string Name, ShaderPropertyType Type, Vector4 Default)
{
    /// <summary>A float property.</summary>
    public static ShaderProperty Float(string name, float value = 0f) => new(name, ShaderPropertyType.Float, new Vector4(value, 0f, 0f, 0f));

    /// <summary>An integer property.</summary>
    public static ShaderProperty Int(string name, int value = 0) => new(name, ShaderPropertyType.Int, new Vector4(value, 0f, 0f, 0f));

    /// <summary>A colour property.</summary>
    public static ShaderProperty Color(string name, Color value) => new(name, ShaderPropertyType.Color, value);

    /// <summary>A vector property.</summary>
    public static ShaderProperty Vector(string name, Vector4 value = default) => new(name, ShaderPropertyType.Vector, value);

    /// <summary>A texture property (starts empty).</summary>
    public static ShaderProperty Texture(string name) => new(name, ShaderPropertyType.Texture, default);
}
