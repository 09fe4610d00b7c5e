/*
 * Lets tests run the codec on a single value or record, by deriving from its encoder and decoder
 * and forwarding to their protected static methods.
 */
namespace Shell.Tests.Messaging;

/// <summary>Opens the codec's protected single-value operations to the tests.</summary>
internal sealed class EncoderProbe : Codec.Encoder
{
    public static byte[] WriteValue(Type type, object? value)
    {
        using var buffer = new MemoryStream();
        // Disposing the writer flushes it and closes the buffer; ToArray still works on a closed
        // MemoryStream.
        using (var writer = new BinaryWriter(buffer))
        {
            writeWithType(type, value, writer);
        }

        return buffer.ToArray();
    }

    public static byte[] WriteRecord(Type type, object value)
    {
        using var buffer = new MemoryStream();
        using (var writer = new BinaryWriter(buffer))
        {
            wirteWithObject(type, value, writer);
        }

        return buffer.ToArray();
    }
}

internal sealed class DecoderProbe : Codec.Decoder
{
    public static object? ReadValue(Type type, Stream input)
    {
        // Disposing the reader also closes the caller's stream, so each stream serves one read.
        using var reader = new BinaryReader(input);
        return readWithType(type, reader);
    }

    public static object ReadRecord(Type type, Stream input)
    {
        using var reader = new BinaryReader(input);
        return readWithObject(type, reader);
    }
}
