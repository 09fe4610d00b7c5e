using System.Text.Json.Serialization;

namespace Engine.Packages;

/// <summary>One bundle of a manifest: its stored file, how it is loaded, and the asset paths it holds.</summary>
public sealed class ManifestBundle
{
    [JsonPropertyName("name")]
    public string Name { get; set; } = "";

    /// <summary>Stored file name, the content hash plus an extension, so two releases never share a name for different bytes.</summary>
    [JsonPropertyName("file")]
    public string File { get; set; } = "";

    [JsonPropertyName("size")]
    public long Size { get; set; }

    [JsonPropertyName("sha256")]
    public string Sha256 { get; set; } = "";

    [JsonPropertyName("load")]
    [JsonConverter(typeof(JsonStringEnumConverter<BundleLoadKind>))]
    public BundleLoadKind Load { get; set; }

    [JsonPropertyName("assets")]
    public List<string> Assets { get; set; } = new();
}
