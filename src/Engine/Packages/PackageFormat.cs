using System.Security.Cryptography;
using System.Text.Json;
using System.Text.RegularExpressions;

namespace Engine.Packages;

/// <summary>File names, digests and JSON shared by the packer and the package manager.</summary>
public static partial class PackageFormat
{
    /// <summary>Format number written into version files and manifests.</summary>
    public const int Version = 1;

    /// <summary>Extension of stored bundle files.</summary>
    public const string BundleExtension = ".bundle";

    /// <summary>Longest version file the client reads; anything longer is refused unread.</summary>
    public const int MaxVersionFileBytes = 64 * 1024;

    /// <summary>Folder under the streaming assets that holds the built-in files and their list.</summary>
    public const string BuildinFolder = "hot/buildin";

    /// <summary>Name of the list of built-in files.</summary>
    public const string BuildinListFileName = "BuildinFilesList.bytes";

    private static readonly JsonSerializerOptions json = new() { WriteIndented = false };

    /// <summary>Name of a package's version file.</summary>
    public static string VersionFileName(string packageName) => packageName + ".version";

    /// <summary>Name of the manifest of one version.</summary>
    public static string ManifestFileName(string packageName, string version) => packageName + "_" + version + ".manifest";

    /// <summary>Name of the development output of a package.</summary>
    public static string SimulationFileName(string packageName) => packageName + ".simulation.json";

    /// <summary>
    /// True for names the cache may hold: letters, digits, '.', '_' and '-', not starting with a dot.
    /// Every file name that arrives from the server passes this before it touches the disk.
    /// </summary>
    public static bool IsSafeFileName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 200 && SafeName().IsMatch(name);

    /// <summary>True for names usable as a package name or a version text.</summary>
    public static bool IsSafeToken(string? text) =>
        !string.IsNullOrEmpty(text) && text.Length <= 100 && SafeToken().IsMatch(text);

    /// <summary>Lower-case hexadecimal SHA-256.</summary>
    public static string Sha256Hex(ReadOnlySpan<byte> data) => Convert.ToHexStringLower(SHA256.HashData(data));

    /// <summary>Lower-case hexadecimal SHA-256 of a file's content.</summary>
    public static string Sha256HexOfFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16, FileOptions.SequentialScan);
        return Convert.ToHexStringLower(SHA256.HashData(stream));
    }

    public static byte[] ToJson<T>(T record) => JsonSerializer.SerializeToUtf8Bytes(record, json);

    /// <summary>Reads a record; null for text that is not one.</summary>
    public static T? FromJson<T>(ReadOnlySpan<byte> data) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(data, json);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    [GeneratedRegex("^[A-Za-z0-9_-][A-Za-z0-9._-]*$", RegexOptions.CultureInvariant)]
    private static partial Regex SafeName();

    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9._-]*$", RegexOptions.CultureInvariant)]
    private static partial Regex SafeToken();
}
