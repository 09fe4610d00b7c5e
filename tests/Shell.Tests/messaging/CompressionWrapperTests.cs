/*
 * Pins the byte layout of the gzip wrapper with fixed examples. Encode writes a four-byte version
 * and then a gzip member, while Decode expects the member alone, so callers must drop the first
 * four bytes. Decode also enforces MaxDecodedBytes on the inflated size.
 */
using System.Text;

namespace Shell.Tests.Messaging;

public class CompressionWrapperTests
{
    // "abc" as written by a standard gzip tool (no name, no time stamp).
    private static readonly byte[] GzipOfAbc =
    [
        0x1f, 0x8b, 0x08, 0x00, 0x00, 0x00, 0x00, 0x00, 0x02, 0x03, 0x4b, 0x4c, 0x4a, 0x06, 0x00,
        0xc2, 0x41, 0x24, 0x35, 0x03, 0x00, 0x00, 0x00,
    ];

    [Fact]
    public void DecodeRefusesAStreamThatInflatesPastTheCap()
    {
        using var packed = new MemoryStream();
        // The gzip stream must be disposed before the bytes are taken, since that writes the end
        // of the member; leaveOpen keeps the memory stream usable.
        using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.SmallestSize, leaveOpen: true))
        {
            gzip.Write(new byte[1 << 20]);
        }

        var small = new MyGame.Codec.Decoder { MaxDecodedBytes = 100_000 };
        Assert.Throws<InvalidDataException>(() => small.Decode(packed.ToArray()));
        // The same bytes inflate to 1,048,576 under the default cap, so the refusal above comes
        // from the 100,000 limit and not from bad data.
        Assert.Equal(1 << 20, new MyGame.Codec.Decoder().Decode(packed.ToArray()).Length);
    }

    [Fact]
    public void DecodeGunzipsAPlainStream()
    {
        Assert.Equal("abc"u8.ToArray(), new MyGame.Codec.Decoder().Decode(GzipOfAbc));
    }

    [Fact]
    public void EncodeOfNothingIsTheVersionThenAnEmptyGzipMember()
    {
        var encoded = new MyGame.Codec.Encoder().Encode([]);

        // Version 1 is stored as four bytes, lowest first.
        Assert.Equal(new byte[] { 1, 0, 0, 0 }, encoded[..4]);
        Assert.Equal(new byte[] { 0x1f, 0x8b, 0x08 }, encoded[4..7]);
        // CRC-32 and size of the empty content close the member.
        Assert.Equal(new byte[8], encoded[^8..]);
        Assert.Empty(new MyGame.Codec.Decoder().Decode(encoded[4..]));
        Assert.Equal(1, MyGame.Codec.ProtocolVersion);
    }

    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("a longer message, a longer message, a longer message that compresses")]
    public void DecodeUndoesEncodeOnceThePrefixIsTakenOff(string text)
    {
        var data = Encoding.UTF8.GetBytes(text);
        var encoded = new MyGame.Codec.Encoder().Encode(data);

        Assert.Equal(data, new MyGame.Codec.Decoder().Decode(encoded[4..]));
        // Decode does not strip the prefix itself: the version bytes are not a gzip header.
        Assert.Throws<InvalidDataException>(() => new MyGame.Codec.Decoder().Decode(encoded));
    }
}
