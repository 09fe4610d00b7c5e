using Engine;
using Language;

namespace App.Tests.Launch;

/// <summary>
/// The device state a window-picture test of the launch screens starts from and leaves behind: a data folder
/// of its own, a fresh log, app facts, preferences and language.
/// </summary>
internal sealed class ScreenTestState : IDisposable
{
    public ScreenTestState(string prefix)
    {
        DataFolder = Path.Combine(Path.GetTempPath(), prefix + Guid.NewGuid().ToString("N"));
        Log.Reset();
        Log.ConsoleEnabled = false;
        AppFacts.Reset();
        AppFacts.PersistentDataPath = DataFolder;
        Preferences.Reload();
        LanguageSource.ResetState();
    }

    /// <summary>The test's own data folder (removed on dispose).</summary>
    public string DataFolder { get; }

    public void Dispose()
    {
        LanguageSource.ResetState();
        _ = new EngineLoop();
        AppFacts.Reset();
        Preferences.Reload();
        Log.Reset();
        if (Directory.Exists(DataFolder))
        {
            Directory.Delete(DataFolder, true);
        }
    }
}
