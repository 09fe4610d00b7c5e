/*
 * Turns sidecar JSON into a Sprite in two steps: Parse fills the properties from bytes, then Build
 * applies them to a texture the caller supplies. Omitted properties stay null, except the
 * pixels-per-unit default of 100, and Build picks their defaults because some depend on the
 * texture's size. Array lengths are checked only in Build, through At, so a file that parses can
 * still throw JsonException there.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// The sidecar <c>name.sprite.json</c>: which texture (default: the image of the same name), the pixel
/// rectangle (default: the whole texture), pivot, pixels per unit, border and padding as
/// [left, bottom, right, top], the packed flag, and an optional tight mesh in rectangle pixels.
/// </summary>
internal sealed class SpriteFile
{
    [JsonPropertyName("texture")]
    public string? Texture { get; set; }

    [JsonPropertyName("rect")]
    public float[]? Rect { get; set; }

    [JsonPropertyName("pivot")]
    public float[]? Pivot { get; set; }

    [JsonPropertyName("pixelsPerUnit")]
    public float PixelsPerUnit { get; set; } = 100f;

    [JsonPropertyName("border")]
    public float[]? Border { get; set; }

    [JsonPropertyName("padding")]
    public float[]? Padding { get; set; }

    [JsonPropertyName("packed")]
    public bool? Packed { get; set; }

    [JsonPropertyName("vertices")]
    public float[][]? Vertices { get; set; }

    [JsonPropertyName("triangles")]
    public ushort[]? Triangles { get; set; }

    private static readonly JsonSerializerOptions readOptions = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>
    /// The JSON literal null deserializes to a null reference, so it is turned into the same
    /// exception type as malformed JSON.
    /// </summary>
    internal static SpriteFile Parse(byte[] bytes) =>
        JsonSerializer.Deserialize<SpriteFile>(bytes, readOptions)
        ?? throw new JsonException("the file holds null");

    internal Sprite Build(Texture2D texture)
    {
        var rect = Rect is null ? new Rect(0, 0, texture.Width, texture.Height) : new Rect(At(Rect, 0, "rect"), At(Rect, 1, "rect"), At(Rect, 2, "rect"), At(Rect, 3, "rect"));
        var pivot = Pivot is null ? new Vector2(0.5f, 0.5f) : new Vector2(At(Pivot, 0, "pivot"), At(Pivot, 1, "pivot"));
        // Without an explicit flag, a rectangle smaller than the texture on either axis counts as
        // packed: 64x64 in a 256x64 texture gives true, the full 256x64 gives false.
        var sprite = Sprite.Create(texture, rect, pivot, PixelsPerUnit, Quad(Border, "border"), Quad(Padding, "padding"), Packed ?? (rect.width < texture.Width || rect.height < texture.Height));
        // Vertices or triangles alone are ignored, leaving the geometry from Sprite.Create.
        if (Vertices is not null && Triangles is not null)
        {
            sprite.OverrideGeometry(Vertices.Select((v, i) => new Vector2(At(v, 0, $"vertices[{i}]"), At(v, 1, $"vertices[{i}]"))).ToArray(), Triangles);
        }

        return sprite;
    }

    private static Vector4 Quad(float[]? values, string name) =>
        values is null ? default : new Vector4(At(values, 0, name), At(values, 1, name), At(values, 2, name), At(values, 3, name));

    /// <summary>
    /// Extra numbers are ignored; a two-number rect fails at index 2 with "needs at least 3
    /// numbers".
    /// </summary>
    private static float At(float[] values, int index, string name) =>
        index < values.Length ? values[index] : throw new JsonException($"\"{name}\" needs at least {index + 1} numbers");
}
