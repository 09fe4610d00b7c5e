using System.Reflection;
using System.Security.Cryptography;
using System.Text.Json;
using Engine;
using Packer;

namespace App;

/// <summary>
/// The resource package the local content server offers. The game's hot-update code is packed when there is
/// no package yet or when the code changed since the last one; each new pack gets the next resource version,
/// so a client that ran the old code downloads the new one at its next launch.
/// </summary>
internal sealed class LocalRelease
{
    private sealed record State(int ServerVersion, string ContentHash);

    private LocalRelease(int serverVersion, string cdnRoot, string publicKey)
    {
        ServerVersion = serverVersion;
        CdnRoot = cdnRoot;
        PublicKey = publicKey;
    }

    /// <summary>The resource version the game server announces.</summary>
    public int ServerVersion { get; }

    /// <summary>The folder the content server serves ("android/qv_N/..." below it).</summary>
    public string CdnRoot { get; }

    /// <summary>The packer's public key, which the client trusts for this package.</summary>
    public string PublicKey { get; }

    /// <summary>The hot-update content folder laid out when the app was built.</summary>
    public static string ContentFolder => Path.GetFullPath(typeof(LocalRelease).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
        .First(a => a.Key == "HotContentDir").Value!);

    /// <summary>Packs the hot-update content into <paramref name="root"/> when it is missing or stale.</summary>
    public static LocalRelease Ensure(string root, string contentFolder, string keyPath, string? streamingAssets)
    {
        if (!Directory.Exists(contentFolder))
        {
            throw new InvalidOperationException($"The hot-update content folder {contentFolder} does not exist; build src/HotUpdate first.");
        }

        var cdn = Path.Combine(root, "cdn");
        var statePath = Path.Combine(root, "release.json");
        var hash = HashFolder(contentFolder);
        var state = ReadState(statePath);
        if (state is not null && state.ContentHash == hash
            && Directory.Exists(Path.Combine(cdn, "android", $"qv_{state.ServerVersion}"))
            && File.Exists(SigningKey.PublicKeyPath(keyPath)))
        {
            Log.Info($"Local release: resource version {state.ServerVersion} is current.");
            return new LocalRelease(state.ServerVersion, cdn, File.ReadAllText(SigningKey.PublicKeyPath(keyPath)).Trim());
        }

        var version = (state?.ServerVersion ?? 0) + 1;
        Console.WriteLine(state is null
            ? $"Packing the game's hot-update code as resource version {version}..."
            : $"The hot-update code changed: packing resource version {version}...");
        var built = PackageBuilder.Build(
            new BuildOptions
            {
                ContentFolder = contentFolder,
                OutputRoot = cdn,
                ServerVersion = version,
                KeyPath = keyPath,
                StreamingAssets = streamingAssets,
                Serial = version,
            },
            new ProgressDisplay(Console.Out, !Console.IsOutputRedirected));
        Directory.CreateDirectory(root);
        var temp = statePath + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(new State(version, hash)));
        File.Move(temp, statePath, overwrite: true);
        return new LocalRelease(version, cdn, built.PublicKey);
    }

    private static State? ReadState(string path)
    {
        try
        {
            return File.Exists(path) ? JsonSerializer.Deserialize<State>(File.ReadAllText(path)) : null;
        }
        catch (JsonException)
        {
            Log.Warning($"Local release: {path} is unreadable; a new release is packed.");
            return null;
        }
    }

    /// <summary>A digest over every file's relative path and bytes, in a fixed order.</summary>
    internal static string HashFolder(string folder)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetRelativePath(folder, file).Replace('\\', '/') + "\n"));
            sha.AppendData(File.ReadAllBytes(file));
        }

        return Convert.ToHexString(sha.GetHashAndReset());
    }
}
