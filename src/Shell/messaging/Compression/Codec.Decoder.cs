using System.IO.Compression;

namespace MyGame;

public static partial class Codec
{
    /// <summary>Decompresses received messages.</summary>
    public class Decoder
    {
        /// <summary>
        /// Most bytes one message may decompress to. A few kilobytes of gzip can claim gigabytes, so the
        /// output is capped rather than trusted (received bytes come from outside).
        /// </summary>
        public const int DefaultMaxDecodedBytes = 64 << 20;

        /// <summary>The cap for this decoder; larger outputs fail with <see cref="InvalidDataException"/>.</summary>
        public int MaxDecodedBytes { get; set; } = DefaultMaxDecodedBytes;

        /// <summary>The content of a plain gzip stream; a version prefix is not expected and not removed.</summary>
        /// <exception cref="InvalidDataException">The data is not a gzip stream, or decompresses past the cap.</exception>
        public byte[] Decode(byte[] data)
        {
            ArgumentNullException.ThrowIfNull(data);
            using var input = new MemoryStream(data, writable: false);
            using var gzip = new GZipStream(input, CompressionMode.Decompress);
            using var output = new MemoryStream();
            var buffer = new byte[81920];
            int read;
            while ((read = gzip.Read(buffer, 0, buffer.Length)) > 0)
            {
                if (output.Length + read > MaxDecodedBytes)
                {
                    throw new InvalidDataException($"The message decompresses to more than {MaxDecodedBytes} bytes.");
                }

                output.Write(buffer, 0, read);
            }

            return output.ToArray();
        }
    }
}
