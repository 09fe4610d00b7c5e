/*
 * Loads one asset on the calling thread, from a source file in a simulated package or otherwise
 * from a zip bundle of the manifest. For a bundle, Locate picks the file, LoadFromBundle proves it
 * against the manifest, OpenBundle turns it into an archive stream according to its load kind, and
 * the entry named by the asset path is copied out. The proof has to come before OpenBundle, which
 * does no checking of its own. The verified and savedStamps records are shared with downloads and
 * batch reads, so a file proven there is not hashed again here while its stamp holds.
 */
using System.IO.Compression;

namespace Engine.Packages;

public sealed partial class ResourcePackage
{
    /// <summary>
    /// Holds one bundle at most. The stamp is part of the key, so a file that was replaced and
    /// verified again is deciphered anew instead of being served from here.
    /// </summary>
    private (string Path, FileStamp Stamp, byte[] Archive)? deciphered;

    /// <summary>True when the manifest lists an asset at that path.</summary>
    public bool ContainsAsset(string assetPath) =>
        simulation?.Assets.ContainsKey(assetPath) ?? assetIndex.ContainsKey(assetPath);

    /// <summary>
    /// Loads an asset by path on the calling thread and gives its bytes. The bundle file is checked against the
    /// manifest's length and SHA-256 before it is opened (once per change of the file); one that fails is never
    /// read, and a cached one is deleted so that the next downloader fetches it again.
    /// </summary>
    public AssetHandle LoadAssetSync(string assetPath)
    {
        ArgumentNullException.ThrowIfNull(assetPath);
        if (InitializeStatus != OperationStatus.Succeed)
        {
            return Refused(assetPath, "package " + PackageName + " is not initialized");
        }

        // Failures of reading or deciphering become the error of the returned handle, while other
        // exceptions reach the caller. The InvalidDataException thrown further down for a missing
        // entry or decryption service is therefore reported as a refusal.
        try
        {
            return simulation is not null ? LoadSimulated(assetPath) : LoadFromBundle(assetPath);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException)
        {
            return Refused(assetPath, "asset " + assetPath + " could not be read: " + e.Message);
        }
    }

    private AssetHandle LoadSimulated(string assetPath)
    {
        if (!simulation!.Assets.TryGetValue(assetPath, out var source))
        {
            return Refused(assetPath, "asset " + assetPath + " is not in package " + PackageName);
        }

        return new AssetHandle(assetPath, File.ReadAllBytes(source), "");
    }

    private AssetHandle LoadFromBundle(string assetPath)
    {
        if (!assetIndex.TryGetValue(assetPath, out var bundle))
        {
            return Refused(assetPath, "asset " + assetPath + " is not in package " + PackageName + (manifest is null ? " (it has no version yet)" : ""));
        }

        var (path, inCache) = Locate(bundle);
        if (path is null || !File.Exists(path))
        {
            return Refused(assetPath, "bundle file " + bundle.File + " of asset " + assetPath + " is not on the device; download it first");
        }

        // Proofs are tried from cheap to dear: the stamp remembered in memory, then the saved
        // record, and a full hash of the file only when both fail.
        if (!IsStillVerified(bundle, path))
        {
            savedStamps.TryGetValue(bundle.File, out var saved);
            if (FileStamp.Unchanged(path, bundle.Size, bundle.Sha256, saved) is { } unchanged)
            {
                // Nothing was hashed, so the saved record still holds and only the mark in memory
                // is renewed.
                verified[bundle.File] = unchanged;
            }
            else if (FileStamp.Verify(path, bundle.Size, bundle.Sha256) is { } stamp)
            {
                RememberVerified(bundle.File, path, stamp, bundle.Sha256);
            }
            else
            {
                // CreateResourceDownloader skips files marked verified, so the mark must go or a
                // deleted bundle would not be listed again. Built-in and delivered files lose the
                // mark but stay on disk.
                ForgetVerified(bundle.File);
                if (inCache)
                {
                    PackageCache.TryDelete(path);
                }

                return Refused(assetPath, "bundle file " + bundle.File + " failed verification (length or SHA-256 differs from the manifest)" + (inCache ? "; deleted, it will be downloaded again" : ""));
            }
        }

        using var archive = new ZipArchive(OpenBundle(bundle, path), ZipArchiveMode.Read, leaveOpen: false);
        var entry = archive.GetEntry(assetPath) ?? throw new InvalidDataException("bundle " + bundle.Name + " has no entry " + assetPath);
        using var content = entry.Open();
        // The entry's length only sizes the buffer in advance; zero, or a length no array could
        // hold, starts it empty and lets it grow.
        using var copy = new MemoryStream(entry.Length > 0 && entry.Length < int.MaxValue ? (int)entry.Length : 0);
        content.CopyTo(copy);
        return new AssetHandle(assetPath, copy.ToArray(), "");
    }

    /// <summary>
    /// The order is built-in, delivered, cache. A bundle expected among the built-in files but
    /// absent there falls through to the other two, and InCache is true only for the cache path,
    /// which is what permits deletion after a failed check.
    /// </summary>
    private (string? Path, bool InCache) Locate(ManifestBundle bundle)
    {
        if (manifestIsBuildin || Mode == PlayMode.OfflinePlayMode || IsBuildin(bundle))
        {
            var buildin = PackageCache.PathInside(Parameters.BuildinRoot, bundle.File);
            if (buildin is not null && File.Exists(buildin))
            {
                return (buildin, false);
            }
        }

        if (DeliveredPath(bundle) is { } delivered)
        {
            return (delivered, false);
        }

        return (cache?.BundlePath(bundle.File), cache is not null);
    }

    /// <summary>
    /// Compares stamps, not content or digest, so a mark is valid only for the manifest it was made
    /// under; a manifest change has to drop marks it has not confirmed.
    /// </summary>
    private bool IsStillVerified(ManifestBundle bundle, string path) =>
        verified.TryGetValue(bundle.File, out var stamp) && FileStamp.Of(path) == stamp;

    private Stream OpenBundle(ManifestBundle bundle, string path)
    {
        var info = new DecryptFileInfo(bundle.Name, path);
        switch (bundle.Load)
        {
            case BundleLoadKind.Plain:
                return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            case BundleLoadKind.FileOffset:
                var offset = Decryption(bundle).LoadFromFileOffset(info);
                // The checked cast makes an offset beyond the range of long throw instead of
                // wrapping to a negative position.
                return new OffsetStream(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read), checked((long)offset));
            case BundleLoadKind.Memory:
                return new MemoryStream(DecipheredArchive(bundle, path, info), writable: false);
            case BundleLoadKind.Stream:
                var services = Decryption(bundle);
                // BufferedStream rejects a size of zero, so 0 becomes 1; a request of 4,194,304 is
                // cut to 1,048,576.
                var size = (int)Math.Clamp(services.GetManagedReadBufferSize(), 1u, 1u << 20);
                return new BufferedStream(services.LoadFromStream(info), size);
            default:
                throw new InvalidDataException("bundle " + bundle.Name + " has an unknown load kind");
        }
    }

    /// <summary>
    /// The whole deciphered bundle, kept until the next frame: assets are usually loaded several in a row from one
    /// bundle (the hot-update files are), and each would otherwise decipher all of it again.
    /// </summary>
    private byte[] DecipheredArchive(ManifestBundle bundle, string path, DecryptFileInfo info)
    {
        var stamp = verified.TryGetValue(bundle.File, out var known) ? known : default;
        if (deciphered is { } kept && kept.Path == path && kept.Stamp == stamp)
        {
            return kept.Archive;
        }

        var archive = Decryption(bundle).LoadFromMemory(info);
        // One clearing is queued per filling. If bundle B replaces A before it runs, the clearing
        // already queued for A drops B, so no second one is posted.
        if (deciphered is null)
        {
            MainThreadQueue.Post(() => deciphered = null);
        }

        deciphered = (path, stamp, archive);
        return archive;
    }

    private IDecryptionServices Decryption(ManifestBundle bundle) =>
        Parameters.DecryptionServices ?? throw new InvalidDataException("bundle " + bundle.Name + " is enciphered (" + bundle.Load + ") and no decryption service is set");

    private AssetHandle Refused(string assetPath, string error)
    {
        PackageSystem.Error("package " + PackageName + ": " + error);
        return new AssetHandle(assetPath, null, error);
    }
}
