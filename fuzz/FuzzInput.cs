namespace Fuzz;

/// <summary>Reads a fuzz input, cut to the size the readers are expected to meet.</summary>
internal static class FuzzInput
{
    // Configuration files, envelopes and messages are kilobytes; a larger input only slows every execution down
    // without reaching code a smaller one could not.
    public const int MaxLength = 64 * 1024;

    public static byte[] Read(Stream stream)
    {
        var buffer = new byte[MaxLength];
        var length = 0;
        int read;
        while (length < buffer.Length && (read = stream.Read(buffer, length, buffer.Length - length)) > 0)
        {
            length += read;
        }

        return buffer[..length];
    }

    public static byte[] Cap(byte[] input) => input.Length <= MaxLength ? input : input[..MaxLength];
}
