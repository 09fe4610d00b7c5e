/*
 * Checks parsed version files and manifests field by field and returns the first broken rule as
 * text, or null when the record passes. PackageStart calls both checks after verifying the
 * signature and parsing the body, so they judge content rather than origin. A null record is a
 * valid argument: it is what a failed parse yields, and it is reported as a wrong format.
 */
using System.Text.RegularExpressions;

namespace Engine.Packages;

/// <summary>What a version file or manifest must satisfy before anything in it is used.</summary>
internal static partial class ManifestRules
{
    /// <summary>Largest manifest a version file may pin; a bigger claim is refused before any transfer.</summary>
    public const long MaxManifestBytes = 64L * 1024 * 1024;

    public static string? CheckVersion(PackageVersionFile? record, string packageName)
    {
        if (record is null || record.Format != PackageFormat.Version)
        {
            return "version file is not in the expected format";
        }

        if (record.Package != packageName)
        {
            return "version file is for package \"" + record.Package + "\"";
        }

        if (!PackageFormat.IsSafeToken(record.Version))
        {
            return "version text is not a plain name";
        }

        if (!PackageFormat.IsSafeFileName(record.ManifestFile))
        {
            return "manifest file name \"" + record.ManifestFile + "\" is not allowed";
        }

        // The pinned size counts the whole signed file. The header takes 5 + 88 + 1 = 94 bytes, so
        // 95 is the smallest size accepted and 94 would leave no body.
        if (record.ManifestSize <= PackageSignature.HeaderLength || record.ManifestSize > MaxManifestBytes)
        {
            return "manifest size " + record.ManifestSize + " is out of range";
        }

        return IsSha256(record.ManifestSha256) ? null : "manifest digest is malformed";
    }

    public static string? CheckManifest(PackageManifest? manifest, string packageName)
    {
        if (manifest is null || manifest.Format != PackageFormat.Version || manifest.Bundles is null)
        {
            return "manifest is not in the expected format";
        }

        if (manifest.Package != packageName)
        {
            return "manifest is for package \"" + manifest.Package + "\"";
        }

        if (!PackageFormat.IsSafeToken(manifest.Version))
        {
            return "manifest version text is not a plain name";
        }

        // File names are compared without case because "A.bundle" and "a.bundle" would be one file
        // on a case-insensitive disk; asset paths stay case-sensitive.
        var files = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        var assets = new HashSet<string>(StringComparer.Ordinal);
        foreach (var bundle in manifest.Bundles)
        {
            if (bundle is null || string.IsNullOrEmpty(bundle.Name))
            {
                return "manifest has a bundle without a name";
            }

            // The one rule that keeps a hostile manifest inside the cache folder.
            if (!PackageFormat.IsSafeFileName(bundle.File))
            {
                return "bundle file name \"" + bundle.File + "\" would leave the cache folder or is not allowed";
            }

            if (!files.Add(bundle.File))
            {
                return "bundle file \"" + bundle.File + "\" is listed twice";
            }

            // A size of zero passes. The enum check is needed because the JSON converter also
            // accepts plain numbers, including ones that name no load kind.
            if (bundle.Size < 0 || !IsSha256(bundle.Sha256) || !Enum.IsDefined(bundle.Load))
            {
                return "bundle \"" + bundle.Name + "\" has a bad size, digest or load kind";
            }

            // JSON may set the list to null, which counts as empty. The set spans the whole
            // manifest, so an asset path belongs to one bundle at most.
            foreach (var asset in bundle.Assets ?? new List<string>())
            {
                if (string.IsNullOrEmpty(asset) || !assets.Add(asset))
                {
                    return "asset \"" + asset + "\" is empty or listed twice";
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Upper-case digits fail, because digests are compared as plain strings with the lower-case
    /// output of Sha256Hex.
    /// </summary>
    public static bool IsSha256(string? text) => text is not null && Sha256Text().IsMatch(text);

    [GeneratedRegex("^[0-9a-f]{64}$", RegexOptions.CultureInvariant)]
    private static partial Regex Sha256Text();
}
