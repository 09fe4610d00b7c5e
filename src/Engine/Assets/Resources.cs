using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Loads assets by path without extension (for example "Loading/Loading" or "Fonts/calibrib SDF") from the
/// app's resources folder (<see cref="AppFacts.ResourcesPath"/>) and then from added providers, in order.
/// Loading a path twice gives the same asset object. A missing path gives null and one warning naming it.
/// Loads may run on workers (a launch reads its first screen while the window opens): the cache and the provider
/// lists are taken under one lock, files are read outside it, and the first asset cached for a path is the one kept.
/// </summary>
/// <remarks>
/// File kinds by extension: <c>.prefab.json</c> template, <c>.font.json</c> font asset, <c>.sprite.json</c>
/// sprite (an image alone also loads as a sprite over the whole texture), <c>.png/.jpg/.jpeg</c> texture
/// (sampling from an optional <c>.texture.json</c> beside it), text and bytes from <c>.txt .json .bytes .csv
/// .xml .html .htm .yaml .yml .md .lua</c> or a file without extension. Scene files <c>name.scene.json</c>
/// load through <see cref="SceneManager.LoadScene"/> by the same kind of path.
/// </remarks>
public static class Resources
{
    private static readonly IResourceProvider appFolder = new FolderResourceProvider(() => AppFacts.ResourcesPath);
    private static readonly List<IResourceProvider> providers = new();
    private static readonly List<IResourceProvider> leadingProviders = new();
    private static readonly Dictionary<(string Path, AssetKind Kind), AssetObject> cache = new();
    private static readonly ConditionalWeakTable<AssetObject, string> paths = new();
    private static readonly Lock gate = new();

    // Every provider in the order they are consulted, made again (under the lock) whenever the lists change, so
    // files are looked up without it.
    private static volatile IResourceProvider[] order = [appFolder];

    /// <summary>The providers consulted after the app's resources folder, in order.</summary>
    public static IReadOnlyList<IResourceProvider> Providers => providers;

    /// <summary>
    /// Adds a provider after the others (or before them, app folder included, with <paramref name="first"/>). Loaded
    /// assets stay cached unless the new provider now answers for their files: one put after the others never does,
    /// and one put first takes over only the paths it holds.
    /// </summary>
    public static void AddProvider(IResourceProvider provider, bool first = false)
    {
        ArgumentNullException.ThrowIfNull(provider);
        lock (gate)
        {
            if (!first)
            {
                providers.Add(provider);
                Reorder();
                return;
            }

            leadingProviders.Insert(0, provider);
            Reorder();
            List<(string, AssetKind)>? shadowed = null;
            foreach (var key in cache.Keys)
            {
                if (ResourceLoader.FilesOf(key.Path, key.Kind).Any(f => provider.Read(f) is not null))
                {
                    (shadowed ??= new()).Add(key);
                }
            }

            foreach (var key in shadowed ?? [])
            {
                cache.Remove(key);
            }
        }
    }

    /// <summary>Removes a provider; assets already loaded from it stay valid but are no longer cached.</summary>
    public static bool RemoveProvider(IResourceProvider provider)
    {
        lock (gate)
        {
            cache.Clear();
            var removed = leadingProviders.Remove(provider) | providers.Remove(provider);
            Reorder();
            return removed;
        }
    }

    /// <summary>Loads whatever asset the path names, trying templates, fonts, sprites, textures and text in that order.</summary>
    public static AssetObject? Load(string path) => Load<AssetObject>(path);

    /// <summary>Loads an asset of the given type; null (and one warning) if no such asset is at the path.</summary>
    public static T? Load<T>(string path)
        where T : AssetObject => (T?)Load(path, typeof(T));

    /// <summary>Loads an asset that can be assigned to <paramref name="type"/>; null (and one warning) if none is at the path.</summary>
    public static AssetObject? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(type);
        var normalized = NormalizePath(path);
        foreach (var kind in ResourceLoader.KindsFor(type))
        {
            lock (gate)
            {
                if (cache.TryGetValue((normalized, kind), out var cached) && !cached.IsDestroyed)
                {
                    return cached;
                }
            }

            // Read outside the lock, so that workers load different files at once.
            if (ResourceLoader.TryLoad(normalized, kind, out var asset))
            {
                if (asset is null)
                {
                    // The file is there but broken; its loader has said why.
                    return null;
                }

                lock (gate)
                {
                    // Another thread that read the same file first keeps its asset: one asset per path.
                    if (cache.TryGetValue((normalized, kind), out var first) && !first.IsDestroyed)
                    {
                        return first;
                    }

                    asset.Name = Path.GetFileName(normalized);
                    cache[(normalized, kind)] = asset;
                    paths.AddOrUpdate(asset, normalized);
                    return asset;
                }
            }
        }

        Log.Warning($"Resources.Load: no {Describe(type)} at path \"{path}\".");
        return null;
    }

    /// <summary>The path an asset was loaded from, for saving references to it; null for assets made in code.</summary>
    public static string? PathOf(AssetObject asset) => paths.TryGetValue(asset, out var path) ? path : null;

    /// <summary>Records the path of an asset made in code so templates can refer to it.</summary>
    public static void SetPath(AssetObject asset, string path) => paths.AddOrUpdate(asset, NormalizePath(path));

    /// <summary>The bytes of a resource file by its full relative path (extension included), from the first provider that has it.</summary>
    public static byte[]? ReadFile(string relativePath) => Find(NormalizePath(relativePath))?.Bytes;

    /// <summary>Forgets every cached asset (they stay valid for holders); later loads read the files again.</summary>
    public static void UnloadUnused()
    {
        lock (gate)
        {
            cache.Clear();
        }
    }

    /// <summary>Paths use forward slashes and no leading slash or "./".</summary>
    internal static string NormalizePath(string path)
    {
        var p = path.Replace('\\', '/').Trim();
        while (p.StartsWith("./", StringComparison.Ordinal))
        {
            p = p[2..];
        }

        return p.TrimStart('/');
    }

    /// <summary>The first provider's copy of a file with its folder on disk (if any).</summary>
    internal static (byte[] Bytes, string? Directory)? Find(string relativePath)
    {
        foreach (var provider in order)
        {
            var bytes = provider.Read(relativePath);
            if (bytes is not null)
            {
                return (bytes, provider.DirectoryOf(relativePath));
            }
        }

        return null;
    }

    internal static bool Exists(string relativePath) => Find(relativePath) is not null;

    private static void Reorder() => order = [.. leadingProviders, appFolder, .. providers];

    private static string Describe(Type type) => type == typeof(AssetObject) || type == typeof(EngineObject) ? "asset" : type.Name;

    [SuppressMessage("Usage", "CA2255", Justification = "The engine's scene files must be loadable before any code touches this class.")]
    [ModuleInitializer]
    internal static void Install()
    {
        SceneManager.AddSource(SceneFiles.Resolve);
    }

    /// <summary>A new world: drop the cache and the added providers, and give the scene manager its file source again.</summary>
    internal static void Reset()
    {
        lock (gate)
        {
            cache.Clear();
            providers.Clear();
            leadingProviders.Clear();
            Reorder();
        }

        SceneManager.AddSource(SceneFiles.Resolve);
    }
}
