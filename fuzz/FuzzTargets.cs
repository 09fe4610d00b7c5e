using System.Diagnostics.CodeAnalysis;

namespace Fuzz;

/// <summary>The readers of outside bytes that have a harness, by the name scripts/fuzz.sh takes.</summary>
internal static class FuzzTargets
{
    private static readonly Dictionary<string, FuzzTarget> targets = new FuzzTarget[]
    {
        // Lines, trimmed copies and the written text again: a few copies of the input, each in UTF-16.
        new("conf", ConfFileHarness.Run, 64, "Shell.dll"),
        new("json", JsonEnvelopeHarness.Run, 64, "Engine.dll"),
        new("codec", ObjectCodecHarness.Run, 64, "Shell.dll"),

        // Deflate expands at most about 1032 to 1, and the growing output buffer is copied out once more.
        new("gzip", GzipHarness.Run, 4 * 1032, "Shell.dll"),

        new("statictext", StaticTextHarness.Run, 64, "Shell.dll"),

        // The framework's JSON deserializer and the signing copy of the body.
        new("version", PackageFileHarness.Version, 64, "Engine.dll"),
        new("manifest", PackageFileHarness.Manifest, 64, "Engine.dll"),

        // Objects, components and a written copy of each tree: more per byte than the plain readers.
        new("prefab", PrefabHarness.Run, 1024, "Engine.dll"),
    }.ToDictionary(t => t.Name, StringComparer.Ordinal);

    public static IEnumerable<string> Names => targets.Keys;

    public static bool TryGet(string name, [NotNullWhen(true)] out FuzzTarget? target) => targets.TryGetValue(name, out target);
}
