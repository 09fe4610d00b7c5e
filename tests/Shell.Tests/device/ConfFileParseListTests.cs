/*
 * Checks the list readers of ConfFileParse on a value stored directly with SetString, so no file
 * syntax is involved. GetIntList and GetFloatList skip pieces that do not parse and return a new
 * list, while ParesSection appends to the caller's list and throws on a bad piece.
 */
using Common.Util;

namespace Shell.Tests.Device;

public class ConfFileParseListTests
{
    private static ConfFileParse With(string value)
    {
        var conf = new ConfFileParse();
        conf.SetString("s", "k", value);
        return conf;
    }

    /// <summary>
    /// Pieces that are empty or not whole numbers are dropped without a default in their place:
    /// "1,,x,3" gives 1 and 3, and "1.5,2" gives only 2.
    /// </summary>
    [Theory]
    [InlineData("1,,x,3", ',', new[] { 1, 3 })]
    [InlineData(" 4 | -5|+6", '|', new[] { 4, -5, 6 })]
    [InlineData("3,2,1", ',', new[] { 3, 2, 1 })]
    [InlineData("1.5,2", ',', new[] { 2 })]
    [InlineData("", ',', new int[0])]
    [InlineData("9", ';', new[] { 9 })]
    public void GetIntListKeepsTheIntegersInOrder(string value, char separator, int[] expected)
    {
        using var culture = new CultureScope("");

        Assert.Equal(expected, With(value).GetIntList("s", "k", separator));
    }

    [Theory]
    [InlineData("1,000.5;2;x;", ';', new[] { 1000.5f, 2f })]
    [InlineData("0.5|-1e2|", '|', new[] { 0.5f, -100f })]
    public void GetFloatListAllowsGroupSeparators(string value, char separator, float[] expected)
    {
        // The empty name selects the invariant culture, where the comma groups digits and the
        // point marks decimals, so "1,000.5" reads as 1000.5.
        using var culture = new CultureScope("");

        Assert.Equal(expected, With(value).GetFloatList("s", "k", separator));
    }

    [Fact]
    public void ListsAreNewEachCall()
    {
        var conf = With("1,2");

        var first = conf.GetIntList("s", "k", ',');
        // Changing the returned list must not show up in the next call.
        first.Add(99);

        Assert.Equal([1, 2], conf.GetIntList("s", "k", ','));
        Assert.Empty(conf.GetIntList("s", "missing", ','));
        Assert.Empty(conf.GetFloatList("missing", "k", ','));
    }

    [Fact]
    public void ParesSectionAppendsToTheCallersList()
    {
        var conf = With("1|2||3|");
        var list = new List<int> { 9 };

        // No separator is passed: the value is split at "|", and the empty pieces in "1|2||3|" are
        // skipped.
        conf.ParesSection(ref list, "s", "k");

        Assert.Equal([9, 1, 2, 3], list);
    }

    [Theory]
    [InlineData("s", "missing")]
    [InlineData("missing", "k")]
    public void ParesSectionOfAMissingValueLeavesTheList(string section, string key)
    {
        var conf = With("1|2");
        var list = new List<int> { 9 };

        conf.ParesSection(ref list, section, key);

        Assert.Equal([9], list);
    }

    [Fact]
    public void ParesSectionStopsAtAPieceThatIsNotANumber()
    {
        var conf = With("1|x|3");
        var list = new List<int>();

        Assert.Throws<FormatException>(() => conf.ParesSection(ref list, "s", "k"));

        // The 1 was appended before "x" threw, so a caller that catches the exception holds a
        // partly filled list.
        Assert.Equal([1], list);
    }
}
