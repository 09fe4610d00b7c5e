/*
 * Covers how CipherSettings picks a cipher setting and turns it into bytes of a fixed length.
 * Choose takes a non-empty environment value first, then the build's value, and throws when
 * neither exists. Pad fills short text with blanks and rejects text it cannot fit.
 */
using MyGame;

namespace Shell.Tests.Messaging;

public class CipherSettingsTests
{
    [Theory]
    [InlineData("fromEnvironment", "fromBuild", "fromEnvironment")]
    [InlineData("", "fromBuild", "fromBuild")]
    [InlineData(null, "fromBuild", "fromBuild")]
    public void NonEmptyEnvironmentValueOverridesTheBuild(string? environment, string build, string expected)
    {
        Assert.Equal(expected, CipherSettings.Choose("CipherKey", environment, build));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void MissingBuildValueIsAnErrorNotAGuess(string? build)
    {
        Assert.Throws<InvalidOperationException>(() => CipherSettings.Choose("CipherKey", null, build));
    }

    [Fact]
    public void BuildCarriesTheShippedPair()
    {
        Assert.Equal("pmgrhtvjxnecfuy", CipherSettings.Choose("CipherKey", null, BuildValue("CipherKey")));
        Assert.Equal("kotanermihuvdq", CipherSettings.Choose("CipherIV", null, BuildValue("CipherIV")));
    }

    [Fact]
    public void ShortTextIsPaddedWithBlanks()
    {
        // The text has 14 characters, so two blanks bring it to 16 bytes.
        var bytes = CipherSettings.Pad("CipherIV", "kotanermihuvdq", 16);

        Assert.Equal("kotanermihuvdq  "u8.ToArray(), bytes);
    }

    /// <summary>
    /// The first text has 17 characters, one too many. The second has 8 letters that take exactly
    /// 16 bytes in UTF-8, yet it must be rejected too.
    /// </summary>
    [Theory]
    [InlineData("abcdefghijklmnopq")]
    [InlineData("ключключ")]
    public void TextThatDoesNotFitIsRejectedWithoutShowingIt(string text)
    {
        var error = Assert.Throws<InvalidOperationException>(() => CipherSettings.Pad("CipherIV", text, 16));

        Assert.Contains("CipherIV", error.Message);
        Assert.DoesNotContain(text, error.Message);
    }

    /// <summary>
    /// Reads the metadata attributes of the assembly that holds CTools; gives null when the name is
    /// absent.
    /// </summary>
    private static string? BuildValue(string name) =>
        typeof(CTools).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == name)?.Value;
}
