using System.IO.Compression;

namespace Engine.Packages;

public sealed partial class ResourcePackage
{
    /// <summary>
    /// Reads assets off the main thread with the same checks as <see cref="LoadAssetSync"/>: each bundle is checked
    /// against the manifest's length and SHA-256 before it is opened, and an enciphered one is deciphered once for
    /// all its assets. <paramref name="read"/> runs on workers, possibly several at once; it gets the asset's path and
    /// an opener of its content, and must be done with the stream when it returns. With <paramref name="speculative"/>
    /// the read is only ahead of need: a refusal is neither logged nor acted on (the later real read does both).
    /// </summary>
    public AssetsReadOperation<T> ReadAssetsAsync<T>(IReadOnlyList<string> assetPaths, Func<string, Func<Stream>, T> read, bool speculative = false) =>
        ReadAssets(assetPaths, read, speculative, onWorker: true);

    /// <summary>The read of <see cref="ReadAssetsAsync"/> on the calling thread; the operation is done when this returns.</summary>
    public AssetsReadOperation<T> ReadAssets<T>(IReadOnlyList<string> assetPaths, Func<string, Func<Stream>, T> read) =>
        ReadAssets(assetPaths, read, speculative: false, onWorker: false);

    /// <summary>
    /// The SHA-256 that the manifest pins for the bundle holding the asset; null when the package has no such asset or
    /// runs on a development build. Content read from that bundle is the same for as long as this stays the same.
    /// </summary>
    public string? BundleDigestOf(string assetPath) =>
        simulation is null && assetIndex.TryGetValue(assetPath, out var bundle) ? bundle.Sha256 : null;

    private AssetsReadOperation<T> ReadAssets<T>(IReadOnlyList<string> assetPaths, Func<string, Func<Stream>, T> read, bool speculative, bool onWorker)
    {
        ArgumentNullException.ThrowIfNull(assetPaths);
        ArgumentNullException.ThrowIfNull(read);
        var paths = assetPaths.ToArray();
        var refusal = InitializeStatus != OperationStatus.Succeed ? "package " + PackageName + " is not initialized" : null;
        var sources = new SourcePlan[paths.Length];
        for (var i = 0; i < paths.Length && refusal is null; i++)
        {
            refusal = Plan(paths[i], out sources[i]);
        }

        AssetsReadOperation<T> operation;
        if (refusal is not null)
        {
            if (!speculative)
            {
                PackageSystem.Error("package " + PackageName + ": " + refusal);
            }

            operation = new AssetsReadOperation<T>(_ => new AssetsRead<T>(), _ => { }, static () => false, onWorker, Lifetime) { Refusal = refusal };
        }
        else
        {
            var planned = simulation;
            operation = new AssetsReadOperation<T>(
                cancel => ReadPlanned(paths, sources, read, cancel),
                done => ApplyRead(done, speculative),
                () => planned == simulation && paths.Select((p, i) => (p, i)).All(x => IsPinned(x.p, sources[x.i])),
                onWorker,
                Lifetime);
        }

        operation.Begin();
        return operation;
    }

    // Where one asset's bytes come from: a development build's source file, or a bundle of the manifest as located now.
    private readonly record struct SourcePlan(string? SimulatedSource, ManifestBundle? Bundle, string? Path, bool InCache, FileStamp? Known, VerifiedFile? Saved);

    private string? Plan(string assetPath, out SourcePlan plan)
    {
        plan = default;
        if (simulation is not null)
        {
            if (!simulation.Assets.TryGetValue(assetPath, out var source))
            {
                return "asset " + assetPath + " is not in package " + PackageName;
            }

            plan = new SourcePlan(source, null, null, false, null, null);
            return null;
        }

        if (!assetIndex.TryGetValue(assetPath, out var bundle))
        {
            return "asset " + assetPath + " is not in package " + PackageName + (manifest is null ? " (it has no version yet)" : "");
        }

        var (path, inCache) = Locate(bundle);
        if (path is null || !File.Exists(path))
        {
            return "bundle file " + bundle.File + " of asset " + assetPath + " is not on the device; download it first";
        }

        plan = new SourcePlan(null, bundle, path, inCache, verified.TryGetValue(bundle.File, out var known) ? known : null, savedStamps.GetValueOrDefault(bundle.File));
        return null;
    }

    private bool IsPinned(string assetPath, SourcePlan plan) =>
        plan.Bundle is null || (assetIndex.TryGetValue(assetPath, out var now) && now.File == plan.Bundle.File && now.Sha256 == plan.Bundle.Sha256);

    private AssetsRead<T> ReadPlanned<T>(string[] paths, SourcePlan[] plans, Func<string, Func<Stream>, T> read, CancellationToken cancel)
    {
        var done = new AssetsRead<T> { Results = new T[paths.Length] };
        var openers = new Dictionary<string, Func<Stream>>(StringComparer.Ordinal);
        try
        {
            for (var i = 0; i < paths.Length; i++)
            {
                cancel.ThrowIfCancellationRequested();
                var plan = plans[i];
                var key = plan.SimulatedSource ?? plan.Bundle!.File;
                if (openers.ContainsKey(key))
                {
                    continue;
                }

                if (plan.SimulatedSource is { } source)
                {
                    openers[key] = () => File.OpenRead(source);
                    continue;
                }

                if (!CheckBundle(plan, done))
                {
                    done.Error = "bundle file " + plan.Bundle!.File + " failed verification (length or SHA-256 differs from the manifest)" + (plan.InCache ? "; deleted, it will be downloaded again" : "");
                    return done;
                }

                openers[key] = BundleOpener(plan.Bundle!, plan.Path!);
            }

            Parallel.For(0, paths.Length, new ParallelOptions { CancellationToken = cancel }, i =>
            {
                var plan = plans[i];
                var open = openers[plan.SimulatedSource ?? plan.Bundle!.File];
                if (plan.SimulatedSource is not null)
                {
                    done.Results[i] = read(paths[i], open);
                    return;
                }

                var archives = new List<ZipArchive>();
                try
                {
                    done.Results[i] = read(paths[i], () =>
                    {
                        var archive = new ZipArchive(open(), ZipArchiveMode.Read, leaveOpen: false);
                        archives.Add(archive);
                        return (archive.GetEntry(paths[i]) ?? throw new InvalidDataException("bundle " + plan.Bundle!.Name + " has no entry " + paths[i])).Open();
                    });
                }
                finally
                {
                    foreach (var archive in archives)
                    {
                        archive.Dispose();
                    }
                }
            });
        }
        catch (AggregateException e) when (e.InnerExceptions.Count > 0 && e.InnerExceptions.All(IsReadFailure))
        {
            done.Error = "asset could not be read: " + e.InnerExceptions[0].Message;
        }
        catch (Exception e) when (IsReadFailure(e))
        {
            done.Error = "asset could not be read: " + e.Message;
        }

        return done;
    }

    private static bool IsReadFailure(Exception e) =>
        e is IOException or InvalidDataException or UnauthorizedAccessException or System.Security.Cryptography.CryptographicException;

    private static bool CheckBundle<T>(SourcePlan plan, AssetsRead<T> done)
    {
        var bundle = plan.Bundle!;
        var path = plan.Path!;
        if (plan.Known is { } known && FileStamp.Of(path) == known)
        {
            done.Verified.Add((bundle.File, path, known, bundle.Sha256, false));
            return true;
        }

        if (FileStamp.Unchanged(path, bundle.Size, bundle.Sha256, plan.Saved) is { } unchanged)
        {
            done.Verified.Add((bundle.File, path, unchanged, bundle.Sha256, false));
            return true;
        }

        if (FileStamp.Verify(path, bundle.Size, bundle.Sha256) is { } stamp)
        {
            done.Verified.Add((bundle.File, path, stamp, bundle.Sha256, true));
            return true;
        }

        done.Failed.Add((bundle.File, path, plan.InCache));
        return false;
    }

    // An enciphered bundle read into memory is deciphered here, once, and every asset reads its own view of it.
    private Func<Stream> BundleOpener(ManifestBundle bundle, string path)
    {
        if (bundle.Load != BundleLoadKind.Memory)
        {
            return () => OpenBundle(bundle, path);
        }

        var archive = Decryption(bundle).LoadFromMemory(new DecryptFileInfo(bundle.Name, path));
        return () => new MemoryStream(archive, writable: false);
    }

    private void ApplyRead<T>(AssetsRead<T> done, bool speculative)
    {
        var hashed = false;
        foreach (var (file, path, stamp, sha256, wasHashed) in done.Verified)
        {
            if (wasHashed)
            {
                RememberVerified(file, path, stamp, sha256, saveNow: false);
                hashed = true;
            }
            else
            {
                verified[file] = stamp;
            }
        }

        if (hashed)
        {
            SaveStamps();
        }

        if (speculative || done.Error is null)
        {
            return;
        }

        foreach (var (file, path, inCache) in done.Failed)
        {
            ForgetVerified(file);
            if (inCache)
            {
                PackageCache.TryDelete(path);
            }
        }

        PackageSystem.Error("package " + PackageName + ": " + done.Error);
    }
}
