/*
 * Feeds the decoder damaged input and requires an InvalidDataException that names the place,
 * without large allocations. The handmade inputs start with a tag byte, followed by a four-byte
 * little-endian length or count and then the content. Lengths that exceed the input, negative
 * ones, counts too large for their elements and deep nesting are each tried. AssertSmallFailure
 * runs the decoder twice and measures the second run.
 */
using static Shell.Tests.Messaging.CodecRecords;
using ObjectDecoder = Codec.Decoder;
using ObjectEncoder = Codec.Encoder;

namespace Shell.Tests.Messaging;

public class ObjectCodecMalformedInputTests
{
    /// <summary>
    /// Mixes scalars, strings, nested records and lists, including an empty string and an empty
    /// inner list, so cuts fall inside many kinds of value.
    /// </summary>
    private static readonly AllKinds Sample = new()
    {
        text = "héllo",
        i32 = -3,
        i64 = long.MaxValue,
        u8 = 200,
        i16 = short.MinValue,
        yes = true,
        bytes = [1, 2, 3],
        ints = [1, 2],
        strings = ["", "x"],
        inner = new Inner { s = "i", x = 1 },
        inners = [new Inner { s = "j", x = 2 }],
        grid = [[1], []],
        flags = [true, false],
        blobs = [[9]],
    };

    [Fact]
    public void EveryTruncationOfAValidEncodingFailsWithInvalidData()
    {
        var bytes = ObjectEncoder.encoder(Sample);

        // Starts with no bytes at all and stops one byte short of the full encoding, which is
        // valid and must not be among the failures.
        for (var length = 0; length < bytes.Length; length++)
        {
            var error = Assert.Throws<InvalidDataException>(() => ObjectDecoder.decoder(typeof(AllKinds), bytes[..length]));
            Assert.Contains("AllKinds", error.Message);
        }
    }

    /// <summary>
    /// The length bytes read as 2147483647, as -1, and as 5 with a single byte behind them. The
    /// last row shows that the limit is the input that remains, not some fixed maximum.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0, 0xFF, 0xFF, 0xFF, 0x7F, 1, 1, 1 }, "claims 2147483647 bytes")]
    [InlineData(new byte[] { 0, 0xFF, 0xFF, 0xFF, 0xFF }, "negative length")]
    [InlineData(new byte[] { 0, 5, 0, 0, 0, (byte)'a' }, "claims 5 bytes but only 1")]
    public void AStringLengthBeyondTheInputFailsBeforeAnythingIsAllocated(byte[] input, string reason)
    {
        var error = AssertSmallFailure(() => ObjectDecoder.decoder(typeof(AB), input));
        Assert.Contains("AB.a (String)", error.Message);
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// The rows are the two ends of the int range: 2147483647, and 0x80000000, which reads as
    /// -2147483648.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 7, 0xFF, 0xFF, 0xFF, 0x7F })]
    [InlineData(new byte[] { 7, 0x00, 0x00, 0x00, 0x80 })]
    public void AByteArrayLengthBeyondTheInputFailsBeforeAnythingIsAllocated(byte[] input)
    {
        var error = AssertSmallFailure(() => ObjectDecoder.decoder(typeof(HasBytes), input));
        Assert.Contains("HasBytes.value", error.Message);
    }

    /// <summary>
    /// A list count gets the same treatment as a byte length: one row claims 2147483647 elements,
    /// the other -1.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 4, 0xFF, 0xFF, 0xFF, 0x7F, 5, 1, 0 })]
    [InlineData(new byte[] { 4, 0xFF, 0xFF, 0xFF, 0xFF })]
    public void AListCountBeyondTheInputFailsBeforeAnythingIsAllocated(byte[] input)
    {
        var error = AssertSmallFailure(() => ObjectDecoder.decoder(typeof(Shorts), input));
        Assert.Contains("Shorts.values", error.Message);
    }

    [Fact]
    public void ACountIsCheckedAgainstTheLeastSizeOfItsElements()
    {
        // Each Inner takes at least two bytes (two tags), so three of them cannot fit in five bytes.
        var input = new byte[] { 4, 3, 0, 0, 0, 9, 9, 9, 9, 9 };
        var error = AssertSmallFailure(() => ObjectDecoder.decoder(typeof(HasInnerList), input));
        Assert.Contains("at least 2 byte", error.Message);
    }

    [Fact]
    public void NestingIsBoundedOnReading()
    {
        // Each five-byte group is a list holding one element, which is the next group, and the
        // closing group is an empty list. That makes 201 well-formed levels in 1005 bytes, so
        // depth is the only reason to fail.
        var deep = Enumerable.Range(0, 200).SelectMany(_ => new byte[] { 4, 1, 0, 0, 0 }).Concat(new byte[] { 4, 0, 0, 0, 0 }).ToArray();
        var error = Assert.Throws<InvalidDataException>(() => ObjectDecoder.decoder(typeof(Tree), deep));
        Assert.Contains("nest deeper than 64", error.Message);

        // The same shape with 21 levels stays under the limit and must decode.
        var shallow = Enumerable.Range(0, 20).SelectMany(_ => new byte[] { 4, 1, 0, 0, 0 }).Concat(new byte[] { 4, 0, 0, 0, 0 }).ToArray();
        Assert.IsType<Tree>(ObjectDecoder.decoder(typeof(Tree), shallow));
    }

    [Fact]
    public void AStreamThatCannotTellItsLengthIsReadInChunksUpToWhatArrives()
    {
        var input = new byte[] { 7, 0x00, 0x00, 0x00, 0x40, 1, 2, 3 }; // claims 1 GiB, holds 3 bytes
        // With Length throwing, the claim cannot be checked up front, so the decoder has to read
        // piece by piece and notice the end. The stream is created inside the lambda because the
        // helper calls it twice and a used stream is already at its end.
        var error = AssertSmallFailure(() => DecoderProbe.ReadRecord(typeof(HasBytes), new ForwardOnlyStream(input)));
        Assert.Contains("ends inside", error.Message);

        // The same path must still work for honest input: a length of 2 followed by both bytes.
        var fine = (HasBytes)DecoderProbe.ReadRecord(typeof(HasBytes), new ForwardOnlyStream([7, 2, 0, 0, 0, 5, 6]));
        Assert.Equal(new byte[] { 5, 6 }, fine.value);
    }

    /// <summary>
    /// Returns the exception of the second run so that callers can check its message. The delegate
    /// must be repeatable and do its work on the calling thread, since the counter covers that
    /// thread alone; this also keeps tests running in parallel out of the figure.
    /// </summary>
    private static InvalidDataException AssertSmallFailure(Func<object> decode)
    {
        // The first call builds the type's codec; the measured one allocates only for the failure itself.
        Assert.Throws<InvalidDataException>(decode);
        var before = GC.GetAllocatedBytesForCurrentThread();
        var error = Assert.Throws<InvalidDataException>(decode);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 64 * 1024, $"decoding allocated {allocated} bytes");
        return error;
    }
}
