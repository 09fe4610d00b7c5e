using System.Reflection;
using Common.Util;
using Packer;

namespace App;

/// <summary>
/// Which package-signing key a launch trusts. Only the "local" profile signs its own packages, with the developer
/// key of the repository the app was built from; every other profile trusts only the key pinned into the build,
/// so a folder the app happens to be started from can never hand it a key.
/// </summary>
internal static class PackageKeys
{
    public const string LocalProfile = "local";

    /// <summary>The public key this build was pinned to (the App project's TrustedPackageKeyFile property); null when none was.</summary>
    public static string? PinnedPublicKey => Metadata("TrustedPackageKey");

    /// <summary>The repository folder the app was built in.</summary>
    public static string? BuildRepository => Metadata("BuildRepository");

    /// <summary>
    /// Where the local profile's signing key lives: the build repository's .keys when that repository is still there,
    /// else the device data folder. Never derived from the working folder.
    /// </summary>
    public static string LocalSigningKeyPath(string? repository, string dataFolder)
    {
        if (repository is not null && File.Exists(Path.Combine(repository, "ClientShell.slnx")))
        {
            return Path.Combine(Path.GetFullPath(repository), ".keys", SigningKey.DefaultFileName);
        }

        return Path.Combine(Path.GetFullPath(dataFolder), "local", "keys", SigningKey.DefaultFileName);
    }

    /// <summary>
    /// The key a launch without local servers trusts: outside the local profile the pinned one only; in the local
    /// profile the local key's public half when it was made before, else the pinned one.
    /// </summary>
    public static string? TrustedKey(string profile, string? pinned, string localKeyPath)
    {
        if (profile != LocalProfile)
        {
            return pinned;
        }

        var pub = SigningKey.PublicKeyPath(localKeyPath);
        return File.Exists(pub) ? File.ReadAllText(pub).Trim() : pinned;
    }

    /// <summary>The profile a launch runs with: the command line's, else the one agent.txt names ("release" when it names none).</summary>
    public static string Profile(string? requested, string streamingAssets)
    {
        if (!string.IsNullOrEmpty(requested))
        {
            return requested;
        }

        var agent = Path.Combine(streamingAssets, "agent.txt");
        var conf = new ConfFileParse();
        if (File.Exists(agent))
        {
            conf.LoadStr(File.ReadAllText(agent));
        }

        return conf.GetString("agent_info", "use_section", "release");
    }

    private static string? Metadata(string key) =>
        typeof(PackageKeys).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == key)?.Value is { Length: > 0 } value
            ? value.Trim()
            : null;
}
