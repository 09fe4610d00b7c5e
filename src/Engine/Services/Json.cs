using System.Text;
using System.Text.Json;

namespace Engine.Services;

/// <summary>JSON text of plain records: public instance fields by name, in declaration order, compact.</summary>
/// <remarks>
/// The text is signed and compared by peers exactly as written, so the writer is our own: it escapes only the quote,
/// the backslash and control characters and copies every other character as it stands (the framework's writer
/// always escapes some non-ASCII characters). Reading goes through the framework's UTF-8 tokenizer, which checks the
/// grammar strictly and decodes every escape; only the binding to fields is ours.
/// Properties are not written. Floats use the shortest text that reads back to the same value; NaN and the
/// infinities, which JSON numbers cannot hold, go as the strings "NaN", "Infinity" and "-Infinity".
/// Enumerations go as numbers. Fields marked [NonSerialized] are left out.
/// </remarks>
public static class Json
{
    // Larger writers are dropped after use rather than kept alive by the thread for good.
    private const int KeptCapacity = 64 * 1024;

    [ThreadStatic]
    private static JsonTextWriter? cachedWriter;

    private static readonly JsonReaderOptions readerOptions = new()
    {
        CommentHandling = JsonCommentHandling.Disallow,
        AllowTrailingCommas = false,
        MaxDepth = 64,
    };

    /// <summary>The compact JSON text of a record, array, list or primitive; "null" for null.</summary>
    /// <exception cref="NotSupportedException">A field's type is not a plain record, a primitive, an array or a List&lt;T&gt;.</exception>
    public static string ToJson(object? value)
    {
        if (value is null)
        {
            return "null";
        }

        var writer = cachedWriter ?? new JsonTextWriter();
        cachedWriter = null;
        try
        {
            writer.Clear();
            JsonCodecs.For(value.GetType()).WriteBoxed(value, writer);
            return writer.ToString();
        }
        finally
        {
            if (writer.Capacity <= KeptCapacity)
            {
                cachedWriter = writer;
            }
        }
    }

    /// <summary>
    /// Pays a type's first-encoding costs (the codec's reflection and field binding, first calls of its code) now, on
    /// the calling thread: for a worker that readies what a frame will encode. Codecs are shared by every thread.
    /// </summary>
    /// <exception cref="NotSupportedException">The type cannot be encoded.</exception>
    public static void Prepare(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        _ = JsonCodecs.For(type);
        if (!type.IsValueType && type.GetConstructor(Type.EmptyTypes) is null)
        {
            return;
        }

        _ = ToJson(Activator.CreateInstance(type));
    }

    /// <summary>Reads a record of type <typeparamref name="T"/>; empty or blank text gives default (no record).</summary>
    /// <exception cref="JsonFormatException">The text is malformed or a value does not fit its field.</exception>
    public static T? FromJson<T>(string? json) => (T?)FromJson(json, typeof(T));

    /// <summary>Reads a value of <paramref name="type"/>; empty or blank text gives null (no record).</summary>
    /// <exception cref="JsonFormatException">The text is malformed or a value does not fit its field.</exception>
    public static object? FromJson(string? json, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (string.IsNullOrWhiteSpace(json))
        {
            return type.IsValueType ? Activator.CreateInstance(type) : null;
        }

        var codec = JsonCodecs.For(type);
        var bytes = Encoding.UTF8.GetBytes(json);
        var reader = new Utf8JsonReader(bytes, readerOptions);
        try
        {
            reader.Read();
            var value = codec.ReadBoxed(ref reader);
            if (reader.Read())
            {
                throw JsonMismatch.At(ref reader, "Unexpected text after the JSON value");
            }

            return value;
        }
        catch (JsonMismatch mismatch)
        {
            throw Locate(mismatch.Message, bytes, mismatch.ByteOffset, mismatch);
        }
        catch (InvalidOperationException unpaired)
        {
            // The tokenizer lets a lone surrogate escape ("\uDE00") through; only decoding the string or name it
            // stands in refuses it, and with this exception rather than a JsonException. Ours are not re-dressed.
            if (unpaired.TargetSite?.Module.Assembly != typeof(Utf8JsonReader).Assembly)
            {
                throw;
            }

            throw Locate("Invalid text in a string: " + unpaired.Message, bytes, reader.TokenStartIndex, unpaired);
        }
        catch (JsonException malformed)
        {
            var offset = OffsetOf(bytes, malformed.LineNumber ?? 0, malformed.BytePositionInLine ?? 0);
            var message = malformed.Message;
            var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
            throw Locate(cut > 0 ? message[..cut] : message, bytes, offset, malformed);
        }
    }

    private static long OffsetOf(byte[] bytes, long line, long bytePositionInLine)
    {
        long offset = 0;
        for (var seen = 0L; seen < line && offset < bytes.Length; offset++)
        {
            if (bytes[offset] == (byte)'\n')
            {
                seen++;
            }
        }

        return Math.Min(offset + bytePositionInLine, bytes.Length);
    }

    private static JsonFormatException Locate(string message, byte[] bytes, long byteOffset, Exception inner)
    {
        var end = (int)Math.Clamp(byteOffset, 0, bytes.Length);
        var lineStart = Array.LastIndexOf(bytes, (byte)'\n', Math.Max(end - 1, 0), end) + 1;
        var line = 1;
        for (var i = 0; i < lineStart; i++)
        {
            if (bytes[i] == (byte)'\n')
            {
                line++;
            }
        }

        var position = Encoding.UTF8.GetCharCount(bytes, 0, end);
        var column = Encoding.UTF8.GetCharCount(bytes, lineStart, end - lineStart) + 1;
        return new JsonFormatException(
            "Json: " + message + " at line " + line + ", column " + column + " (character " + position + ")",
            position, line, column, inner);
    }
}
