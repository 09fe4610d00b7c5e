using System.Text.Encodings.Web;
using System.Text.Json;

namespace Servers.Wire;

/// <summary>Serializer settings of the game server's wire records: public fields by their own names, compact.</summary>
public static class WireJson
{
    /// <summary>Shared options; non-ASCII text stays readable because the client takes any valid JSON.</summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    public static T? Deserialize<T>(string text) => JsonSerializer.Deserialize<T>(text, Options);

    public static T? Deserialize<T>(ReadOnlySpan<byte> utf8) => JsonSerializer.Deserialize<T>(utf8, Options);
}
