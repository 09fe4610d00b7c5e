using System.Security.Cryptography;
using Engine.Packages;

namespace Fuzz;

/// <summary>The package version file and manifest reader: a record, or null with a problem text, never an exception.</summary>
/// <remarks>
/// Random bytes never carry a valid signature, so the input is taken as the body and signed with the harness's own
/// key, which reaches the JSON and the rules behind the check; an input starting with "SIG1" goes in as a whole
/// signed file instead, for the header and signature parsing.
/// </remarks>
internal static class PackageFileHarness
{
    private const string PackageName = "DefaultPackage";

    private static readonly ECDsa key = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public static void Version(byte[] input) => Read(input, manifest: false);

    public static void Manifest(byte[] input) => Read(input, manifest: true);

    private static void Read(byte[] input, bool manifest)
    {
        var file = input.AsSpan().StartsWith("SIG1"u8) ? input : PackageSignature.Sign(input, key);
        string problem;
        object? record = manifest
            ? PackageStart.ReadSignedManifest(file, PackageName, key, out problem)
            : PackageStart.ReadSignedVersion(file, PackageName, key, out problem);
        if (record is null && string.IsNullOrEmpty(problem))
        {
            throw new FuzzFinding("refused without a problem text");
        }
    }
}
