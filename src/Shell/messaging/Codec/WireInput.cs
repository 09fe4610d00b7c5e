/*
 * Guards reads of lengths and counts taken from binary input, so a bad size fails with
 * InvalidDataException before it drives a read. ReadUtf8 and ReadBytes both pass through
 * CheckLength, which compares the claim with Remaining; CheckCount does the same for collections.
 * An ArrayReader is served straight from its in-memory input, other readers through their stream.
 * When the stream cannot seek, the size checks let any non-negative value pass, and ReadBytes
 * finds a short input only while reading.
 */
namespace Codec;

/// <summary>Length-checked reads: nothing is allocated for a length before the bytes for it are known to be there.</summary>
internal static class WireInput
{
    private const int ChunkSize = 4096;

    /// <summary>Bytes left in the reader's stream, or -1 when the stream cannot tell.</summary>
    internal static long Remaining(BinaryReader reader)
    {
        if (reader is ArrayReader fast)
        {
            return fast.Input.End - fast.Input.Offset;
        }

        var stream = reader.BaseStream;
        return stream.CanSeek ? Math.Max(0, stream.Length - stream.Position) : -1;
    }

    internal static long Position(BinaryReader reader) =>
        reader.BaseStream.CanSeek ? reader.BaseStream.Position : -1;

    internal static string ReadUtf8(BinaryReader reader, int length)
    {
        CheckLength(reader, length, "string");
        if (reader is ArrayReader fast)
        {
            return length == 0 ? string.Empty : WireText.Utf8.GetString(fast.Take(length));
        }

        return WireText.Utf8.GetString(ReadBytes(reader, length));
    }

    /// <summary>
    /// Returns exactly length bytes or throws; a length of 0 gives an empty array.
    /// </summary>
    internal static byte[] ReadBytes(BinaryReader reader, int length)
    {
        CheckLength(reader, length, "byte array");
        if (reader is ArrayReader fast)
        {
            return fast.Take(length).ToArray();
        }

        // A stream that cannot tell its length is read in chunks, so a false length costs at most what arrived.
        var result = new byte[Math.Min(length, ChunkSize)];
        var filled = 0;
        while (filled < length)
        {
            if (filled == result.Length)
            {
                // Doubles up to the claimed length: for 10000 bytes the buffer goes 4096, 8192,
                // 10000. The long product keeps the doubling from overflowing int.
                Array.Resize(ref result, (int)Math.Min(length, (long)result.Length * 2));
            }

            // A stream may return fewer bytes than asked for, hence the loop; only 0 means it has
            // ended.
            var read = reader.Read(result, filled, result.Length - filled);
            if (read == 0)
            {
                throw new EndOfStreamException();
            }

            filled += read;
        }

        return result;
    }

    internal static void CheckLength(BinaryReader reader, int length, string what)
    {
        if (length < 0)
        {
            throw new InvalidDataException($"a {what} claims a negative length {length}");
        }

        var left = Remaining(reader);
        // A negative left means unknown, not empty, so it must not reject the length.
        if (left >= 0 && length > left)
        {
            throw new InvalidDataException($"a {what} claims {length} bytes but only {left} are left");
        }
    }

    internal static void CheckCount(BinaryReader reader, int count, int elementSize, string what)
    {
        if (count < 0)
        {
            throw new InvalidDataException($"a {what} claims a negative count {count}");
        }

        var left = Remaining(reader);
        // elementSize is the smallest size of one element, so this is a lower bound. The product
        // is taken as long: 1,000,000,000 elements of 8 bytes would wrap in int and could slip
        // under the limit.
        if (left >= 0 && (long)count * elementSize > left)
        {
            throw new InvalidDataException(
                $"a {what} claims {count} elements of at least {elementSize} byte(s) but only {left} bytes are left");
        }
    }
}
