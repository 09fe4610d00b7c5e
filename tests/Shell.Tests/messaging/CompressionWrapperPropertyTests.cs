/*
 * Runs the gzip wrapper on generated bytes, from fixed seeds so that a failure can be repeated.
 * One property is that decoding undoes encoding; the other is that arbitrary or damaged input
 * either decodes or throws InvalidDataException.
 */
using CsCheck;
using Engine.Testing;
using GzipDecoder = MyGame.Codec.Decoder;
using GzipEncoder = MyGame.Codec.Encoder;

namespace Shell.Tests.Messaging;

public class CompressionWrapperPropertyTests
{
    [Fact]
    public void DecodingAnEncodingWithoutItsVersionGivesBackTheBytes()
    {
        Gen.Byte.Array[0, 2048].SampleFromSeed("0a1b2c3d4e5f", data =>
        {
            Assert.Equal(data, new GzipDecoder().Decode(new GzipEncoder().Encode(data)[4..]));
        }, iter: 2_000);
    }

    [Fact]
    public void AnyBytesAndDamagedMembersGiveContentOrInvalidDataException()
    {
        // Damage: a byte overwritten at a position taken modulo the member's length, or the member cut short.
        var damaged = Gen.Select(Gen.Byte.Array[0, 256], Gen.Int[0, int.MaxValue], Gen.Byte, Gen.Bool)
            .Select((data, at, value, cut) =>
            {
                var member = new GzipEncoder().Encode(data)[4..];
                if (cut)
                {
                    // The remainder is below the length, so at least one byte is lost and the
                    // result may be empty.
                    return member[..(at % member.Length)];
                }

                // The new value can equal the old byte, leaving the member intact, so successful
                // decoding is also accepted.
                member[at % member.Length] = value;
                return member;
            });
        Gen.OneOf(Gen.Byte.Array[0, 64], damaged).SampleFromSeed("1c2d3e4f5a6b", input =>
        {
            try
            {
                // The cap limits each decode to 65,536 bytes. An exception of another type escapes
                // the catch and fails the test.
                new GzipDecoder { MaxDecodedBytes = 1 << 16 }.Decode(input);
            }
            catch (InvalidDataException)
            {
            }
        }, iter: 20_000);
    }
}
