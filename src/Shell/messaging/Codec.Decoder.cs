using System.IO.Compression;

namespace MyGame;

public static partial class Codec
{
    /// <summary>Decompresses received messages.</summary>
    public class Decoder
    {
        /// <summary>The content of a plain gzip stream; a version prefix is not expected and not removed.</summary>
        /// <exception cref="InvalidDataException">The data is not a gzip stream.</exception>
        public byte[] Decode(byte[] data)
        {
            ArgumentNullException.ThrowIfNull(data);
            using var input = new MemoryStream(data, writable: false);
            using var gzip = new GZipStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            gzip.CopyTo(output);
            return output.ToArray();
        }
    }
}
