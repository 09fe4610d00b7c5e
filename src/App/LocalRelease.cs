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
    public static LocalRelease Ensure(string root, string contentFolder, string keyPath, string? streamingAssets, int extraMegabytes = 0)
    {
        if (!Directory.Exists(contentFolder))
        {
            throw new InvalidOperationException($"The hot-update content folder {contentFolder} does not exist; build src/HotUpdate first.");
        }

        if (extraMegabytes > 0)
        {
            contentFolder = WithExtraData(contentFolder, Path.Combine(root, "content"), extraMegabytes);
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

    /// <summary>
    /// A copy of the content with a bundle of incompressible filler, so that an update is large enough to watch
    /// it download. The filler is the same for the same size, so it changes the release only when the size does.
    /// </summary>
    private static string WithExtraData(string contentFolder, string workFolder, int megabytes)
    {
        if (Directory.Exists(workFolder))
        {
            Directory.Delete(workFolder, recursive: true);
        }

        foreach (var file in Directory.EnumerateFiles(contentFolder, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(workFolder, Path.GetRelativePath(contentFolder, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        var extra = Path.Combine(workFolder, "Assets", "Resources_AssetBundle", "Extra", "extra.bytes");
        Directory.CreateDirectory(Path.GetDirectoryName(extra)!);
        var filler = new byte[megabytes << 20];
        var random = new RandomSource(megabytes);
        for (var i = 0; i + 4 <= filler.Length; i += 4)
        {
            BitConverter.TryWriteBytes(filler.AsSpan(i), random.NextUInt());
        }

        File.WriteAllBytes(extra, filler);
        var rules = Path.Combine(workFolder, "package.json");
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(rules))!;
        json["bundles"]!.AsArray().Add(new System.Text.Json.Nodes.JsonObject
        {
            ["name"] = "extra",
            ["include"] = new System.Text.Json.Nodes.JsonArray("Assets/Resources_AssetBundle/Extra/*"),
            ["load"] = "Plain",
        });
        File.WriteAllText(rules, json.ToJsonString());
        return workFolder;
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
