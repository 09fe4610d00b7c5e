/*
 * Checks how LanguageSource chooses, stores and caches the current language code, and how it maps
 * codes to font assets. xUnit builds a new instance of the class for each test, so each test
 * starts with its own LanguageFixture and disposes it at the end. The language tests write through
 * SetCurrentLanguage, DataStorage or Preferences and read back through the getters, which shows
 * when the cache answers and when the storage does. The font tests register two font files first
 * and then compare font objects by reference.
 */
using Engine;
using Engine.UI;
using Language;
using MyGame;
using MyGame.GameData;

namespace Shell.Tests.Localization;

public sealed class LanguageSourceTests : IDisposable
{
    private const string Font = "{ \"sources\": [\"DejaVu Sans:bold\"], \"characters\": [\"ascii\"] }";

    /// <summary>
    /// Not readonly, because the device-language theory swaps in a fixture built for another
    /// SystemLanguage.
    /// </summary>
    private LanguageFixture world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Has to run before the first font lookup of a test; with the files absent the lookups give
    /// null, as the last test shows.
    /// </summary>
    private void WithFonts()
    {
        world.Files.Add("Fonts/calibrib SDF.font.json", Font);
        world.Files.Add("Fonts/squre_bold_static.font.json", Font);
    }

    [Theory]
    [InlineData(SystemLanguage.Russian, "ru_RU")]
    [InlineData(SystemLanguage.English, "en")]
    [InlineData(SystemLanguage.ChineseSimplified, "en")]
    [InlineData(SystemLanguage.Chinese, "en")]
    [InlineData(SystemLanguage.Unknown, "en")]
    public void WithNothingStoredTheDeviceLanguageDecides(SystemLanguage device, string expected)
    {
        // The field initializer has already built a default fixture, so that one is released
        // before its replacement is made; Dispose then releases the new one.
        world.Dispose();
        world = new LanguageFixture(device);

        Assert.Equal(expected, LanguageSource.GetLanguageByOS());
        Assert.Equal(expected, LanguageSource.GetCurrentLanguage());
        // Working out a default must not store it: the key is still absent after both getters have
        // answered.
        Assert.False(Preferences.HasKey("language"));
    }

    [Fact]
    public void TheChosenLanguageIsStoredEncipheredAndReadBackAfterARestart()
    {
        LanguageSource.SetCurrentLanguage("ru_RU");
        // Together these calls stand in for a restart: pending writes are flushed, the preferences
        // are reloaded and the static state is reset, so the code checked below has to come from
        // storage.
        DataStorage.Flush();
        Preferences.Reload();
        LanguageSource.ResetState();

        Assert.Equal(CTools.EncryString("ru_RU"), Preferences.GetString("language"));
        Assert.True(LanguageSource.IsCurrentLanguage("ru_RU"));
        // Codes are compared with regard to case.
        Assert.False(LanguageSource.IsCurrentLanguage("ru_ru"));
    }

    [Fact]
    public void IsCurrentLanguageUsesTheCacheWhileGetCurrentLanguageReadsTheStorage()
    {
        LanguageSource.SetCurrentLanguage("ru_RU");
        // Goes round LanguageSource, so its cached code and the stored one now differ.
        DataStorage.SetString(DataStorage.LANGUAGE, "zh-CN");

        Assert.True(LanguageSource.IsCurrentLanguage("ru_RU"));
        Assert.Equal("zh-CN", LanguageSource.GetCurrentLanguage());
        // The getter above also refreshed the cache, so swapping these assertions would change
        // their outcome.
        Assert.True(LanguageSource.IsCurrentLanguage("zh-CN"));
    }

    [Fact]
    public void ADamagedStoredLanguageIsLoggedAndTheDeviceLanguageStandsIn()
    {
        Preferences.SetString("language", "not a cipher text");

        Assert.Equal("en", LanguageSource.GetCurrentLanguage());
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("LanguageSource: stored language could not be read"));
    }

    [Fact]
    public void AStoredLanguageThatDeciphersToNoTextIsLoggedAndTheDeviceLanguageStandsIn()
    {
        // A cipher text of bytes that are not UTF-8: it deciphers, but to no text.
        Preferences.SetString("language", Convert.ToBase64String(CTools.EncryptBytes([0xFF, 0xFE, 0x80, 0x41])!));

        Assert.Equal("en", LanguageSource.GetCurrentLanguage());
        Assert.Contains(world.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("LanguageSource: stored language could not be read"));
    }

    [Fact]
    public void FontsFallBackToEnglishAndOnlyNonEnglishEntriesAreInternational()
    {
        WithFonts();
        var russian = LanguageSource.GetFontAssetByLanguage("ru_RU");
        var english = LanguageSource.GetFontAssetByLanguage("en");

        Assert.NotNull(russian);
        Assert.NotNull(english);
        Assert.NotSame(russian, english);
        // No font is registered for zh-CN yet, so the lookup returns the very object held for
        // English.
        Assert.Same(english, LanguageSource.GetFontAssetByLanguage("zh-CN"));
        Assert.True(LanguageSource.IsInternationalFont(russian));
        Assert.False(LanguageSource.IsInternationalFont(english));

        // A fresh load after the cache is dropped is another font object, as one the game code brings would be.
        Resources.UnloadUnused();
        var registered = Resources.Load<FontAsset>("Fonts/squre_bold_static")!;
        Assert.NotSame(english, registered);
        // It comes from the same file as the English font but is registered under no code, so the
        // check goes by object and not by font name.
        Assert.False(LanguageSource.IsInternationalFont(registered));
        LanguageSource.ResetFontAssets("zh-CN", registered);
        Assert.Same(registered, LanguageSource.GetFontAssetByLanguage("zh-CN"));
        Assert.True(LanguageSource.IsInternationalFont(registered));
    }

    [Fact]
    public void AFontRegisteredForEnglishAndRussianCountsAsInternationalBecauseRussianComesFirst()
    {
        WithFonts();
        var english = LanguageSource.GetFontAssetByLanguage("en")!;

        // One object now stands under two codes, and the Russian entry decides the answer although
        // the English one holds the same font.
        LanguageSource.ResetFontAssets("ru_RU", english);

        Assert.True(LanguageSource.IsInternationalFont(english));
        Assert.Same(english, LanguageSource.GetFontAssetByLanguage("ru_RU"));
    }

    [Fact]
    public void MissingFontFilesLeaveNullEntriesAndLookupsStillAnswer()
    {
        Assert.Null(LanguageSource.GetFontAssetByLanguage("ru_RU"));
        Assert.Null(LanguageSource.GetFontAssetByLanguage("zh-CN"));
        Assert.False(LanguageSource.IsInternationalFont(null));
        // The count is exact, so one more load attempt by any of the calls above would fail the
        // test.
        Assert.Equal(2, world.Log.Messages.Count(m => m.StartsWith("Resources.Load: no FontAsset")));
    }
}
