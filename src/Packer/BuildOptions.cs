namespace Packer;

/// <summary>What one build is asked to do.</summary>
public sealed class BuildOptions
{
    /// <summary>Folder with "package.json" and the assets at their paths.</summary>
    public string ContentFolder { get; set; } = "";

    /// <summary>Root the content server serves; the version goes to {root}/android/qv_{ServerVersion}/.</summary>
    public string OutputRoot { get; set; } = "";

    public int ServerVersion { get; set; }

    public string KeyPath { get; set; } = SigningKey.DefaultPath();

    /// <summary>The app's streaming-assets folder for the built-in files; none when null.</summary>
    public string? StreamingAssets { get; set; }

    /// <summary>True to make every bundle a built-in file, whatever the rules say (an app build that ships the whole package).</summary>
    public bool BuildinAll { get; set; }

    /// <summary>Folder for the simulation output of development runs; none when null.</summary>
    public string? SimulationFolder { get; set; }

    /// <summary>Overrides the serial of "package.json".</summary>
    public long? Serial { get; set; }

    /// <summary>Overrides the version of "package.json".</summary>
    public string? Version { get; set; }
}
