using System.Buffers.Binary;
using System.Text;

namespace Codec;

/// <summary>
/// A binary writer whose hot overloads write straight into an array instead of going through a stream; any other
/// overload still reaches the same array through the base stream, so the two can be mixed.
/// </summary>
internal sealed class ArrayWriter : BinaryWriter
{
    private readonly ArrayOutput output;

    internal ArrayWriter()
        : this(new ArrayOutput())
    {
    }

    private ArrayWriter(ArrayOutput output)
        : base(output, Encoding.UTF8, leaveOpen: true)
    {
        this.output = output;
    }

    internal ArrayOutput Output => output;

    public override void Write(byte value) => output.WriteByte(value);

    public override void Write(bool value) => output.WriteByte(value ? (byte)1 : (byte)0);

    public override void Write(short value)
    {
        BinaryPrimitives.WriteInt16LittleEndian(output.Reserve(2), value);
        output.Count += 2;
    }

    public override void Write(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(output.Reserve(4), value);
        output.Count += 4;
    }

    public override void Write(long value)
    {
        BinaryPrimitives.WriteInt64LittleEndian(output.Reserve(8), value);
        output.Count += 8;
    }

    public override void Write(byte[] buffer) => output.Write(buffer);

    public override void Write(byte[] buffer, int index, int count) => output.Write(buffer.AsSpan(index, count));

    public override void Write(ReadOnlySpan<byte> buffer) => output.Write(buffer);

    public override void Flush()
    {
    }

    /// <summary>Writes a tag, a 32-bit length and the UTF-8 bytes in one reservation.</summary>
    internal void WriteTaggedUtf8(byte tag, string value, int byteCount)
    {
        var span = output.Reserve(5 + byteCount);
        span[0] = tag;
        BinaryPrimitives.WriteInt32LittleEndian(span[1..], byteCount);
        Encoding.UTF8.GetBytes(value, span[5..]);
        output.Count += 5 + byteCount;
    }
}
