using System.Text.Json.Serialization;

namespace Engine.UI;

/// <summary>
/// What a font asset file (<c>name.font.json</c>) says: which fonts to look for, in order, the size to sample
/// glyphs at, the atlas, and which characters to prepare before first use.
/// </summary>
public sealed class FontAssetSettings
{
    /// <summary>Font family names (looked up in the system's font list) or font file paths (absolute, or relative to the asset file), first found wins.</summary>
    [JsonPropertyName("sources")]
    public string[] Sources { get; set; } = [];

    /// <summary>Sampling size in pixels.</summary>
    [JsonPropertyName("pointSize")]
    public int PointSize { get; set; } = 36;

    /// <summary>Atlas width in pixels.</summary>
    [JsonPropertyName("atlasWidth")]
    public int AtlasWidth { get; set; } = 1024;

    /// <summary>Starting atlas height in pixels (it doubles when it fills, up to four times the width).</summary>
    [JsonPropertyName("atlasHeight")]
    public int AtlasHeight { get; set; } = 1024;

    /// <summary>Empty pixels around each glyph; for distance-field fonts also the reach of the field.</summary>
    [JsonPropertyName("padding")]
    public int Padding { get; set; } = 5;

    /// <summary>True for a distance-field font (outline and underlay effects need it).</summary>
    [JsonPropertyName("sdf")]
    public bool DistanceField { get; set; } = true;

    /// <summary>Characters to prepare at load: named sets ("ascii", "latin", "cyrillic"), ranges ("0x4E00-0x4E2F") or literal text prefixed with "text:".</summary>
    [JsonPropertyName("characters")]
    public string[] Characters { get; set; } = ["latin", "cyrillic"];

    /// <summary>The shader the UI draws this font with.</summary>
    [JsonPropertyName("shader")]
    public string? ShaderName { get; set; }
}
