/*
 * Checks what the record codec refuses to encode or decode and what the error says. The tests hand
 * small records from CodecRecords to the encoder, or a type with hand-written bytes to the
 * decoder, and expect a NotSupportedException whose message leads back to the offending field.
 * Some inputs just inside a limit must still pass, so a refusal that grows too broad fails here
 * too. Chain and Depth build and measure the nested trees for the depth limit.
 */
using static Shell.Tests.Messaging.CodecRecords;
using ObjectDecoder = Codec.Decoder;
using ObjectEncoder = Codec.Encoder;

namespace Shell.Tests.Messaging;

public class ObjectCodecRefusalTests
{
    /// <summary>
    /// Each row pairs a record with the type name its error must contain. Names are in C# style,
    /// such as Nullable&lt;Int32&gt;, not the runtime's Nullable`1. The HasStaticFloat row shows
    /// that static fields are checked as well.
    /// </summary>
    public static TheoryData<object, string> Unencodable => new()
    {
        { new HasFloat(), "Single" },
        { new HasDouble(), "Double" },
        { new HasDecimal(), "Decimal" },
        { new HasChar(), "Char" },
        { new HasDate(), "DateTime" },
        { new HasEnum(), "Colour" },
        { new HasUInt(), "UInt32" },
        { new HasNullableInt(), "Nullable<Int32>" },
        { new HasIntArray(), "Int32[]" },
        { new HasDictionary(), "Dictionary<String, Int32>" },
        { new HasHashSet(), "HashSet<Int32>" },
        { new HasObject(), "Object" },
        { new HasFloatList(), "List<Single>" },
        { new HasArrayList(), "ArrayList" },
        { new HasStaticFloat(), "Single" },
    };

    [Theory]
    [MemberData(nameof(Unencodable))]
    public void AFieldTypeWithoutAnEncodingIsRefusedNamingRecordFieldAndType(object record, string typeName)
    {
        var error = Assert.ThrowsAny<NotSupportedException>(() => ObjectEncoder.encoder(record));

        Assert.Contains(record.GetType().Name + ".value (", error.Message);
        Assert.Contains(typeName, error.Message);
        // Decoding into such a type is refused the same way, before any byte is read.
        var decodeError = Assert.ThrowsAny<NotSupportedException>(() => ObjectDecoder.decoder(record.GetType(), [0, 0, 0, 0, 0]));
        Assert.Contains(record.GetType().Name + ".value", decodeError.Message);
    }

    [Fact]
    public void NullsTheFormatCannotMarkAreRefusedNamingTheField()
    {
        var bytes = Assert.ThrowsAny<NotSupportedException>(() => ObjectEncoder.encoder(new HasBytes()));
        var record = Assert.ThrowsAny<NotSupportedException>(() => ObjectEncoder.encoder(new HasInner()));
        // The first element is valid, so the expected "element 1" proves that the index is
        // zero-based and points at the null.
        var element = Assert.ThrowsAny<NotSupportedException>(
            () => ObjectEncoder.encoder(new HasInnerList { value = new() { new Inner(), null } }));

        Assert.Contains("HasBytes.value (Byte[])", bytes.Message);
        Assert.Contains("null", bytes.Message);
        Assert.Contains("HasInner.value (CodecRecords.Inner)", record.Message);
        Assert.Contains("HasInnerList.value (List<CodecRecords.Inner>)", element.Message);
        Assert.Contains("element 1", element.Message);
    }

    [Fact]
    public void ACycleOrAGraphDeeperThanTheBoundIsRefusedInsteadOfOverflowingTheStack()
    {
        var a = new Node();
        a.next = new Node { next = a };
        Assert.ThrowsAny<NotSupportedException>(() => ObjectEncoder.encoder(a));

        // Chain(40) is refused and Chain(30) must round-trip, so the limit lies between them;
        // changing it past either number breaks this test.
        Assert.ThrowsAny<NotSupportedException>(() => ObjectEncoder.encoder(Chain(40)));
        var fine = Chain(30);
        var back = (Tree)ObjectDecoder.decoder(typeof(Tree), ObjectEncoder.encoder(fine));
        Assert.Equal(30, Depth(back));
    }

    [Fact]
    public void AListOfRecordsWithoutFieldsIsRefusedSinceItsCountCouldNotBeBounded()
    {
        Assert.ThrowsAny<NotSupportedException>(() => ObjectEncoder.encoder(new HasEmptyList { value = new() { new Empty() } }));
        // Tag 4 and then the count 0x7FFFFFFF, low byte first: 2147483647 elements that take no
        // bytes, so the input's length could not limit the loop.
        Assert.ThrowsAny<NotSupportedException>(() => ObjectDecoder.decoder(typeof(HasEmptyList), [4, 0xFF, 0xFF, 0xFF, 0x7F]));
        // A record without fields on its own is fine: it is simply no bytes.
        Assert.Empty(ObjectEncoder.encoder(new Empty()));
    }

    [Fact]
    public void DecodingNeedsAParameterlessConstructorAndARecordType()
    {
        var error = Assert.ThrowsAny<NotSupportedException>(() => ObjectDecoder.decoder(typeof(NoDefaultConstructor), [1, 0, 0, 0, 0]));
        Assert.Contains("NoDefaultConstructor", error.Message);

        // The bytes would fit an empty string (tag 0, length 0) and an empty list (tag 4, count
        // 0), so the refusal rests on the requested type.
        Assert.ThrowsAny<NotSupportedException>(() => ObjectDecoder.decoder(typeof(string), [0, 0, 0, 0, 0]));
        Assert.ThrowsAny<NotSupportedException>(() => ObjectDecoder.decoder(typeof(List<int>), [4, 0, 0, 0, 0]));
    }

    // Each level of Tree is a list level and a record level.
    private static Tree Chain(int levels)
    {
        var root = new Tree { kids = new() };
        var leaf = root;
        // Starts at 1 because the root is already a level: Chain(1) is the root alone, with an
        // empty list of kids.
        for (var i = 1; i < levels; i++)
        {
            var next = new Tree { kids = new() };
            leaf.kids!.Add(next);
            leaf = next;
        }

        return root;
    }

    /// <summary>
    /// Follows the first child of each level, which is enough for what Chain builds; a null or
    /// empty list ends the count.
    /// </summary>
    private static int Depth(Tree tree) => 1 + (tree.kids is { Count: > 0 } kids ? Depth(kids[0]) : 0);
}
