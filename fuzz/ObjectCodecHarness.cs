using ObjectDecoder = Codec.Decoder;
using ObjectEncoder = Codec.Encoder;

namespace Fuzz;

/// <summary>The tagged binary object decoder: a record or an InvalidDataException, and a record read encodes to a fixed point.</summary>
internal static class ObjectCodecHarness
{
    public static void Run(byte[] input)
    {
        CodecRecord record;
        try
        {
            record = (CodecRecord)ObjectDecoder.decoder(typeof(CodecRecord), input);
        }
        catch (InvalidDataException)
        {
            return;
        }

        byte[] once;
        try
        {
            once = ObjectEncoder.encoder(record);
        }
        catch (NotSupportedException)
        {
            // A mismatched tag leaves a byte array or nested record null, which the format has no way to write.
            return;
        }

        // Bytes the decoder accepted may be sloppy (mismatched tags), but its own encoding of the result is not.
        var twice = ObjectEncoder.encoder(ObjectDecoder.decoder(typeof(CodecRecord), once));
        if (!once.AsSpan().SequenceEqual(twice))
        {
            throw new FuzzFinding("the decoder's result does not encode to a fixed point");
        }
    }
}
