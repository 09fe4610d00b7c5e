/*
 * Pins the codec's byte format, so a change that breaks stored or exchanged data fails here. A
 * value starts with a tag byte: 0 string, 1 int, 2 long, 3 byte, 4 list, 5 short, 6 bool, 7 byte
 * array. Strings, lists and byte arrays then carry a four-byte little-endian length, while a
 * record adds nothing of its own around its fields. Most tests compare encoder output with literal
 * bytes or feed literal bytes to the decoder; EncoderProbe and DecoderProbe do the same for single
 * values and records.
 */
using static Shell.Tests.Messaging.CodecRecords;
using ObjectDecoder = Codec.Decoder;
using ObjectEncoder = Codec.Encoder;

namespace Shell.Tests.Messaging;

public class ObjectCodecWireTests
{
    [Fact]
    public void RecordFieldsGoInNameOrderEachWithItsTag()
    {
        // b is set before a, yet a is written first: tag 0, length 1, 'x', then tag 1 and the int
        // 1.
        var bytes = ObjectEncoder.encoder(new AB { b = 1, a = "x" });

        Assert.Equal(new byte[] { 0, 1, 0, 0, 0, (byte)'x', 1, 1, 0, 0, 0 }, bytes);
        var back = (AB)ObjectDecoder.decoder(typeof(AB), bytes);
        Assert.Equal(("x", 1), (back.a, back.b));
    }

    [Fact]
    public void EncodingIntoAKeptBufferAppendsTheSameBytesAfterWhatItHolds()
    {
        // The capacity of 4 is smaller than the 26 bytes written in total (1 + 11 + 14), so the
        // buffer has to grow while the encoder uses it.
        var buffer = new System.Buffers.ArrayBufferWriter<byte>(4);
        System.Buffers.BuffersExtensions.Write(buffer, new byte[] { 0xEE });
        var record = new AB { b = 1, a = "x" };

        var first = ObjectEncoder.encoder(record, buffer);
        var second = ObjectEncoder.encoder(new List<short> { 1, -2, 0x0304 }, buffer);

        Assert.Equal(new byte[] { 0xEE }.Concat(ObjectEncoder.encoder(record)).Concat(ObjectEncoder.encoder(new List<short> { 1, -2, 0x0304 })), buffer.WrittenSpan.ToArray());
        // The return value counts the bytes that call added, not the buffer's total: 11 is 1+4+1
        // for the string plus 1+4 for the int, and 14 is 1+4 for the list header plus three shorts
        // of 3 bytes.
        Assert.Equal((11, 14), (first, second));
    }

    [Fact]
    public void AListOfShortsCarriesACountAndATagPerElement()
    {
        // List tag and count 3, then each short behind its own tag 5: 1 is 1 0, -2 is FE FF in
        // two's complement, and 0x0304 is 4 3 with the low byte first.
        var expected = new byte[] { 4, 3, 0, 0, 0, 5, 1, 0, 5, 0xFE, 0xFF, 5, 4, 3 };

        Assert.Equal(expected, ObjectEncoder.encoder(new List<short> { 1, -2, 0x0304 }));
        // A record whose one field is a list gives the same bytes as the bare list, since the
        // record itself leaves no trace.
        Assert.Equal(expected, ObjectEncoder.encoder(new Shorts { values = new() { 1, -2, 0x0304 } }));
        Assert.Equal(new short[] { 1, -2, 0x0304 }, ((Shorts)ObjectDecoder.decoder(typeof(Shorts), expected)).values);
    }

    [Fact]
    public void EveryScalarIsLittleEndianBehindItsTag()
    {
        Assert.Equal(new byte[] { 1, 0x78, 0x56, 0x34, 0x12 }, EncoderProbe.WriteValue(typeof(int), 0x12345678));
        Assert.Equal(new byte[] { 2, 8, 7, 6, 5, 4, 3, 2, 1 }, EncoderProbe.WriteValue(typeof(long), 0x0102030405060708L));
        Assert.Equal(new byte[] { 3, 0xFF }, EncoderProbe.WriteValue(typeof(byte), (byte)255));
        Assert.Equal(new byte[] { 6, 1 }, EncoderProbe.WriteValue(typeof(bool), true));
        Assert.Equal(new byte[] { 7, 2, 0, 0, 0, 9, 8 }, EncoderProbe.WriteValue(typeof(byte[]), new byte[] { 9, 8 }));
        // The length counts UTF-8 bytes, not characters: one "é" gives 2.
        Assert.Equal(new byte[] { 0, 2, 0, 0, 0, 0xC3, 0xA9 }, EncoderProbe.WriteValue(typeof(string), "é"));
    }

    [Fact]
    public void NullStringAndNullListAreWrittenEmptyAndComeBackEmpty()
    {
        // Null and empty share one encoding, tag plus zero length, so a round trip turns null into
        // empty and the difference is lost.
        var ab = ObjectEncoder.encoder(new AB { a = null, b = 7 });
        var shorts = ObjectEncoder.encoder(new Shorts { values = null });

        Assert.Equal(new byte[] { 0, 0, 0, 0, 0, 1, 7, 0, 0, 0 }, ab);
        Assert.Equal(new byte[] { 4, 0, 0, 0, 0 }, shorts);
        Assert.Equal("", ((AB)ObjectDecoder.decoder(typeof(AB), ab)).a);
        var list = ((Shorts)ObjectDecoder.decoder(typeof(Shorts), shorts)).values;
        Assert.NotNull(list);
        Assert.Empty(list);
    }

    [Fact]
    public void NestedRecordsFollowEachOtherWithoutAnyMarker()
    {
        // second is written before tag because of name order, although the initialiser sets it
        // last.
        var outer = new Outer { first = new Inner { s = "p", x = 2 }, tag = 9, second = new Inner { s = "", x = -1 } };

        var bytes = ObjectEncoder.encoder(outer);

        byte[] expected =
        [
            0, 1, 0, 0, 0, (byte)'p', 1, 2, 0, 0, 0,  // first: s, x
            0, 0, 0, 0, 0, 1, 0xFF, 0xFF, 0xFF, 0xFF, // second: s, x
            3, 9,                                     // tag
        ];
        Assert.Equal(expected, bytes);
        var back = (Outer)ObjectDecoder.decoder(typeof(Outer), bytes);
        Assert.Equal(("p", 2, 9, "", -1), (back.first!.s, back.first.x, back.tag, back.second!.s, back.second.x));
    }

    [Fact]
    public void ElementsOfARecordListCarryNoTagAndInheritedFieldsSortWithTheOwn()
    {
        // The one Inner starts straight after the count 1: its s is 0 0 0 0 0 and its x is 1 5 0 0
        // 0, with no byte in front to announce a record.
        var lists = new Lists { inners = new List<Inner> { new() { s = "", x = 5 } } };
        var bytes = ObjectEncoder.encoder(lists);

        // Field order: blobs, grid, inners, numbers, words; every one but inners is a null list.
        byte[] expected = [4, 0, 0, 0, 0, 4, 0, 0, 0, 0, 4, 1, 0, 0, 0, 0, 0, 0, 0, 0, 1, 5, 0, 0, 0, 4, 0, 0, 0, 0, 4, 0, 0, 0, 0];
        Assert.Equal(expected, bytes);

        var derived = ObjectEncoder.encoder(new Derived { a = 1, m = 2, z = 3 });
        Assert.Equal(new byte[] { 1, 1, 0, 0, 0, 1, 2, 0, 0, 0, 1, 3, 0, 0, 0 }, derived);
    }

    [Fact]
    public void AMismatchedTagConsumesOnlyItsByteAndYieldsNull()
    {
        // a is expected with tag 0 but finds 6: a becomes null, and b is then read from the next byte on.
        var ab = (AB)ObjectDecoder.decoder(typeof(AB), [6, 1, 5, 0, 0, 0]);
        Assert.Null(ab.a);
        Assert.Equal(5, ab.b);

        // A null stored into a number or bool leaves it at zero, even over a field initialiser.
        var withDefault = (WithDefault)ObjectDecoder.decoder(typeof(WithDefault), [0, 0]);
        Assert.False(withDefault.flag);
        Assert.Equal(0, withDefault.n);

        Assert.Null(DecoderProbe.ReadValue(typeof(int), new MemoryStream([2, 0, 0, 0, 0])));
        // A wrong tag in place of a list gives null, unlike a list written with count 0, which
        // comes back empty.
        Assert.Null(DecoderProbe.ReadValue(typeof(List<int>), new MemoryStream([1, 0, 0, 0, 0])));
    }

    [Fact]
    public void MismatchedListElementsAreAddedAsNullOrZero()
    {
        // words: two elements, the first with a wrong tag; numbers: one element with a wrong tag.
        byte[] bytes = [4, 0, 0, 0, 0, 4, 0, 0, 0, 0, 4, 0, 0, 0, 0, 4, 1, 0, 0, 0, 9, 4, 2, 0, 0, 0, 9, 0, 1, 0, 0, 0, (byte)'w'];
        var lists = (Lists)ObjectDecoder.decoder(typeof(Lists), bytes);

        Assert.Equal(new[] { 0 }, lists.numbers);
        Assert.Equal(new string?[] { null, "w" }, lists.words);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(255, false)]
    public void ABoolIsTrueOnlyForTheByte1(byte stored, bool expected)
    {
        Assert.Equal(expected, ((Flag)ObjectDecoder.decoder(typeof(Flag), [6, stored])).on);
    }

    [Fact]
    public void StaticAndConstantFieldsAreWrittenButNeverAssignedFromInput()
    {
        // After a = 3 come the static and constant values, 7 and "s". Changing such a value in
        // WithStatics therefore changes the encoded bytes.
        var bytes = ObjectEncoder.encoder(new WithStatics { a = 3 });
        Assert.Equal(new byte[] { 1, 3, 0, 0, 0, 1, 7, 0, 0, 0, 0, 1, 0, 0, 0, (byte)'s' }, bytes);

        // Other values in their places are read past, so the stream stays aligned, and are dropped.
        byte[] hostile = [1, 4, 0, 0, 0, 1, 99, 0, 0, 0, 0, 3, 0, 0, 0, (byte)'b', (byte)'a', (byte)'d'];
        var back = (WithStatics)ObjectDecoder.decoder(typeof(WithStatics), hostile);
        Assert.Equal(4, back.a);
        Assert.Equal("s", WithStatics.S);
    }

    [Fact]
    public void TrailingBytesAfterTheRecordAreIgnored()
    {
        // The record ends after ten bytes, five for the empty string and five for the int 2; the
        // two 0xEE bytes stay unread.
        var back = (AB)ObjectDecoder.decoder(typeof(AB), [0, 0, 0, 0, 0, 1, 2, 0, 0, 0, 0xEE, 0xEE]);
        Assert.Equal(2, back.b);
    }

    [Fact]
    public void TheProtectedRecordOperationsAgreeWithTheTopLevelOnes()
    {
        var ab = new AB { a = "q", b = -5 };
        var bytes = EncoderProbe.WriteRecord(typeof(AB), ab);

        Assert.Equal(ObjectEncoder.encoder(ab), bytes);
        var back = (AB)DecoderProbe.ReadRecord(typeof(AB), new MemoryStream(bytes));
        Assert.Equal(("q", -5), (back.a, back.b));
    }
}
