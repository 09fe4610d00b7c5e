namespace Packer;

/// <summary>What a build produced.</summary>
public sealed record BuildResult(string PackageName, string Version, long Serial, string VersionFolder, IReadOnlyList<BuiltBundle> Bundles, string PublicKey);
