using System.Text.Json.Serialization;
using Engine.Packages;

namespace Packer;

/// <summary>One bundle: the asset paths it takes (globs, "*" within a folder and "**" across), its load kind, and whether it ships in the app.</summary>
public sealed class BundleRule
{
    [JsonPropertyName("name")]
    public string Name { get; set; } = "";

    [JsonPropertyName("include")]
    public List<string> Include { get; set; } = new();

    [JsonPropertyName("load")]
    [JsonConverter(typeof(JsonStringEnumConverter<BundleLoadKind>))]
    public BundleLoadKind Load { get; set; } = BundleLoadKind.Plain;

    [JsonPropertyName("buildin")]
    public bool Buildin { get; set; }
}
