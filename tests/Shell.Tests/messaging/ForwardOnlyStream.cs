/*
 * Serves a byte array as a read-only stream whose length and position are unavailable, so a reader
 * has to find the end of the data by reading until nothing more comes.
 */
namespace Shell.Tests.Messaging;

/// <summary>A stream that can only be read forward and cannot tell its length, like a network stream.</summary>
internal sealed class ForwardOnlyStream(byte[] data) : Stream
{
    private int position;

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => throw new NotSupportedException();
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count)
    {
        // Caps the request at what is left: with 3 bytes remaining and a count of 4096 it gives 3,
        // and the next call gives 0, which tells the reader the stream has ended.
        var n = Math.Min(count, data.Length - position);
        Array.Copy(data, position, buffer, offset, n);
        position += n;
        return n;
    }

    public override void Flush()
    {
    }

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
