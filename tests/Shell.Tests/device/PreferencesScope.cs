using Engine;

namespace Shell.Tests.Device;

/// <summary>Points the player preferences at an empty temporary folder for one test, then removes it.</summary>
internal sealed class PreferencesScope : IDisposable
{
    public PreferencesScope()
    {
        Folder = Path.Combine(Path.GetTempPath(), "shell-prefs-" + Guid.NewGuid().ToString("N"));
        AppFacts.PersistentDataPath = Folder;
        Preferences.Reload();
    }

    public string Folder { get; }

    public void Dispose()
    {
        Preferences.Reload();
        AppFacts.PersistentDataPath = Path.GetTempPath();
        if (Directory.Exists(Folder))
        {
            Directory.Delete(Folder, true);
        }
    }
}
