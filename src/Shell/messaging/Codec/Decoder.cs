namespace Codec;

/// <summary>Reads plain records from the tagged binary object format.</summary>
public class Decoder
{
    [ThreadStatic]
    private static ArrayReader? spareReader;

    /// <summary>Reads one record of <paramref name="type"/> from the start of <paramref name="bs"/>.</summary>
    /// <exception cref="InvalidDataException">The input is truncated, claims more bytes than it has, or nests too deep.</exception>
    /// <exception cref="NotSupportedException">The type is not a record the format can carry.</exception>
    public static object decoder(Type type, byte[] bs)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(bs);
        var codec = WireCodecs.RecordFor(type);
        var reader = spareReader ?? new ArrayReader();
        spareReader = null;
        reader.Input.Reset(bs);
        try
        {
            return Guarded(type, reader, codec)!;
        }
        finally
        {
            // The reader is kept for the next call; the caller's bytes are not.
            reader.Input.Reset(Array.Empty<byte>());
            spareReader = reader;
        }
    }

    /// <summary>Reads one value of the declared type; null when its tag does not match.</summary>
    protected static object? readWithType(Type type, BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(reader);
        return Guarded(type, reader, WireCodecs.For(type));
    }

    /// <summary>Creates a new record of the type and reads each of its fields in field-map order.</summary>
    protected static object readWithObject(Type type, BinaryReader reader)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(reader);
        return Guarded(type, reader, WireCodecs.RecordFor(type))!;
    }

    private static object? Guarded(Type type, BinaryReader reader, WireCodec codec)
    {
        try
        {
            return codec.ReadBoxed(reader, 0);
        }
        catch (EndOfStreamException e)
        {
            throw new InvalidDataException($"Codec input for {TypeNames.Of(type)} is malformed: input ends inside it.", e);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"Codec input for {TypeNames.Of(type)} is malformed: {e.Message}.", e);
        }
    }
}
