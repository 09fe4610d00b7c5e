/*
 * Shifts positions by a fixed offset and otherwise passes calls to the inner stream. Both share
 * one position, so moving the inner stream elsewhere also moves this view.
 */
namespace Engine.Packages;

/// <summary>A read-only view of a stream from an offset to its end; the archive reader sees position 0 at the offset.</summary>
internal sealed class OffsetStream : Stream
{
    private readonly Stream inner;
    private readonly long offset;

    public OffsetStream(Stream inner, long offset)
    {
        // An offset equal to the length is accepted and gives an empty view.
        if (offset < 0 || offset > inner.Length)
        {
            throw new InvalidDataException("offset " + offset + " lies outside the file");
        }

        this.inner = inner;
        this.offset = offset;
        inner.Position = offset;
    }

    public override bool CanRead => true;

    public override bool CanSeek => true;

    public override bool CanWrite => false;

    public override long Length => inner.Length - offset;

    public override long Position
    {
        get => inner.Position - offset;
        // Negative positions are raised to 0, so the bytes before the offset stay out of reach.
        set => inner.Position = offset + Math.Max(0, value);
    }

    public override int Read(byte[] buffer, int start, int count) => inner.Read(buffer, start, count);

    public override int Read(Span<byte> buffer) => inner.Read(buffer);

    public override long Seek(long position, SeekOrigin origin)
    {
        // With offset 100 in a 250-byte file, Length is 150; seeking -22 from the end gives 128
        // here and 228 in the inner stream.
        Position = origin switch
        {
            SeekOrigin.Begin => position,
            SeekOrigin.Current => Position + position,
            _ => Length + position,
        };
        return Position;
    }

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int start, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // The view owns the inner stream and closes it.
            inner.Dispose();
        }

        base.Dispose(disposing);
    }
}
