/*
 * Collects output in one array, of which only the first Count bytes are valid. Writers use the
 * stream calls, or take a span from Reserve, fill it and raise Count themselves. ToArray copies
 * the result out, and Reset then readies the object for the next message.
 */
namespace Codec;

/// <summary>A growable in-memory stream that the fast writer fills directly.</summary>
internal sealed class ArrayOutput : Stream
{
    // Buffers that grew past this are dropped after use rather than kept alive for the thread's lifetime.
    private const int KeepLimit = 1 << 20;

    internal byte[] Buffer = new byte[256];
    internal int Count;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => Count;

    public override long Position
    {
        get => Count;
        set => throw new NotSupportedException();
    }

    /// <summary>
    /// Leaves Count alone, so the caller must add what it wrote or the next write covers it. Use
    /// the span before reserving again: growth moves the data to a new array. It may still hold
    /// bytes of an earlier message.
    /// </summary>
    internal Span<byte> Reserve(int size)
    {
        if (Buffer.Length - Count < size)
        {
            Grow(size);
        }

        return Buffer.AsSpan(Count, size);
    }

    internal void Reset()
    {
        Count = 0;
        if (Buffer.Length > KeepLimit)
        {
            Buffer = new byte[256];
        }
    }

    internal byte[] ToArray() => Buffer.AsSpan(0, Count).ToArray();

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        buffer.CopyTo(Reserve(buffer.Length));
        Count += buffer.Length;
    }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void WriteByte(byte value)
    {
        if (Count == Buffer.Length)
        {
            Grow(1);
        }

        Buffer[Count++] = value;
    }

    public override void Flush()
    {
    }

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    private void Grow(int size)
    {
        // Added as long, since an int sum could wrap to a negative number and slip past the limit
        // check.
        var needed = (long)Count + size;
        if (needed > Array.MaxLength)
        {
            throw new NotSupportedException("Codec output would exceed the largest byte array.");
        }

        // Doubling keeps repeated small writes from copying each time, and a larger need wins: at
        // 256 bytes with Count 250, 10 more give 512, but 1000 more give 1250.
        var next = Math.Max(needed, Math.Min((long)Buffer.Length * 2, Array.MaxLength));
        Array.Resize(ref Buffer, (int)next);
    }
}
