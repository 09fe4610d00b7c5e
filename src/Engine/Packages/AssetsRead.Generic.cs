namespace Engine.Packages;

/// <summary>What a worker found while reading assets: the readers' results, or the first refusal, and the bundles it checked.</summary>
internal sealed class AssetsRead<T>
{
    public T[] Results { get; init; } = Array.Empty<T>();

    public string? Error { get; set; }

    /// <summary>Bundles that matched the manifest, with the stamp they had and whether they were hashed for it.</summary>
    public List<(string File, string Path, FileStamp Stamp, string Sha256, bool Hashed)> Verified { get; } = new();

    /// <summary>Bundles that failed their check, and whether they sit in the cache (where they are deleted).</summary>
    public List<(string File, string Path, bool InCache)> Failed { get; } = new();
}
