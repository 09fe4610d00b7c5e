/*
 * Holds the codecs for values that contain no other values: integers of four widths, bool, string
 * and byte array. Each writes a tag byte first, and on reading compares that byte before touching
 * anything else; on a mismatch it returns false with zero or null and leaves the rest unread.
 * Numbers and bools follow their tag directly, while strings and byte arrays put a 32-bit byte
 * count in between. The depth argument is ignored because nothing here nests.
 */
using System.Diagnostics.CodeAnalysis;

namespace Codec;

internal sealed class Int32Codec : WireCodec<int>
{
    /// <summary>
    /// The minimum is 1 although a matching int takes five bytes, because a mismatched tag consumes
    /// a single byte. The same holds for the other codecs here.
    /// </summary>
    internal Int32Codec()
        : base(1)
    {
    }

    internal override void Write(int value, BinaryWriter writer, int depth)
    {
        writer.Write(ValueType.INT);
        writer.Write(value);
    }

    internal override bool TryRead(BinaryReader reader, int depth, out int value)
    {
        var matched = reader.ReadByte() == ValueType.INT;
        value = matched ? reader.ReadInt32() : 0;
        return matched;
    }
}

internal sealed class Int64Codec : WireCodec<long>
{
    internal Int64Codec()
        : base(1)
    {
    }

    internal override void Write(long value, BinaryWriter writer, int depth)
    {
        writer.Write(ValueType.LONG);
        writer.Write(value);
    }

    internal override bool TryRead(BinaryReader reader, int depth, out long value)
    {
        // An int read as a long fails this test: the result is 0 and the int's four bytes stay in
        // the input for whatever is read next. Both sides must therefore declare the same type.
        var matched = reader.ReadByte() == ValueType.LONG;
        value = matched ? reader.ReadInt64() : 0;
        return matched;
    }
}

internal sealed class ByteCodec : WireCodec<byte>
{
    internal ByteCodec()
        : base(1)
    {
    }

    internal override void Write(byte value, BinaryWriter writer, int depth)
    {
        writer.Write(ValueType.BYTE);
        writer.Write(value);
    }

    internal override bool TryRead(BinaryReader reader, int depth, out byte value)
    {
        var matched = reader.ReadByte() == ValueType.BYTE;
        value = matched ? reader.ReadByte() : (byte)0;
        return matched;
    }
}

internal sealed class Int16Codec : WireCodec<short>
{
    internal Int16Codec()
        : base(1)
    {
    }

    internal override void Write(short value, BinaryWriter writer, int depth)
    {
        writer.Write(ValueType.SHORT);
        // The declared type of the argument picks the two-byte overload; widening it to int would
        // change the format.
        writer.Write(value);
    }

    internal override bool TryRead(BinaryReader reader, int depth, out short value)
    {
        var matched = reader.ReadByte() == ValueType.SHORT;
        value = matched ? reader.ReadInt16() : (short)0;
        return matched;
    }
}

internal sealed class BoolCodec : WireCodec<bool>
{
    internal BoolCodec()
        : base(1)
    {
    }

    internal override void Write(bool value, BinaryWriter writer, int depth)
    {
        writer.Write(ValueType.BOOL);
        writer.Write(value ? (byte)1 : (byte)0);
    }

    // Only 1 is true: a reader's own boolean read would take any non-zero byte.
    internal override bool TryRead(BinaryReader reader, int depth, out bool value)
    {
        var matched = reader.ReadByte() == ValueType.BOOL;
        // The second byte is read only after a matching tag. A value byte of 2 gives false but
        // still counts as matched.
        value = matched && reader.ReadByte() == 1;
        return matched;
    }
}

internal sealed class StringCodec : WireCodec<string?>
{
    internal StringCodec()
        : base(1)
    {
    }

    internal override void Write(string? value, BinaryWriter writer, int depth)
    {
        if (value is null)
        {
            // Null gives the same bytes as a string without characters, so a reader cannot tell
            // the two apart.
            writer.Write(ValueType.STRING);
            writer.Write(0);
            return;
        }

        // Counts UTF-8 bytes and not characters: "é" is one character but counts as 2.
        var count = WireText.Utf8.GetByteCount(value);
        if (writer is ArrayWriter fast)
        {
            // Takes tag, count and text in one call and avoids the temporary array made below;
            // both paths must produce the same bytes.
            fast.WriteTaggedUtf8(ValueType.STRING, value, count);
            return;
        }

        writer.Write(ValueType.STRING);
        writer.Write(count);
        // Passes bytes, because the writer's own string overload would add a length prefix in
        // another form.
        writer.Write(WireText.Utf8.GetBytes(value));
    }

    internal override bool TryRead(BinaryReader reader, int depth, [MaybeNull] out string? value)
    {
        if (reader.ReadByte() != ValueType.STRING)
        {
            value = null;
            return false;
        }

        value = WireInput.ReadUtf8(reader, reader.ReadInt32());
        return true;
    }
}

internal sealed class BytesCodec : WireCodec<byte[]?>
{
    internal BytesCodec()
        : base(1)
    {
    }

    internal override void Write(byte[]? value, BinaryWriter writer, int depth)
    {
        if (value is null)
        {
            // Unlike a string, a null array is refused, and before its tag is written.
            throw new NotSupportedException("the value is null and the format has no null mark for a byte array");
        }

        writer.Write(ValueType.BARRAY);
        writer.Write(value.Length);
        // This overload writes the bytes alone, so the count above is the only length a reader
        // gets.
        writer.Write(value);
    }

    internal override bool TryRead(BinaryReader reader, int depth, [MaybeNull] out byte[]? value)
    {
        if (reader.ReadByte() != ValueType.BARRAY)
        {
            value = null;
            return false;
        }

        value = WireInput.ReadBytes(reader, reader.ReadInt32());
        return true;
    }
}
