using System.Text.Json;

namespace Engine.Services;

/// <summary>Writes and reads the values of one type; one instance per type, cached.</summary>
internal abstract class JsonCodec
{
    public abstract void WriteBoxed(object? value, JsonTextWriter writer);

    /// <summary>Reads the value whose first token the reader is on; leaves the reader on its last token.</summary>
    public abstract object? ReadBoxed(ref Utf8JsonReader reader);
}

/// <summary>Typed codec, so that fields of value types are written and read without boxing.</summary>
internal abstract class JsonCodec<T> : JsonCodec
{
    public abstract void Write(T value, JsonTextWriter writer);

    public abstract T Read(ref Utf8JsonReader reader);

    public override void WriteBoxed(object? value, JsonTextWriter writer) => Write((T)value!, writer);

    public override object? ReadBoxed(ref Utf8JsonReader reader) => Read(ref reader);
}
