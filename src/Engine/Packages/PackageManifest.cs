using System.Text.Json.Serialization;

namespace Engine.Packages;

/// <summary>The signed list of a package version's bundles and the assets in each.</summary>
public sealed class PackageManifest
{
    [JsonPropertyName("format")]
    public int Format { get; set; } = PackageFormat.Version;

    [JsonPropertyName("package")]
    public string Package { get; set; } = "";

    [JsonPropertyName("version")]
    public string Version { get; set; } = "";

    /// <summary>Same serial as the version file that pins this manifest.</summary>
    [JsonPropertyName("serial")]
    public long Serial { get; set; }

    [JsonPropertyName("bundles")]
    public List<ManifestBundle> Bundles { get; set; } = new();
}
