/*
 * Writes and reads arrays and lists as JSON arrays, passing each element to the codec of the
 * element type, which is looked up once when the collection codec is constructed. A null
 * collection is written as null and read back as null, distinct from an empty one, which is [].
 * Both kinds read through ReadItems, and the array codec then copies the list it gets.
 */
using System.Text.Json;

namespace Engine.Services;

internal sealed class JsonArrayCodec<TElement> : JsonCodec<TElement[]?>
{
    private readonly JsonCodec<TElement> element = (JsonCodec<TElement>)JsonCodecs.For(typeof(TElement));

    public override void Write(TElement[]? value, JsonTextWriter writer)
    {
        if (value is null)
        {
            writer.WriteNull();
            return;
        }

        // Counts one nesting level on the writer, shared with records, and throws past the limit,
        // which stops a list that contains itself. If an element throws, Leave is skipped;
        // Json.ToJson clears the count before the writer's next use.
        writer.Enter();
        writer.WriteRaw('[');
        for (var i = 0; i < value.Length; i++)
        {
            if (i > 0)
            {
                writer.WriteRaw(',');
            }

            element.Write(value[i], writer);
        }

        writer.WriteRaw(']');
        writer.Leave();
    }

    public override TElement[]? Read(ref Utf8JsonReader reader)
    {
        if (reader.TokenType == JsonTokenType.Null)
        {
            return null;
        }

        // Passes the array type so that a mismatch message names it rather than the list.
        var items = JsonListCodec<TElement>.ReadItems(ref reader, element, typeof(TElement[]));
        return items.ToArray();
    }
}

internal sealed class JsonListCodec<TElement> : JsonCodec<List<TElement>?>
{
    private readonly JsonCodec<TElement> element = (JsonCodec<TElement>)JsonCodecs.For(typeof(TElement));

    public override void Write(List<TElement>? value, JsonTextWriter writer)
    {
        if (value is null)
        {
            writer.WriteNull();
            return;
        }

        writer.Enter();
        writer.WriteRaw('[');
        for (var i = 0; i < value.Count; i++)
        {
            if (i > 0)
            {
                writer.WriteRaw(',');
            }

            element.Write(value[i], writer);
        }

        writer.WriteRaw(']');
        writer.Leave();
    }

    public override List<TElement>? Read(ref Utf8JsonReader reader)
        => reader.TokenType == JsonTokenType.Null ? null : ReadItems(ref reader, element, typeof(List<TElement>));

    public static List<TElement> ReadItems(ref Utf8JsonReader reader, JsonCodec<TElement> element, Type target)
    {
        if (reader.TokenType != JsonTokenType.StartArray)
        {
            throw JsonMismatch.At(ref reader, "an array", target);
        }

        var items = new List<TElement>();
        // Relies on the element codec stopping on its value's last token: for [1,2] the reads land
        // on 1, 2 and the closing bracket, where the reader is left for the caller.
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            items.Add(element.Read(ref reader));
        }

        return items;
    }
}
