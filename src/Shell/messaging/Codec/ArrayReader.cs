/*
 * Reads little-endian numbers and raw spans from the array held by its ArrayInput. One reader can
 * serve many messages: call Reset on Input with each new array before reading.
 */
using System.Buffers.Binary;
using System.Text;

namespace Codec;

/// <summary>
/// A binary reader whose hot overloads read straight from an array; the base overloads share the same position
/// through the underlying stream.
/// </summary>
internal sealed class ArrayReader : BinaryReader
{
    private readonly ArrayInput input;

    internal ArrayReader()
        : this(new ArrayInput())
    {
    }

    /// <summary>
    /// Takes the input as a parameter so that the base class and the field get the same object.
    /// </summary>
    private ArrayReader(ArrayInput input)
        : base(input, Encoding.UTF8, leaveOpen: true)
    {
        this.input = input;
    }

    internal ArrayInput Input => input;

    public override byte ReadByte()
    {
        if (input.Offset >= input.End)
        {
            throw new EndOfStreamException();
        }

        return input.Buffer[input.Offset++];
    }

    public override short ReadInt16() => BinaryPrimitives.ReadInt16LittleEndian(Take(2));

    public override int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public override long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    /// <summary>
    /// Checks before moving, so a failed read leaves the position unchanged. The span is a view of
    /// the input array, not a copy.
    /// </summary>
    internal ReadOnlySpan<byte> Take(int count)
    {
        if (input.End - input.Offset < count)
        {
            throw new EndOfStreamException();
        }

        var span = input.Buffer.AsSpan(input.Offset, count);
        input.Offset += count;
        return span;
    }
}
