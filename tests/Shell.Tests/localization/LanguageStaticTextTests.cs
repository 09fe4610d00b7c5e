/*
 * Pins down the format of the static text table and the lookups made in it. A test writes a
 * tab-separated table into the fixture, calls LanguageStaticText.Init and reads texts through
 * TextIn, which switches the language before the lookup. The header row names the language codes
 * and each later row holds a key and its texts. A failed lookup answers with the key itself, so
 * many expected values here are simply the key. Init loads only while no language is held, which
 * is why several tests call it twice.
 */
using Engine;
using Language;
using MyGame;

namespace Shell.Tests.Localization;

public sealed class LanguageStaticTextTests : IDisposable
{
    private readonly LanguageFixture world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Leaves the given language set as the current one, so later lookups in the same test see it
    /// too.
    /// </summary>
    private static string TextIn(string language, string key)
    {
        LanguageSource.SetCurrentLanguage(language);
        return LanguageStaticText.GetLanguageText(key);
    }

    [Theory]
    [InlineData("en", "txt_ok", "OK")]
    [InlineData("ru_RU", "txt_ok", "ОК")]
    [InlineData("zh-CN", "txt_ok", "确定")]
    [InlineData("en", " #note", "kept")]
    [InlineData("en", "#skipped", "#skipped")]
    [InlineData("en", "lonely", "lonely")]
    [InlineData("en", "short", "")]
    [InlineData("ru_RU", "short", "коротко")]
    [InlineData("zh-CN", "short", "short")]
    [InlineData("en", "padded", "a b")]
    [InlineData("ru_RU", "extra", "x")]
    public void ATableSavedWithCarriageReturnsReadsRowByRow(string language, string key, string expected)
    {
        // The rows cover one case each. "#skipped" is a comment, while " #note" starts with a
        // blank and is a key. "short" has an empty English cell, which gives "", and no Chinese
        // cell, which gives the key. "padded" loses its outer blanks, and "beyond" stands in a
        // column without a code and is ignored.
        world.Table(
            "key\ten\tru_RU\tzh-CN\r\n" +
            "txt_ok\tOK\tОК\t确定\r\n" +
            "#skipped\tno\tno\tno\r\n" +
            " #note\tkept\tkept\tkept\r\n" +
            "lonely\r\n" +
            "\r\n" +
            "short\t\tкоротко\r\n" +
            "padded\t  a b \t\t\r\n" +
            "extra\tx\tx\tx\tbeyond\r\n");
        LanguageStaticText.Init();

        Assert.Equal(expected, TextIn(language, key));
    }

    [Fact]
    public void CarriageReturnsNeverReachACodeOrAText()
    {
        world.Table("key\ten\tru_RU\r\nk\tv\tw\r\n");
        LanguageStaticText.Init();

        Assert.Equal("w", TextIn("ru_RU", "k"));
        // A code read as "ru_RU" plus a carriage return would not match, and the lookup would log
        // that the language does not exist.
        Assert.DoesNotContain(world.Log.Messages, m => m.Contains("not exist"));
    }

    [Fact]
    public void AMissingKeyOrLanguageShowsTheKeyAndLogsWhichIsMissing()
    {
        world.Table("key\ten\nk\tv\n");
        LanguageStaticText.Init();

        Assert.Equal("nope", TextIn("en", "nope"));
        Assert.Equal("k", TextIn("ru_RU", "k"));
        // The two failures are told apart: a known language without the key names both, while an
        // unknown language is reported as missing itself. The list is exact, so the order of the
        // lookups above matters.
        Assert.Equal(
            new[] { "GetLanguageText language=en  key not exist! key=nope", "GetLanguageText language=ru_RU not exist! key=k" },
            world.Log.Messages);
    }

    [Fact]
    public void RowsThatAddNothingOrMissLanguagesAreLoggedAndTheRestStillLoads()
    {
        world.Table("key\ten\tru_RU\nlonely\nshort\tonly en\n\n#c\nfine\ta\tb\n");
        LanguageStaticText.Init();

        // The empty line and the "#c" comment leave no message; only the row without a cell and
        // the row with too few cells do.
        Assert.Equal(
            new[] { "LanguageStaticText: row lonely holds no text and is skipped", "LanguageStaticText: row short has no text for ru_RU" },
            world.Log.Messages);
        Assert.Equal("b", TextIn("ru_RU", "fine"));
    }

    /// <summary>
    /// In the first case the header fails at its second "en", so no row is read and k answers with
    /// its key. In the second case "first" is already stored when the repeated k stops the loading,
    /// and the row "later" is never reached.
    /// </summary>
    [Theory]
    [InlineData("key\ten\ten\nk\tv\tw\n", "language en appears twice in the header", "k")]
    [InlineData("key\ten\nk\tfirst\nk\tsecond\nlater\tx\n", "key k appears twice for en", "first")]
    public void ARepeatedCodeOrKeyStopsLoadingAtThatRowAndKeepsWhatCameBefore(string table, string error, string textOfK)
    {
        world.Table(table);
        LanguageStaticText.Init();

        var entry = Assert.Single(world.Log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains(error, entry.Message);
        Assert.Equal(textOfK, TextIn("en", "k"));
        Assert.Equal("later", TextIn("en", "later"));

        // The table holds a language, so a second Init does not read the resource again.
        world.Table("key\ten\nlater\tnow\n");
        LanguageStaticText.Init();
        Assert.Equal("later", TextIn("en", "later"));
    }

    /// <summary>
    /// "key only" has no tab, so the header names no language and the table still counts as not
    /// loaded.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("key only\nk\tv\n")]
    public void ATableWithoutLanguagesStaysEmptyAndTheNextInitTriesAgain(string first)
    {
        world.Table(first);
        LanguageStaticText.Init();
        Assert.Equal("k", TextIn("en", "k"));

        world.Table("key\ten\nk\tv\n");
        // Without this the next Init could be handed the cached text of the first table.
        Resources.UnloadUnused();
        LanguageStaticText.Init();
        Assert.Equal("v", TextIn("en", "k"));
    }

    [Fact]
    public void AMissingResourceIsAnErrorAndEveryLookupFallsBackToTheKey()
    {
        LanguageStaticText.Init();

        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("languageStaticText is missing"));
        Assert.Equal("txt_loading", LanguageStaticText.GetLanguageText("txt_loading"));
    }

    [Fact]
    public void ASecondInitAfterALoadChangesNothing()
    {
        world.Table("key\ten\nk\tv\n");
        LanguageStaticText.Init();
        world.Table("key\ten\nk\tchanged\n");
        // Makes the changed table available to a load, so reading "v" below shows that Init did
        // not load again.
        Resources.UnloadUnused();
        LanguageStaticText.Init();

        Assert.Equal("v", TextIn("en", "k"));
    }

    [Fact]
    public void TheRowParserStoresEachColumnUnderItsCode()
    {
        world.Table("key\ten\tru_RU\n");
        LanguageStaticText.Init();

        // Calls the row parser directly. Index 0 of the codes belongs to the key column, so the
        // cells line up by index: the empty second cell goes to en and the third to ru_RU.
        LanguageFixture.StaticTexts.Row(new[] { "key", "en", "ru_RU" }, "k\t\tтекст");

        Assert.Equal("", TextIn("en", "k"));
        Assert.Equal("текст", TextIn("ru_RU", "k"));
    }
}
