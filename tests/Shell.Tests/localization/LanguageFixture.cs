/*
 * Gives localization tests a clean start and end: the constructor builds a new world, registers
 * the in-memory files and clears the static language state, and Dispose clears that state again.
 * Tests add a text table through Table and read messages from Log.
 */
using Engine;
using Language;
using MyGame;
using Shell.Tests.Device;

namespace Shell.Tests.Localization;

/// <summary>A fresh world with empty preferences, an in-memory resources folder and the language state forgotten.</summary>
internal sealed class LanguageFixture : IDisposable
{
    /// <summary>
    /// Created before the constructor body, which needs its folder, and disposed last.
    /// </summary>
    private readonly PreferencesScope prefs = new();

    public LanguageFixture(SystemLanguage device = SystemLanguage.English)
    {
        _ = new EngineLoop();
        // Points to a subfolder that is not created here, so texts come from the in-memory
        // provider.
        AppFacts.ResourcesPath = Path.Combine(prefs.Folder, "no-resources");
        AppFacts.SystemLanguage = device;
        Resources.AddProvider(Files);
        LanguageSource.ResetState();
        StaticTexts.Reset();
        Log = new LogLines();
    }

    public MemoryResourceProvider Files { get; } = new();

    public LogLines Log { get; }

    public void Table(string text) => Files.Add("languageStaticText.txt", text);

    public void Dispose()
    {
        Log.Dispose();
        LanguageSource.ResetState();
        StaticTexts.Reset();
        AppFacts.Reset();
        prefs.Dispose();
    }

    /// <summary>Reaches the table's protected row parser and its reset.</summary>
    internal sealed class StaticTexts : LanguageStaticText
    {
        public static void Row(string[] titles, string line) => ParseLine(titles, line);

        public static void Reset() => ResetState();
    }
}
