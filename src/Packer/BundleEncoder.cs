using System.Security.Cryptography;
using Engine.Packages;
using MyGame;

namespace Packer;

/// <summary>
/// Turns a bundle's archive into the bytes stored for its load kind, as a stream written on the way to the file;
/// the client's decryption service undoes it.
/// </summary>
public static class BundleEncoder
{
    /// <summary>
    /// A stream that encodes what is written to it for <paramref name="kind"/> and passes it on to
    /// <paramref name="stored"/>; disposing it writes the last block (for the enciphered kind) and leaves
    /// <paramref name="stored"/> open.
    /// </summary>
    public static Stream Open(Stream stored, BundleLoadKind kind, string bundleName)
    {
        ArgumentNullException.ThrowIfNull(stored);
        ArgumentNullException.ThrowIfNull(bundleName);
        switch (kind)
        {
            case BundleLoadKind.Plain:
                return new PassOn(stored);
            case BundleLoadKind.FileOffset:
                // The client skips as many bytes as the bundle name has characters.
                for (var i = 0; i < bundleName.Length; i++)
                {
                    stored.WriteByte((byte)bundleName[i]);
                }

                return new PassOn(stored);
            case BundleLoadKind.Memory:
                return CTools.EncryptingStream(stored);
            case BundleLoadKind.Stream:
                return new Scrambled(stored);
            default:
                throw new PackerException("unknown load kind " + kind);
        }
    }

    /// <summary>The stored bytes of a whole archive held in memory (tests and small tools).</summary>
    public static byte[] Encode(byte[] archive, BundleLoadKind kind, string bundleName)
    {
        ArgumentNullException.ThrowIfNull(archive);
        using var memory = new MemoryStream();
        using (var encoding = Open(memory, kind, bundleName))
        {
            encoding.Write(archive);
        }

        return memory.ToArray();
    }

    /// <summary>Writes through without owning the target, and cannot seek, so an archive writer streams into it.</summary>
    private class PassOn(Stream target) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        public override bool CanWrite => true;

        public override long Length => throw new NotSupportedException();

        public override long Position
        {
            get => throw new NotSupportedException();
            set => throw new NotSupportedException();
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer) => target.Write(buffer);

        public override void Flush() => target.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();
    }

    private sealed class Scrambled(Stream target) : PassOn(target)
    {
        private readonly byte[] block = new byte[1 << 16];

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            while (!buffer.IsEmpty)
            {
                var n = Math.Min(buffer.Length, block.Length);
                for (var i = 0; i < n; i++)
                {
                    block[i] = (byte)(buffer[i] ^ BundleStream.KEY);
                }

                base.Write(block.AsSpan(0, n));
                buffer = buffer[n..];
            }
        }
    }
}
