/*
 * Checks how the JSON reader fills records, lists and primitives, and how it reports text it
 * cannot use. Successful reads are compared field by field or by writing the result out again.
 * Failing reads must throw JsonFormatException, whose line, column and position are checked
 * against each other. The record types come from elsewhere in the test project, and what their
 * constructors set matters to the tests on missing fields.
 */
using Engine.Services;

namespace Engine.Tests.Services;

public sealed class JsonReadTests
{
    [Fact]
    public void AnyWhitespaceAndEveryEscapeAreAccepted()
    {
        // The surrogate pair is written as two escapes and must be read as one emoji, while the
        // Cyrillic text stands unescaped.
        var json = " \r\n\t{ \"szOsName\" :\t\"\\u0041\\/\\\"\\\\\\b\\f\\n\\r\\t\\ud83d\\ude00\\u00e9\" ,\n\"iAgentID\"\r\n: -7 , \"szPkgName\":\"Привет\" }\n ";

        var read = Json.FromJson<VersionRequest>(json)!;

        Assert.Equal("A/\"\\\b\f\n\r\t😀é", read.szOsName);
        Assert.Equal(-7, read.iAgentID);
        Assert.Equal("Привет", read.szPkgName);
    }

    [Fact]
    public void UnknownKeysAreSkippedWhateverTheirValueAndKeysMayComeInAnyOrder()
    {
        // The skipped "extra" object holds an iAgentID of its own; its 99 must not reach the
        // record, which gets the outer 5.
        var json = "{\"extra\":{\"deep\":[1,{\"iAgentID\":99}]},\"szPkgName\":\"p\",\"more\":[],\"iAgentID\":5,\"x\":null,\"iVersionNum\":6}";

        var read = Json.FromJson<VersionRequest>(json)!;

        Assert.Equal(5, read.iAgentID);
        Assert.Equal(6, read.iVersionNum);
        Assert.Equal("p", read.szPkgName);
    }

    [Fact]
    public void MissingFieldsKeepTheDefaultsOfTheConstructor()
    {
        var read = Json.FromJson<LoginRequest>("{\"agentId\":3}")!;

        Assert.Equal("", read.mac);
        Assert.Equal("", read.agentName);
        // The constructor leaves this one null, unlike the two above, so the reader must not fill
        // in empty strings by itself.
        Assert.Null(read.firstName);
        Assert.Equal(3, read.agentId);
    }

    [Fact]
    public void ARecordWithoutAParameterlessConstructorStartsFromZeroedFields()
    {
        var read = Json.FromJson<NoDefaultConstructor>("{\"a\":4}")!;

        // Only the named field is written; b keeps the null of a zeroed object.
        Assert.Equal(4, read.a);
        Assert.Null(read.b);
    }

    [Fact]
    public void AFullRecordReadsBackToTheSameText()
    {
        // Takes the extreme values of the integer types, fractions that have no exact binary form,
        // text that needs escapes, an empty inner array and a null list element, since these are
        // easily lost or altered on the way through text.
        var value = new Everything
        {
            baseValue = 3,
            flag = true,
            huge = ulong.MaxValue,
            big = long.MinValue,
            single = 0.3f,
            precise = System.Math.PI,
            money = -1.05m,
            letter = 'é',
            kind = Kind.Big,
            text = "line\nnext \"q\" 你好",
            numbers = new[] { int.MinValue, 0, int.MaxValue },
            names = new List<string> { "", "b" },
            nested = new VersionRequest { szOsName = "os", iIfWifi = 1 },
            nestedList = new List<VersionRequest> { new() { iAgentID = 8 }, null! },
            grid = new[] { new[] { 1, 2 }, Array.Empty<int>() },
            point = new Point { x = 0.5f, y = 2 },
        };
        var json = Json.ToJson(value);

        var read = (Everything)Json.FromJson(json, typeof(Everything))!;

        // Comparing the texts covers the nested records and arrays without an equality method on
        // each type.
        Assert.Equal(json, Json.ToJson(read));
        // Neither member is set in the value above, so 99 and 11 come from Everything itself.
        Assert.Equal(99, read.Property);
        Assert.Equal(11, read.transient);
        Assert.Null(read.nestedList[1]);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData(" \n\t")]
    [InlineData("null")]
    public void NoTextOrNullGivesNoRecord(string? json)
    {
        Assert.Null(Json.FromJson<VersionRequest>(json));
    }

    /// <summary>
    /// Malformed text is reported where it stops making sense: in "tru}" that is the brace in
    /// column 16. A value that does not fit is reported at its first character, column 13 after the
    /// name and colon. Unclosed text points one past the end, as column 19 does for "open".
    /// </summary>
    [Theory]
    // Malformed text.
    [InlineData("{\"iAgentID\":1,}", 1, 15)]
    [InlineData("{\"iAgentID\":tru}", 1, 16)]
    [InlineData("{\"szPkgName\":\"open", 1, 19)]
    [InlineData("{\"iAgentID\":1} x", 1, 16)]
    [InlineData("{\"iAgentID\":01}", 1, 14)]
    [InlineData("{'iAgentID':1}", 1, 2)]
    [InlineData("{\"a\":1 /* c */}", 1, 8)]
    // Well-formed text that does not fit the record.
    [InlineData("{\"iAgentID\":\"5\"}", 1, 13)]
    [InlineData("{\"iAgentID\":3000000000}", 1, 13)]
    [InlineData("{\"iAgentID\":1.5}", 1, 13)]
    [InlineData("{\"iAgentID\":null}", 1, 13)]
    [InlineData("{\"szPkgName\":7}", 1, 14)]
    [InlineData("[1,2]", 1, 1)]
    // Positions count characters, not UTF-8 bytes, and lines.
    [InlineData("{\n  \"szPkgName\": \"Привет😀\",\n  \"iAgentID\": x\n}", 3, 15)]
    public void MalformedOrMismatchedTextFailsWithItsLineAndColumn(string json, int line, int column)
    {
        var error = Assert.Throws<JsonFormatException>(() => Json.FromJson<VersionRequest>(json));

        Assert.Equal(line, error.Line);
        Assert.Equal(column, error.Column);
        Assert.Contains("line " + line + ", column " + column, error.Message);
        // Adds up the earlier lines with one newline each. In the last case these are 2 and 27
        // characters, the emoji counting as two, so the line starts at 29 and column 15 gives the
        // zero-based position 43.
        var lineStart = json.Split('\n').Take(line - 1).Sum(l => l.Length + 1);
        Assert.Equal(lineStart + column - 1, error.Position);
    }

    [Theory]
    [InlineData("{\"small\":256}")]
    [InlineData("{\"small\":-1}")]
    [InlineData("{\"huge\":-1}")]
    [InlineData("{\"letter\":\"ab\"}")]
    [InlineData("{\"flag\":1}")]
    [InlineData("{\"kind\":\"Big\"}")]
    [InlineData("{\"point\":null}")]
    [InlineData("{\"numbers\":{}}")]
    public void ValuesOutOfRangeOrOfTheWrongKindAreRefused(string json)
    {
        Assert.Throws<JsonFormatException>(() => Json.FromJson<Everything>(json));
    }

    [Fact]
    public void TopLevelArraysListsAndPrimitivesReadAsWell()
    {
        Assert.Equal(new[] { 1, 2 }, Json.FromJson<int[]>("[1, 2]"));
        Assert.Equal(new List<string> { "a", "b" }, Json.FromJson<List<string>>("[\"a\",\"b\"]"));
        Assert.Equal(42L, Json.FromJson<long>(" 42 "));
        // Enums are read from their number, and 7 is the value of Kind.Big; the name "Big" is
        // refused in the test above.
        Assert.Equal(Kind.Big, Json.FromJson<Kind>("7"));
    }
}
