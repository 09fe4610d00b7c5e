namespace Engine.Packages;

/// <summary>A manifest accepted on a worker, with the cache files that already verified against it.</summary>
internal sealed class ManifestUpdate
{
    public required PackageManifest Manifest { get; init; }

    public required PackageStart Check { get; init; }

    public bool Saved { get; init; }
}
