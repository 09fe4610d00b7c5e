using Engine;
using MyGame;

namespace Fuzz;

/// <summary>The launcher's static text table: any bytes load, what cannot be used is logged, nothing throws.</summary>
internal sealed class StaticTextHarness : LanguageStaticText
{
    private static readonly MemoryResourceProvider files = new();

    private static readonly List<string> unexpected = new();

    static StaticTextHarness()
    {
        // The shipped table must not be found instead of the input.
        AppFacts.ResourcesPath = Path.Combine(Path.GetTempPath(), "fuzz-no-resources");
        Resources.AddProvider(files, first: true);
        Log.ConsoleEnabled = false;
        Log.Subscribe(entry =>
        {
            if (!entry.Message.StartsWith("LanguageStaticText: ", StringComparison.Ordinal))
            {
                unexpected.Add(entry.Level + ": " + entry.Message);
            }
        });
    }

    private StaticTextHarness()
    {
    }

    public static void Run(byte[] input)
    {
        unexpected.Clear();
        ResetState();
        Resources.UnloadUnused();
        files.Add("languageStaticText.txt", input);
        Init();
        if (unexpected.Count > 0)
        {
            throw new FuzzFinding("unexpected log line: " + unexpected[0]);
        }
    }
}
