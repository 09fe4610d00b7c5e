/*
 * Pins the exact text that Json.ToJson gives for records, strings, numbers and collections, and in
 * several tests reads it back with Json.FromJson to show that nothing is lost. Expected strings
 * are compared whole, so field order, null handling, escaping and number format are all fixed
 * here. The failure tests cover a record that contains itself and a field type the writer refuses.
 * Concat builds expected UTF-8 bytes from readable hex.
 */
using System.Globalization;
using System.Text;
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class JsonWriteTests
{
    /// <summary>
    /// szOsName is null and iIfWifi is 0 because Version() leaves both unset; the other values are
    /// the ones it assigns, in the order VersionRequest declares them.
    /// </summary>
    private const string VersionJson =
        "{\"szOsName\":null,\"iAgentID\":1001,\"iVersionNum\":10203,\"iIfWifi\":0,\"szPkgName\":\"com.example.game\",\"szApkSignMd5\":\"ab12\"}";

    private static VersionRequest Version() => new()
    {
        iAgentID = 1001,
        iVersionNum = 10203,
        szPkgName = "com.example.game",
        szApkSignMd5 = "ab12",
    };

    [Fact]
    public void AnUnsetStringIsWrittenAsNullInDeclarationOrderWithoutBlanks()
    {
        Assert.Equal(VersionJson, Json.ToJson(Version()));
    }

    [Fact]
    public void ARecordCarriedAsAStringHasItsQuotesEscapedWithBackslashes()
    {
        // The inner record becomes text first and is then stored as a string field, so the outer
        // write escapes each of its quotes once.
        var envelope = new Envelope { msgType = 4, data = Json.ToJson(Version()), sign = "0cc175b9c0f1b6a831c399e269772661", ts = 638500000000000000 };

        var expected =
            "{\"msgType\":4,\"data\":\"{\\\"szOsName\\\":null,\\\"iAgentID\\\":1001,\\\"iVersionNum\\\":10203,\\\"iIfWifi\\\":0," +
            "\\\"szPkgName\\\":\\\"com.example.game\\\",\\\"szApkSignMd5\\\":\\\"ab12\\\"}\"," +
            "\"sign\":\"0cc175b9c0f1b6a831c399e269772661\",\"ts\":638500000000000000}";
        Assert.Equal(expected, Json.ToJson(envelope));
        // Reading must take off exactly one level of escaping and give back the inner JSON text,
        // not a parsed record.
        Assert.Equal(VersionJson, Json.FromJson<Envelope>(expected)!.data);
    }

    [Fact]
    public void NonAsciiTextIsWrittenAsItStandsAndBecomesPlainUtf8()
    {
        var request = new LoginRequest { mac = "Привет", firstName = "你好", agentName = "😀" };

        var json = Json.ToJson(request);

        Assert.Equal("{\"mac\":\"Привет\",\"firstName\":\"你好\",\"agentId\":0,\"agentName\":\"😀\"}", json);
        // The bytes are spelled out so that the check does not lean on the encoder under test: the
        // emoji is two chars in the string but four bytes, F0 9F 98 80, in UTF-8.
        var expected = Concat(
            "{\"mac\":\"", "D0 9F D1 80 D0 B8 D0 B2 D0 B5 D1 82",
            "\",\"firstName\":\"", "E4 BD A0 E5 A5 BD",
            "\",\"agentId\":0,\"agentName\":\"", "F0 9F 98 80",
            "\"}");
        Assert.Equal(expected, Encoding.UTF8.GetBytes(json));
    }

    [Theory]
    [InlineData("quote \" here", "quote \\\" here")]
    [InlineData("back\\slash", "back\\\\slash")]
    [InlineData("a\nb\rc\td\be\ff", "a\\nb\\rc\\td\\be\\ff")]
    [InlineData("\u0000\u0001\u001f", "\\u0000\\u0001\\u001f")]
    [InlineData("</script>&'+ /", "</script>&'+ /")]
    [InlineData("\u007f\u0080\u00e9\u2028\u2029\ufeff", "\u007f\u0080\u00e9\u2028\u2029\ufeff")]
    [InlineData("", "")]
    public void OnlyQuotesBackslashesAndControlCharactersAreEscaped(string text, string escaped)
    {
        Assert.Equal("\"" + escaped + "\"", Json.ToJson(text));
        Assert.Equal(text, Json.FromJson<string>("\"" + escaped + "\""));
    }

    [Theory]
    [InlineData(0.1f, 0.1, "{\"f\":0.1,\"d\":0.1}")]
    [InlineData(1.5f, 1.0 / 3.0, "{\"f\":1.5,\"d\":0.3333333333333333}")]
    [InlineData(-0f, -0.0, "{\"f\":-0,\"d\":-0}")]
    [InlineData(1e-5f, 1e300, "{\"f\":1E-05,\"d\":1E+300}")]
    [InlineData(float.MaxValue, double.Epsilon, "{\"f\":3.4028235E+38,\"d\":5E-324}")]
    [InlineData(16777216f, 123456789.125, "{\"f\":16777216,\"d\":123456789.125}")]
    [InlineData(float.NaN, double.NegativeInfinity, "{\"f\":\"NaN\",\"d\":\"-Infinity\"}")]
    public void FloatsUseInvariantRoundTripTextWhateverTheCurrentCulture(float f, double d, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting uses a decimal comma, so a writer that followed the current
            // culture would give 0,1 instead of 0.1 and break the JSON.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            var json = Json.ToJson(new Floats { f = f, d = d });

            Assert.Equal(expected, json);
            var back = Json.FromJson<Floats>(json)!;
            // Bits are compared because -0 and 0 are equal as numbers, and a lost sign would go
            // unnoticed.
            Assert.Equal(BitConverter.SingleToInt32Bits(f), BitConverter.SingleToInt32Bits(back.f));
            Assert.Equal(BitConverter.DoubleToInt64Bits(d), BitConverter.DoubleToInt64Bits(back.d));
        }
        finally
        {
            // Restored even when an assert fails, so that later code on this thread does not
            // inherit the German culture.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void EveryFieldKindIsWrittenBaseFieldsFirstAndPropertiesLeftOut()
    {
        // Mostly limit values, so that a field passed through a narrower or signed type would
        // show. The decimal keeps its scale (12.50, not 12.5), the enum is written as its number
        // -3, and the char becomes a string with its quote escaped.
        var value = new Everything
        {
            baseValue = -1,
            flag = true,
            small = 255,
            shortValue = -32768,
            unsignedValue = uint.MaxValue,
            big = long.MinValue,
            huge = ulong.MaxValue,
            single = 2.5f,
            precise = -0.125,
            money = 12.50m,
            letter = '"',
            kind = Kind.Negative,
            text = "x",
            numbers = new[] { 1, 2, 3 },
            names = new List<string> { "a", null! },
            nested = new VersionRequest { iAgentID = 2 },
            nestedList = new List<VersionRequest>(),
            grid = new[] { new[] { 1 }, Array.Empty<int>() },
            point = new Point { x = 1, y = -1 },
            transient = 12,
        };

        var expected =
            "{\"baseValue\":-1,\"flag\":true,\"small\":255,\"shortValue\":-32768,\"unsignedValue\":4294967295," +
            "\"big\":-9223372036854775808,\"huge\":18446744073709551615,\"single\":2.5,\"precise\":-0.125,\"money\":12.50," +
            "\"letter\":\"\\\"\",\"kind\":-3,\"text\":\"x\",\"numbers\":[1,2,3],\"names\":[\"a\",null]," +
            "\"nested\":{\"szOsName\":null,\"iAgentID\":2,\"iVersionNum\":0,\"iIfWifi\":0,\"szPkgName\":null,\"szApkSignMd5\":null}," +
            "\"nestedList\":[],\"grid\":[[1],[]],\"point\":{\"x\":1,\"y\":-1}}";
        Assert.Equal(expected, Json.ToJson(value));
    }

    [Fact]
    public void UnsetNestedRecordsAndCollectionsAreNull()
    {
        var json = Json.ToJson(new Everything());

        Assert.Contains("\"text\":null,\"numbers\":null,\"names\":null,\"nested\":null,\"nestedList\":null,\"grid\":null,", json);
        Assert.Equal("null", Json.ToJson(null));
    }

    [Fact]
    public void AChainIsWrittenButARecordThatContainsItselfFailsClearly()
    {
        var chain = new Chain { value = 1, next = new Chain { value = 2 } };
        Assert.Equal("{\"value\":1,\"next\":{\"value\":2,\"next\":null}}", Json.ToJson(chain));

        // Closes the loop: the second link now points back to the first, so following next would
        // never end.
        chain.next.next = chain;
        Assert.Throws<JsonFormatException>(() => Json.ToJson(chain));

        // The writer kept for the thread must not carry the failed text into the next call.
        Assert.Equal("{\"value\":3,\"next\":null}", Json.ToJson(new Chain { value = 3 }));
    }

    [Fact]
    public void AFieldOfATypeThatIsNotAPlainRecordIsRefusedNamingTheField()
    {
        // The table is still null here, so the refusal comes from the declared type of the field
        // and not from a value found in it.
        var error = Assert.Throws<NotSupportedException>(() => Json.ToJson(new WithDictionary()));

        Assert.Contains("WithDictionary.table", error.Message);
    }

    private static byte[] Concat(params string[] parts)
    {
        var bytes = new List<byte>();
        for (var i = 0; i < parts.Length; i++)
        {
            // Parts alternate: those at even positions are ASCII text, those at odd positions are
            // hex bytes parted by single spaces, so "D0 9F" adds 0xD0 and 0x9F. Callers must keep
            // that order.
            if (i % 2 == 0)
            {
                bytes.AddRange(Encoding.ASCII.GetBytes(parts[i]));
            }
            else
            {
                bytes.AddRange(parts[i].Split(' ').Select(h => Convert.ToByte(h, 16)));
            }
        }

        return bytes.ToArray();
    }
}
