using System.Text.Json.Serialization;

namespace Engine.Packages;

/// <summary>The packer's development output: asset paths mapped to their source files, read without bundles.</summary>
public sealed class SimulationManifest
{
    [JsonPropertyName("package")]
    public string Package { get; set; } = "";

    [JsonPropertyName("version")]
    public string Version { get; set; } = "";

    /// <summary>Asset path to the full path of its source file.</summary>
    [JsonPropertyName("assets")]
    public Dictionary<string, string> Assets { get; set; } = new();
}
