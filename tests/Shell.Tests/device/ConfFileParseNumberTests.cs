/*
 * Checks how ConfFileParse converts between stored text and numbers: a getter parses the text or
 * returns the caller's default, and a setter writes text that GetString can show. Float text
 * depends on the current culture, so the tests that involve it fix one with CultureScope.
 */
using Common.Util;

namespace Shell.Tests.Device;

public class ConfFileParseNumberTests
{
    private static ConfFileParse With(string value)
    {
        var conf = new ConfFileParse();
        conf.SetString("s", "k", value);
        return conf;
    }

    /// <summary>
    /// The default -1 stands for every refusal, including overflow: 2147483647 is read, but
    /// 2147483648 is one too large for an int. Blanks around the number and a leading sign are
    /// accepted; a trailing sign, a group separator and a hex prefix are not.
    /// </summary>
    [Theory]
    [InlineData("42", 42)]
    [InlineData(" -7 ", -7)]
    [InlineData("+7", 7)]
    [InlineData("2147483647", 2147483647)]
    [InlineData("2147483648", -1)]
    [InlineData("1.5", -1)]
    [InlineData("7-", -1)]
    [InlineData("1,000", -1)]
    [InlineData("0x10", -1)]
    [InlineData("abc", -1)]
    [InlineData("", -1)]
    public void GetIntParsesADecimalIntegerOrGivesTheDefault(string value, int expected)
    {
        using var culture = new CultureScope("");

        Assert.Equal(expected, With(value).GetInt("s", "k", -1));
    }

    /// <summary>
    /// Floats accept more than integers do: an exponent and a trailing sign both parse, so "1.5-"
    /// is -1.5. A group separator is still refused here, although GetFloatList allows it.
    /// </summary>
    [Theory]
    [InlineData("2.000", 2f)]
    [InlineData(" 1.5 ", 1.5f)]
    [InlineData("-0.25", -0.25f)]
    [InlineData("1.5-", -1.5f)]
    [InlineData("1e3", 1000f)]
    [InlineData(".5", 0.5f)]
    [InlineData("1,000", -1f)]
    [InlineData("x", -1f)]
    [InlineData("", -1f)]
    public void GetFloatParsesANumberOrGivesTheDefault(string value, float expected)
    {
        using var culture = new CultureScope("");

        Assert.Equal(expected, With(value).GetFloat("s", "k", -1f));
    }

    /// <summary>
    /// Three decimals are written whatever the size, so -0.0004 loses its digits but keeps its sign
    /// as "-0.000".
    /// </summary>
    [Theory]
    [InlineData(2f, "2.000")]
    [InlineData(1.5f, "1.500")]
    [InlineData(-0.0004f, "-0.000")]
    [InlineData(1234567f, "1234567.000")]
    public void SetFloatWritesThreeDecimals(float value, string text)
    {
        using var culture = new CultureScope("");
        var conf = new ConfFileParse();

        conf.SetFloat("s", "k", value);

        Assert.Equal(text, conf.GetString("s", "k", ""));
    }

    [Fact]
    public void FloatRoundTripsAtThreeDecimals()
    {
        using var culture = new CultureScope("");
        var conf = new ConfFileParse();

        conf.SetFloat("s", "k", 2f);
        conf.SetFloat("s", "third", 1f / 3f);

        Assert.Equal(2f, conf.GetFloat("s", "k", 0f));
        // One third is stored as "0.333", so the digits beyond the third decimal are gone when it
        // is read back.
        Assert.Equal(0.333f, conf.GetFloat("s", "third", 0f));
    }

    [Fact]
    public void NumbersFollowTheCurrentNumberFormat()
    {
        // German uses a decimal comma, so 1.5 is written as "1,500" and must be read under the
        // same number format to give 1.5 again.
        using var culture = new CultureScope("de-DE");
        var conf = new ConfFileParse();

        conf.SetFloat("s", "k", 1.5f);

        Assert.Equal("1,500", conf.GetString("s", "k", ""));
        Assert.Equal(1.5f, conf.GetFloat("s", "k", 0f));
    }

    [Fact]
    public void SetIntWritesDecimalText()
    {
        var conf = new ConfFileParse();

        conf.SetInt("s", "k", -12);
        conf.SetInt("s", "max", int.MaxValue);

        Assert.Equal("-12", conf.GetString("s", "k", ""));
        Assert.Equal(int.MaxValue, conf.GetInt("s", "max", 0));
    }
}
