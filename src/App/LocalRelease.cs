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
    private sealed record State(int ServerVersion, string ContentHash, string? Listing = null);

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

    /// <summary>The folder below <paramref name="root"/> the content server serves, whatever the release.</summary>
    public static string CdnFolder(string root) => Path.Combine(root, "cdn");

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

        var cdn = CdnFolder(root);
        var statePath = Path.Combine(root, "release.json");
        var state = ReadState(statePath);
        // Names, lengths and write times stand for the bytes while none of them changed: hashing the whole content
        // at every launch would make the launch as slow as the package is large.
        var listing = ListFolder(contentFolder);
        var hash = state?.Listing == listing ? state.ContentHash : HashFolder(contentFolder);
        if (state is not null && state.ContentHash == hash
            && Directory.Exists(Path.Combine(cdn, "android", $"qv_{state.ServerVersion}"))
            && File.Exists(SigningKey.PublicKeyPath(keyPath)))
        {
            if (state.Listing != listing)
            {
                WriteState(statePath, state with { Listing = listing });
            }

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
        WriteState(statePath, new State(version, hash, listing));
        return new LocalRelease(version, cdn, built.PublicKey);
    }

    /// <summary>
    /// A copy of the content with a bundle of incompressible filler, so that an update is large enough to watch
    /// it download. The filler is the same for the same size, so it changes the release only when the size does.
    /// </summary>
    private static string WithExtraData(string contentFolder, string workFolder, int megabytes)
    {
        // Laid out again only when the content or the size changed: rewriting it would change every write time and
        // cost a full hash (and, for a large size, the writing itself) at every launch.
        var marker = workFolder + ".source";
        var source = ListFolder(contentFolder) + "+" + megabytes;
        if (Directory.Exists(workFolder) && File.Exists(marker) && File.ReadAllText(marker) == source)
        {
            return workFolder;
        }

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
        var random = new RandomSource(megabytes);
        var block = new byte[1 << 20];
        using (var output = new FileStream(extra, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
        {
            for (var m = 0; m < megabytes; m++)
            {
                for (var i = 0; i + 4 <= block.Length; i += 4)
                {
                    BitConverter.TryWriteBytes(block.AsSpan(i), random.NextUInt());
                }

                output.Write(block);
            }
        }

        var rules = Path.Combine(workFolder, "package.json");
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(rules))!;
        json["bundles"]!.AsArray().Add(new System.Text.Json.Nodes.JsonObject
        {
            ["name"] = "extra",
            ["include"] = new System.Text.Json.Nodes.JsonArray("Assets/Resources_AssetBundle/Extra/*"),
            ["load"] = "Plain",
        });
        File.WriteAllText(rules, json.ToJsonString());
        File.WriteAllText(marker, source);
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

    private static void WriteState(string path, State state)
    {
        var temp = path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(state));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>A digest over every file's relative path and bytes, in a fixed order, read in blocks.</summary>
    internal static string HashFolder(string folder)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var buffer = new byte[1 << 16];
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            sha.AppendData(System.Text.Encoding.UTF8.GetBytes(Path.GetRelativePath(folder, file).Replace('\\', '/') + "\n"));
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            int read;
            while ((read = stream.Read(buffer)) > 0)
            {
                sha.AppendData(buffer, 0, read);
            }
        }

        return Convert.ToHexString(sha.GetHashAndReset());
    }

    /// <summary>A digest over every file's relative path, length and write time.</summary>
    internal static string ListFolder(string folder)
    {
        var text = new System.Text.StringBuilder();
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var info = new FileInfo(file);
            text.Append(Path.GetRelativePath(folder, file).Replace('\\', '/')).Append('|').Append(info.Length).Append('|').Append(info.LastWriteTimeUtc.Ticks).Append('\n');
        }

        return Convert.ToHexString(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text.ToString())));
    }
}
