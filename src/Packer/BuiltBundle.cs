using Engine.Packages;

namespace Packer;

/// <summary>One bundle as written.</summary>
public sealed record BuiltBundle(string Name, string File, long Size, BundleLoadKind Load, bool Buildin, int AssetCount);
