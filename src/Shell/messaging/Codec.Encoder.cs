using System.Buffers.Binary;
using System.IO.Compression;

namespace MyGame;

public static partial class Codec
{
    /// <summary>Compresses messages for sending.</summary>
    public class Encoder
    {
        /// <summary>The protocol version as 4 little-endian bytes, then one gzip member holding <paramref name="data"/>.</summary>
        public byte[] Encode(byte[] data)
        {
            ArgumentNullException.ThrowIfNull(data);
            using var buffer = new MemoryStream();
            Span<byte> prefix = stackalloc byte[4];
            BinaryPrimitives.WriteInt32LittleEndian(prefix, ProtocolVersion);
            buffer.Write(prefix);
            using (var gzip = new GZipStream(buffer, CompressionMode.Compress, leaveOpen: true))
            {
                gzip.Write(data);
            }

            return buffer.ToArray();
        }
    }
}
