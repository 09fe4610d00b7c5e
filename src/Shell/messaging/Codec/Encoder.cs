namespace Codec;

/// <summary>Writes plain records into the tagged binary object format.</summary>
public class Encoder
{
    [ThreadStatic]
    private static ArrayWriter? spareWriter;

    /// <summary>Encodes <paramref name="o"/> with its actual class as the declared type.</summary>
    /// <exception cref="NotSupportedException">A field's type has no encoding, or a byte array or nested record is null.</exception>
    public static byte[] encoder(object o)
    {
        ArgumentNullException.ThrowIfNull(o);
        var writer = spareWriter ?? new ArrayWriter();
        spareWriter = null;
        try
        {
            writeWithType(o.GetType(), o, writer);
            return writer.Output.ToArray();
        }
        finally
        {
            writer.Output.Reset();
            spareWriter = writer;
        }
    }

    /// <summary>
    /// Encodes <paramref name="o"/> like <see cref="encoder(object)"/> and appends the bytes to
    /// <paramref name="output"/>, so a caller that keeps its buffer encodes without allocating; returns the count.
    /// </summary>
    /// <exception cref="NotSupportedException">A field's type has no encoding, or a byte array or nested record is null.</exception>
    public static int encoder(object o, System.Buffers.IBufferWriter<byte> output)
    {
        ArgumentNullException.ThrowIfNull(o);
        ArgumentNullException.ThrowIfNull(output);
        var writer = spareWriter ?? new ArrayWriter();
        spareWriter = null;
        try
        {
            writeWithType(o.GetType(), o, writer);
            var encoded = writer.Output.Buffer.AsSpan(0, writer.Output.Count);
            encoded.CopyTo(output.GetSpan(encoded.Length));
            output.Advance(encoded.Length);
            return encoded.Length;
        }
        finally
        {
            writer.Output.Reset();
            spareWriter = writer;
        }
    }

    /// <summary>Writes one value by the rules of its declared type.</summary>
    protected static void writeWithType(Type type, object? o, BinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(writer);
        WireCodecs.For(type).WriteBoxed(o, writer, 0);
    }

    /// <summary>Writes the fields of record <paramref name="o"/> in field-map order.</summary>
    protected static void wirteWithObject(Type type, object o, BinaryWriter writer)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(writer);
        WireCodecs.RecordFor(type).WriteBoxed(o, writer, 0);
    }
}
