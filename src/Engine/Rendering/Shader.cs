namespace Engine.Rendering;

/// <summary>
/// A shader as the engine knows it: a name and the properties materials of it carry. The desktop
/// renderer maps the name to its own program; headless code only needs the contract.
/// </summary>
public sealed class Shader : AssetObject
{
    private readonly Dictionary<string, ShaderProperty> properties;

    internal Shader(string name, IEnumerable<ShaderProperty> declared)
    {
        Name = name;
        properties = new Dictionary<string, ShaderProperty>(StringComparer.Ordinal);
        foreach (var p in declared)
        {
            properties[p.Name] = p;
        }
    }

    /// <summary>The declared properties.</summary>
    public IReadOnlyCollection<ShaderProperty> Properties => properties.Values;

    /// <summary>True when the shader declares <paramref name="propertyName"/>.</summary>
    public bool HasProperty(string propertyName) => properties.ContainsKey(propertyName);

    /// <summary>Looks a declared property up.</summary>
    public bool TryGetProperty(string propertyName, out ShaderProperty property) => properties.TryGetValue(propertyName, out property);

    /// <summary>A registered shader by name, or null (with a warning) when there is none.</summary>
    public static Shader? Find(string name) => ShaderRegistry.Find(name);
}
