using System.Text.Json;

namespace Engine.Services;

/// <summary>A value of the wrong kind for its field; carries the byte offset until the text is known to compute a position.</summary>
internal sealed class JsonMismatch : Exception
{
    private JsonMismatch(string message, long byteOffset)
        : base(message)
    {
        ByteOffset = byteOffset;
    }

    public long ByteOffset { get; }

    public static JsonMismatch At(ref Utf8JsonReader reader, string expected, Type target)
        => new("Expected " + expected + " for " + JsonCodecs.Describe(target) + ", found " + Describe(reader.TokenType), reader.TokenStartIndex);

    public static JsonMismatch At(ref Utf8JsonReader reader, string message)
        => new(message, reader.TokenStartIndex);

    private static string Describe(JsonTokenType token) => token switch
    {
        JsonTokenType.StartObject => "an object",
        JsonTokenType.StartArray => "an array",
        JsonTokenType.String => "a string",
        JsonTokenType.Number => "a number",
        JsonTokenType.True or JsonTokenType.False => "a boolean",
        JsonTokenType.Null => "null",
        _ => token.ToString(),
    };
}
