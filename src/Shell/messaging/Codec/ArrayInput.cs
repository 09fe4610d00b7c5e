/*
 * Serves a borrowed array both through the usual stream calls and through bare fields, with Offset
 * as the one position behind both. Reset has to supply the array first; until then the stream is
 * empty. The array is not copied, so its bytes must stay unchanged while they are being read.
 */
namespace Codec;

/// <summary>A read-only stream over a byte array whose position the fast reader moves directly.</summary>
internal sealed class ArrayInput : Stream
{
    internal byte[] Buffer = Array.Empty<byte>();
    internal int Offset;
    internal int End;

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => End;

    public override long Position
    {
        get => Offset;
        // Out-of-range positions are clamped, not refused: with End 10, -3 becomes 0 and 25
        // becomes 10, so Seek can't move outside the data either.
        set => Offset = (int)Math.Clamp(value, 0, End);
    }

    internal void Reset(byte[] buffer)
    {
        Buffer = buffer;
        Offset = 0;
        End = buffer.Length;
    }

    public override int Read(Span<byte> buffer)
    {
        // At the end this is 0, which tells stream callers that no data is left.
        var n = Math.Min(buffer.Length, End - Offset);
        Buffer.AsSpan(Offset, n).CopyTo(buffer);
        Offset += n;
        return n;
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int ReadByte() => Offset < End ? Buffer[Offset++] : -1;

    public override long Seek(long offset, SeekOrigin origin)
    {
        Position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => Offset + offset,
            _ => End + offset,
        };
        return Offset;
    }

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
