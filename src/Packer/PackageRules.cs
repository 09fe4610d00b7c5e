using System.Text.Json.Serialization;

namespace Packer;

/// <summary>The content folder's "package.json": the package's name and version and its bundle rules.</summary>
public sealed class PackageRules
{
    public const string FileName = "package.json";

    [JsonPropertyName("package")]
    public string Package { get; set; } = "";

    /// <summary>Version text; the server version and serial when empty.</summary>
    [JsonPropertyName("version")]
    public string? Version { get; set; }

    /// <summary>Serial of this release; the build time in seconds when not set, so it only grows.</summary>
    [JsonPropertyName("serial")]
    public long? Serial { get; set; }

    [JsonPropertyName("bundles")]
    public List<BundleRule> Bundles { get; set; } = new();
}
