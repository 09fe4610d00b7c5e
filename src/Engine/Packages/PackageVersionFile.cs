using System.Text.Json.Serialization;

namespace Engine.Packages;

/// <summary>The signed record that names a package's newest version and pins its manifest.</summary>
public sealed class PackageVersionFile
{
    [JsonPropertyName("format")]
    public int Format { get; set; } = PackageFormat.Version;

    [JsonPropertyName("package")]
    public string Package { get; set; } = "";

    [JsonPropertyName("version")]
    public string Version { get; set; } = "";

    /// <summary>Grows with every publication; the client refuses one below the highest it has trusted.</summary>
    [JsonPropertyName("serial")]
    public long Serial { get; set; }

    /// <summary>
    /// The resource version the game server announces for this release (its content-server folder). Lets a device
    /// that ships these files as built-in know it already holds what the server offers; absent in older files.
    /// </summary>
    [JsonPropertyName("serverVersion")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? ServerVersion { get; set; }

    [JsonPropertyName("manifestFile")]
    public string ManifestFile { get; set; } = "";

    /// <summary>Length in bytes of the signed manifest file.</summary>
    [JsonPropertyName("manifestSize")]
    public long ManifestSize { get; set; }

    /// <summary>SHA-256 of the signed manifest file, lower-case hexadecimal.</summary>
    [JsonPropertyName("manifestSha256")]
    public string ManifestSha256 { get; set; } = "";
}
