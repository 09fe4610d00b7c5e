using System.Collections;
using System.Text;
using Engine.Packages;
using MergeGame.Rules;
using MyGame;

namespace MergeGame.Sync;

/// <summary>Reads the game's data files from the resource package the launch brought up to date.</summary>
public static class PackageContent
{
    private static readonly string[] Names = GameContent.ChainFiles.Concat(GameContent.TextFiles).ToArray();

    /// <summary>Where the game reads its data; the package unless a test or a tool sets another source.</summary>
    public static Func<string, string?>? Source { get; set; }

    /// <summary>
    /// A routine step that reads the data files' texts (null for an absent one) and hands them to
    /// <paramref name="done"/>: from the package on workers, checked like every read from it, while the frames go on.
    /// Parsing them with <see cref="GameContent.Load"/> may run on any thread.
    /// </summary>
    public static IEnumerator Fetch(Action<IReadOnlyDictionary<string, string?>> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        if (Source is { } source)
        {
            done(Names.ToDictionary(name => name, source, StringComparer.Ordinal));
            yield break;
        }

        var package = PackageSystem.TryGetPackage(PatchManager.PackageName) ?? PackageSystem.DefaultPackage
            ?? throw new InvalidOperationException("no resource package to read the game's data from");
        var present = Names.Where(name => package.ContainsAsset(GameContent.PackageFolder + name)).ToArray();
        var read = package.ReadAssetsAsync(present.Select(name => GameContent.PackageFolder + name).ToArray(), ReadText);
        if (!read.IsDone)
        {
            yield return read;
        }

        if (read.Status != OperationStatus.Succeed)
        {
            throw new InvalidDataException("the game's data files were refused: " + read.Error);
        }

        var texts = Names.ToDictionary(name => name, _ => (string?)null, StringComparer.Ordinal);
        for (var i = 0; i < present.Length; i++)
        {
            texts[present[i]] = read.Results[i];
        }

        done(texts);
    }

    // Decoded as the package's own text assets are: UTF-8, byte for byte.
    private static string ReadText(string path, Func<Stream> open)
    {
        using var stream = open();
        using var bytes = new MemoryStream();
        stream.CopyTo(bytes);
        return Encoding.UTF8.GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
    }
}
