using Engine.Packages;
using MergeGame.Rules;
using MyGame;

namespace MergeGame.Sync;

/// <summary>Reads the game's data files from the resource package the launch brought up to date.</summary>
public static class PackageContent
{
    /// <summary>Where the game reads its data; the package unless a test or a tool sets another source.</summary>
    public static Func<string, string?>? Source { get; set; }

    public static GameContent Load() => GameContent.Load(Source ?? FromPackage);

    /// <summary>
    /// The data files' texts (null for an absent one), read on the main thread, which owns the package; parsing them
    /// with <see cref="GameContent.Load"/> may then run on any thread.
    /// </summary>
    public static IReadOnlyDictionary<string, string?> Fetch()
    {
        var read = Source ?? FromPackage;
        return GameContent.ChainFiles.Concat(GameContent.TextFiles).ToDictionary(name => name, read, StringComparer.Ordinal);
    }

    private static string? FromPackage(string name)
    {
        var package = PackageSystem.TryGetPackage(PatchManager.PackageName) ?? PackageSystem.DefaultPackage
            ?? throw new InvalidOperationException("no resource package to read the game's data from");
        var path = GameContent.PackageFolder + name;
        if (!package.ContainsAsset(path))
        {
            return null;
        }

        var handle = package.LoadAssetSync(path);
        var text = handle.GetText();
        handle.Release();
        return text ?? throw new InvalidDataException("the game's data file " + name + " was refused: " + handle.Error);
    }
}
