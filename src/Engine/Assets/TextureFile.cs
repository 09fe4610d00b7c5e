/*
 * Reads sampling settings from JSON bytes through Parse, with bilinear filtering and clamping kept
 * for whichever property the file omits.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>The optional sidecar <c>name.texture.json</c> beside an image: how the texture is sampled.</summary>
internal sealed class TextureFile
{
    /// <summary>
    /// The converter accepts the enum member's name as text, which the serializer would otherwise
    /// reject.
    /// </summary>
    [JsonPropertyName("filterMode")]
    [JsonConverter(typeof(JsonStringEnumConverter<FilterMode>))]
    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    [JsonPropertyName("wrapMode")]
    [JsonConverter(typeof(JsonStringEnumConverter<TextureWrapMode>))]
    public TextureWrapMode WrapMode { get; set; } = TextureWrapMode.Clamp;

    private static readonly JsonSerializerOptions readOptions = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// A file holding only null throws JsonException, as malformed JSON does.
    /// </summary>
    internal static TextureFile Parse(byte[] bytes) =>
        JsonSerializer.Deserialize<TextureFile>(bytes, readOptions)
        ?? throw new JsonException("the file holds null");
}
