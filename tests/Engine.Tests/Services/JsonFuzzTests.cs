/*
 * Feeds the JSON reader hostile and random text, and checks that it returns a record, returns
 * nothing or throws JsonFormatException. The first tests pin down surrogate escapes by hand. The
 * last two sample generated input from fixed seeds: one reads arbitrary text as an Envelope, the
 * other writes an Envelope and reads it back.
 */
using System.Text;
using CsCheck;
using Engine.Testing;
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class JsonFuzzTests
{
    // Pieces that steer the tokenizer and the field binding, joined at random.
    private static readonly string[] Pieces =
    [
        "{", "}", "[", "]", ":", ",", "\"", "\"msgType\"", "\"data\"", "\"sign\"", "\"ts\"", "\"x\"", "null", "true",
        "1", "-0", "1e400", "2147483648", "9223372036854775808", "1.5", " ", "\n", "\\", "\\u", "\\ud800", "\\udc00",
        "d83d", "\\n", "é", "\uFEFF", "/*",
    ];

    // The tokenizer passes a lone surrogate escape; decoding the string or name it stands in refused it with an
    // InvalidOperationException that left the reader. Found by fuzzing the envelope.
    [Theory]
    [InlineData("{\"data\":\"\\ude00\"}", 8)]
    [InlineData("{\"msgType\":1,\"data\":\"\\u00e9\\ud83d\"}", 20)]
    [InlineData("{\"data\":\"\\ud83dnude00\"}", 8)]
    [InlineData("{\"d\\ude00\":1}", 1)]
    [InlineData("{\"ts\":1,\n\"\\ud800\\ud800\":2}", 9)]
    public void ALoneSurrogateEscapeIsAFormatErrorAtItsToken(string json, long position)
    {
        var error = Assert.Throws<JsonFormatException>(() => Json.FromJson<Envelope>(json));

        Assert.Equal(position, error.Position);
        // The decoder's own exception is kept as the cause.
        Assert.IsType<InvalidOperationException>(error.InnerException);
    }

    [Theory]
    [InlineData("{\"letter\":\"\\udfff\"}")]
    [InlineData("{\"names\":[\"a\",\"\\udc00\"]}")]
    [InlineData("{\"nested\":{\"szPkgName\":\"\\ud800x\"}}")]
    public void ALoneSurrogateEscapeIsRefusedInEveryKindOfStringField(string json)
    {
        Assert.Throws<JsonFormatException>(() => Json.FromJson<Everything>(json));
    }

    [Fact]
    public void APairedSurrogateEscapeStillReads()
    {
        Assert.Equal("😀", Json.FromJson<Envelope>("{\"data\":\"\\ud83d\\ude00\"}")!.data);
    }

    [Fact]
    public void AnyBytesGiveAnEnvelopeNothingOrAFormatError()
    {
        var bytes = Gen.Byte.Array[0, 120];
        // Both bounds are inclusive, hence the length minus one.
        var pieced = Gen.Int[0, Pieces.Length - 1].Array[0, 30]
            .Select(picks => Encoding.UTF8.GetBytes(string.Concat(picks.Select(p => Pieces[p]))));
        // Raw bytes rarely look like JSON, while joined pieces get deeper into the reader, so both
        // kinds are drawn.
        Gen.OneOf(bytes, pieced).SampleFromSeed("ab1c2d3e4f5a", input =>
        {
            var text = Encoding.UTF8.GetString(input);
            try
            {
                var envelope = Json.FromJson<Envelope>(text);
                // A null result is right only for blank text or a bare null. Any exception other
                // than JsonFormatException passes the catch below and fails the sample.
                Assert.True(envelope is not null || string.IsNullOrWhiteSpace(text) || text.Trim() == "null", text);
            }
            catch (JsonFormatException error)
            {
                // The position may equal the length, for an error at the end of the text.
                Assert.InRange(error.Position, 0, text.Length);
                Assert.InRange(error.Line, 1, text.Count(c => c == '\n') + 1);
            }
        }, iter: 30_000);
    }

    [Fact]
    public void AnEnvelopeWrittenReadsBackEqual()
    {
        // Lone surrogates cannot travel through UTF-8, so strings are drawn from whole code points.
        var text = Gen.Int[0, 0x10FFFF].Where(c => c is < 0xD800 or > 0xDFFF).Array[0, 12]
            .Select(points => string.Concat(points.Select(char.ConvertFromUtf32)));
        Gen.Select(Gen.Int, text.Null(), text.Null(), Gen.Long).SampleFromSeed("bc2d3e4f5a6b", (msgType, data, sign, ts) =>
        {
            // The strings can be null, and the exclamation marks only quiet the compiler; null has
            // to come back as null, not as empty text.
            var envelope = new Envelope { msgType = msgType, data = data!, sign = sign!, ts = ts };

            var back = Json.FromJson<Envelope>(Json.ToJson(envelope))!;

            Assert.Equal(msgType, back.msgType);
            Assert.Equal(data, back.data);
            Assert.Equal(sign, back.sign);
            Assert.Equal(ts, back.ts);
        }, iter: 20_000);
    }
}
