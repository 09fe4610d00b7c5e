using GzipDecoder = MyGame.Codec.Decoder;

namespace Fuzz;

/// <summary>The message decompressor: the content or an InvalidDataException.</summary>
internal static class GzipHarness
{
    private static readonly GzipDecoder decoder = new();

    public static void Run(byte[] input)
    {
        try
        {
            decoder.Decode(input);
        }
        catch (InvalidDataException)
        {
        }
    }
}
