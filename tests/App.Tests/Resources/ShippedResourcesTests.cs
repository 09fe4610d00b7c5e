/*
 * Checks the language table, fonts and agent file that ship with the app by reading them through
 * the app's own loaders. The settings, language and log state involved is static, so the
 * constructor resets it and points the preferences at a temporary folder, and Dispose resets it
 * again and deletes that folder.
 */
using Common.Util;
using Engine;
using Engine.UI;
using Language;
using MyGame;

namespace App.Tests.Resources;

public sealed class ShippedResourcesTests : IDisposable
{
    private readonly EngineLoop loop = new();
    private readonly List<LogEntry> logged = new();
    /// <summary>
    /// The random name gives each test its own folder, so saved preferences cannot leak between
    /// tests or from the user's real ones.
    /// </summary>
    private readonly string prefs = Path.Combine(Path.GetTempPath(), "shipped-" + Guid.NewGuid().ToString("N"));

    public ShippedResourcesTests()
    {
        Log.Reset();
        Log.ConsoleEnabled = false;
        Log.Subscribe(logged.Add);
        AppFacts.Reset();
        AppFacts.PersistentDataPath = prefs;
        // Reloads after the path has changed, so that values held from the earlier path are not
        // used.
        Preferences.Reload();
        LanguageSource.ResetState();
        TableAccess.Reset();
    }

    public void Dispose()
    {
        TableAccess.Reset();
        LanguageSource.ResetState();
        Preferences.Reload();
        AppFacts.Reset();
        Log.Reset();
        if (Directory.Exists(prefs))
        {
            Directory.Delete(prefs, true);
        }
    }

    /// <summary>
    /// Derives from LanguageStaticText to reach its inherited ResetState and offer it to the outer
    /// class.
    /// </summary>
    private sealed class TableAccess : LanguageStaticText
    {
        public static void Reset() => ResetState();
    }

    [Theory]
    [InlineData("zh-CN")]
    [InlineData("en")]
    [InlineData("ru_RU")]
    public void TheShippedTableHoldsTheSixLauncherKeysInEveryLanguage(string language)
    {
        LanguageStaticText.Init();
        LanguageSource.SetCurrentLanguage(language);

        foreach (var key in new[] { "txt_loading", "txt_update_failed", "txt_neterror", "txt_tips", "txt_confirm", "txt_cancel" })
        {
            var text = LanguageStaticText.GetLanguageText(key);
            // Getting the key itself back counts as a missing entry, so a text equal to its key
            // fails.
            Assert.NotEqual(key, text);
            Assert.False(string.IsNullOrWhiteSpace(text));
        }

        Assert.DoesNotContain(logged, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TheShippedFontsLoadAndTheRussianOneDrawsCyrillic()
    {
        var russian = Engine.Resources.Load<FontAsset>("Fonts/calibrib SDF");
        var english = Engine.Resources.Load<FontAsset>("Fonts/squre_bold_static");

        Assert.NotNull(russian);
        Assert.NotNull(english);
        Assert.Equal(0, russian!.AddCharacters("Загрузка"));
        // The two fonts must give opposite answers, so a check that treats all fonts alike fails
        // on one of them.
        Assert.True(LanguageSource.IsInternationalFont(russian));
        Assert.False(LanguageSource.IsInternationalFont(english));
    }

    [Fact]
    public void TheShippedAgentFileReadsFromTheStreamingAssetsThroughTheWebRequest()
    {
        var conf = new ConfFileParse();
        conf.LoadStr(IOHelper.ReadTxtInStream(AppFacts.StreamingAssetsPath + "agent.txt"));

        Assert.Equal("local", conf.GetString("agent_info", "use_section", ""));
        Assert.Equal(1001, conf.GetInt("agent_info", "agent_id", 0));
    }
}
