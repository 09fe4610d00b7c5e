using System.Buffers.Binary;
using System.IO.Compression;

namespace MyGame;

public static partial class Codec
{
    /// <summary>Compresses messages for sending.</summary>
    public class Encoder
    {
        // The platform's compressor writes nothing at all when it is given no bytes, which is not a gzip member;
        // this is the member a compressor writes for empty content: header, one empty final block, zero CRC and size.
        private static readonly byte[] EmptyMember =
        [
            0x1f, 0x8b, 0x08, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x03,
            0x03, 0x00,
            0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00,
        ];

        /// <summary>The protocol version as 4 little-endian bytes, then one gzip member holding <paramref name="data"/>.</summary>
        public byte[] Encode(byte[] data)
        {
            ArgumentNullException.ThrowIfNull(data);
            using var buffer = new MemoryStream();
            Span<byte> prefix = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(prefix, ProtocolVersion);
            buffer.Write(prefix);
            if (data.Length == 0)
            {
                buffer.Write(EmptyMember);
                return buffer.ToArray();
            }

            using (var gzip = new GZipStream(buffer, CompressionMode.Compress, leaveOpen: true))
            {
                gzip.Write(data);
            }

            return buffer.ToArray();
        }
    }
}
