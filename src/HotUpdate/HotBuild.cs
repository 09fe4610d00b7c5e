using System.Reflection;

/// <summary>Facts of this hot-update build, so a screen and a log can tell one release of the game's code from another.</summary>
public static class HotBuild
{
    /// <summary>The build's informational version (set with -p:HotBuildStamp=... by the packing step), or "dev".</summary>
    public static string Stamp { get; } =
        typeof(HotBuild).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "HotBuildStamp")?.Value is { Length: > 0 } stamp
            ? stamp
            : "dev";
}
