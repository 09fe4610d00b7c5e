/*
 * Moves a package to a newer release in two steps: fetching the signed version file, then fetching
 * and adopting the manifest it pins. UpdatePackageVersionAsync must succeed first, since its
 * record in fetchedVersions is what UpdatePackageManifestAsync checks the manifest against. In
 * both, one delegate does the fetching, checking and disk writes on captured values, and a second
 * applies the outcome to the package's own fields. Refusals and local play modes also yield an
 * operation, so callers handle every outcome alike, and LogFailure reports those that fail.
 */
namespace Engine.Packages;

public sealed partial class ResourcePackage
{
    /// <summary>
    /// Keyed by version name; a later fetch of the same version replaces its record, so the
    /// manifest is checked against the latest one.
    /// </summary>
    private readonly Dictionary<string, PackageVersionFile> fetchedVersions = new(StringComparer.Ordinal);

    /// <summary>
    /// Asks the content server for the newest version. The version file must carry a good signature, name this
    /// package, and have a serial no lower than the highest already trusted.
    /// </summary>
    public UpdatePackageVersionOperation UpdatePackageVersionAsync(bool appendTimeTicks = true, int timeout = 60) =>
        UpdatePackageVersionAsync(appendTimeTicks, TimeSpan.FromSeconds(timeout));

    /// <summary>As above, with the time-out of the request as a span.</summary>
    public UpdatePackageVersionOperation UpdatePackageVersionAsync(bool appendTimeTicks, TimeSpan timeout)
    {
        UpdatePackageVersionOperation operation;
        var refusal = RefusalForUpdates();
        if (refusal is not null)
        {
            operation = new UpdatePackageVersionOperation(_ => Task.FromException<PackageVersionFile>(new PackageException(refusal)), _ => { }, Lifetime) { Refusal = refusal };
        }
        else if (Mode is PlayMode.EditorSimulateMode or PlayMode.OfflinePlayMode)
        {
            // These modes ask no server: the active version is the answer. It is not entered in
            // fetchedVersions, and the manifest update needs no entry in these modes.
            var local = new PackageVersionFile { Package = PackageName, Version = ActiveVersion };
            operation = new UpdatePackageVersionOperation(_ => Task.FromResult(local), _ => { }, Lifetime);
        }
        else
        {
            // Captured now because the delegate goes on after its await without returning to the
            // calling context, where the package's fields may have changed.
            var remote = RemoteServices!;
            var key = trustKey!;
            var trusted = trustedSerial;
            var name = PackageName;
            // The time stamp only defeats caches between the client and the content server.
            var query = appendTimeTicks ? "?t=" + WallClock.UtcNow.ToUnixTimeMilliseconds() : null;
            operation = new UpdatePackageVersionOperation(
                async _ =>
                {
                    var file = await RemoteFetch.GetWithFallbackAsync(remote, PackageFormat.VersionFileName(name), query, PackageFormat.MaxVersionFileBytes, timeout, Lifetime).ConfigureAwait(false);
                    var record = PackageStart.ReadSignedVersion(file, name, key, out var problem) ?? throw new PackageException(problem);
                    // An equal serial passes, so asking again while on the newest release
                    // succeeds: with 7 trusted, 7 and 8 are accepted and 6 is refused.
                    if (record.Serial < trusted)
                    {
                        throw new PackageException("version file refused: serial " + record.Serial + " is lower than the highest trusted " + trusted + " (an older release replayed)");
                    }

                    return record;
                },
                record => fetchedVersions[record.Version] = record,
                Lifetime);
        }

        // Attached before Begin, so that an operation which ends at once is still logged.
        operation.Completed += LogFailure;
        operation.Begin();
        return operation;
    }

    /// <summary>
    /// Fetches the manifest of <paramref name="packageVersion"/> (found by <see cref="UpdatePackageVersionAsync(bool, int)"/>),
    /// checks it against the length and digest its version file pins and against its own signature, and makes it the
    /// package's manifest; with <paramref name="autoSaveVersion"/> it is also the version the next start begins from.
    /// </summary>
    public UpdatePackageManifestOperation UpdatePackageManifestAsync(string packageVersion, bool autoSaveVersion = true, int timeout = 60) =>
        UpdatePackageManifestAsync(packageVersion, autoSaveVersion, TimeSpan.FromSeconds(timeout));

    /// <summary>As above, with the time-out of the request as a span.</summary>
    public UpdatePackageManifestOperation UpdatePackageManifestAsync(string packageVersion, bool autoSaveVersion, TimeSpan timeout)
    {
        ArgumentNullException.ThrowIfNull(packageVersion);
        UpdatePackageManifestOperation operation;
        var refusal = RefusalForUpdates();
        if (refusal is not null)
        {
            operation = new UpdatePackageManifestOperation(null, null, Lifetime) { Refusal = refusal };
        }
        else if (Mode is PlayMode.EditorSimulateMode or PlayMode.OfflinePlayMode || (!fetchedVersions.ContainsKey(packageVersion) && packageVersion == ActiveVersion && manifest is not null))
        {
            // There is nothing to fetch or apply. Outside the local modes this needs the active
            // version with its manifest loaded and no fetched record; once a record exists, even
            // the active version takes the full path below, as its version file may pin another
            // manifest.
            operation = new UpdatePackageManifestOperation(null, null, Lifetime);
        }
        else if (!fetchedVersions.TryGetValue(packageVersion, out var record))
        {
            operation = new UpdatePackageManifestOperation(null, null, Lifetime)
            {
                Refusal = "version " + packageVersion + " has not been fetched by UpdatePackageVersionAsync, so nothing pins its manifest",
            };
        }
        else
        {
            var remote = RemoteServices!;
            var key = trustKey!;
            var store = cache!;
            var trusted = trustedSerial;
            var name = PackageName;
            var stamps = StampsSnapshot();
            operation = new UpdatePackageManifestOperation(
                async () =>
                {
                    var (file, wasCached) = await FetchManifest(remote, store, record, timeout, Lifetime).ConfigureAwait(false);
                    var accepted = PackageStart.ReadSignedManifest(file, name, key, out var problem) ?? throw new PackageException(problem);
                    // A good signature alone is not enough, since an older manifest of this
                    // package carries one too; version and serial must both match the record that
                    // was asked for.
                    if (accepted.Version != record.Version || accepted.Serial != record.Serial)
                    {
                        throw new PackageException("manifest refused: it is version " + accepted.Version + " serial " + accepted.Serial + ", not the " + record.Version + " serial " + record.Serial + " its version file names");
                    }

                    if (accepted.Serial < trusted)
                    {
                        throw new PackageException("manifest refused: serial " + accepted.Serial + " is lower than the highest trusted " + trusted);
                    }

                    // Each write goes to the disk before it returns; one that would leave the file as it is is skipped.
                    store.EnsureFolders();
                    // The order of writes matters: the manifest is stored first and the active
                    // record last, so the record never names a manifest that is not yet on disk. A
                    // stop in between leaves the previous active record in force.
                    if (!wasCached)
                    {
                        PackageCache.WriteAtomic(store.ManifestPath(record.ManifestFile)!, file);
                    }

                    // The findings gather in this object instead of the package's dictionaries;
                    // the second delegate below takes them over.
                    var check = new PackageStart { Stamps = stamps };
                    PackageStart.VerifyCached(accepted, store, check, Lifetime);
                    // Written only when it rises, and whatever autoSaveVersion says: adopting
                    // serial 8 over 7 refuses 7 from then on, even if the version itself is not
                    // saved.
                    if (accepted.Serial > trusted)
                    {
                        store.WriteTrustedSerial(accepted.Serial);
                    }

                    if (autoSaveVersion && !IsSaved(store.ReadActive(out _), record))
                    {
                        store.WriteActive(new PackageCache.ActiveRecord { Version = record.Version, ManifestFile = record.ManifestFile, ManifestSha256 = record.ManifestSha256 });
                    }

                    return new ManifestUpdate { Manifest = accepted, Check = check, Saved = autoSaveVersion };
                },
                update =>
                {
                    // The larger value wins because another update may have raised the field since
                    // this one captured it.
                    trustedSerial = Math.Max(trustedSerial, update.Manifest.Serial);
                    foreach (var (file, stamp) in update.Check.Verified)
                    {
                        verified[file] = stamp;
                    }

                    // Bundles of the new manifest that the check did not confirm lose their mark.
                    // A mark left from the old manifest would let IsStillVerified pass a file
                    // whose expected digest has changed. A good file that loses its mark is merely
                    // checked again on its next load.
                    foreach (var bundle in update.Manifest.Bundles)
                    {
                        if (!update.Check.Verified.ContainsKey(bundle.File))
                        {
                            verified.Remove(bundle.File);
                        }
                    }

                    if (update.Check.StampsChanged)
                    {
                        // Merged rather than replaced, so records added for other files while the
                        // update ran survive; only those the check removed are dropped.
                        foreach (var (file, saved) in update.Check.Stamps)
                        {
                            savedStamps[file] = saved;
                        }

                        foreach (var file in update.Check.StampsRemoved)
                        {
                            savedStamps.Remove(file);
                        }

                        SaveStamps();
                    }

                    foreach (var warning in update.Check.Warnings)
                    {
                        PackageSystem.Warning(warning);
                    }

                    // Comes after the marks are corrected, so the new manifest is not in use while
                    // marks of the old one could still vouch for its files.
                    SetManifest(update.Manifest, isBuildin: false);
                    PackageSystem.Info("package " + PackageName + " now on version " + update.Manifest.Version + (update.Saved ? " (saved)" : ""));
                },
                Lifetime);
        }

        operation.Completed += LogFailure;
        operation.Begin();
        return operation;
    }

    /// <summary>
    /// Null outside host and web play; the update methods read it only after their branches for the
    /// simulated and offline modes.
    /// </summary>
    private IRemoteServices? RemoteServices => parameters switch
    {
        HostPlayModeParameters host => host.RemoteServices,
        WebPlayModeParameters web => web.RemoteServices,
        _ => null,
    };

    /// <summary>
    /// All three fields must agree. A version republished with another manifest counts as not
    /// saved, and so does a missing record.
    /// </summary>
    private static bool IsSaved(PackageCache.ActiveRecord? saved, PackageVersionFile record) =>
        saved is not null && saved.Version == record.Version && saved.ManifestFile == record.ManifestFile && saved.ManifestSha256 == record.ManifestSha256;

    // The manifest, and whether it came from the cache exactly as the version file pins it.
    private static async Task<(byte[] File, bool Cached)> FetchManifest(IRemoteServices remote, PackageCache store, PackageVersionFile record, TimeSpan timeout, CancellationToken cancel)
    {
        // A cached copy that is missing or differs in length or digest is no error; it leads to
        // the download, and the caller then overwrites it. Length is compared first, which spares
        // hashing a file of the wrong size.
        var cached = store.ManifestPath(record.ManifestFile);
        if (cached is not null && File.Exists(cached))
        {
            var local = File.ReadAllBytes(cached);
            if (local.Length == record.ManifestSize && PackageFormat.Sha256Hex(local) == record.ManifestSha256)
            {
                return (local, true);
            }
        }

        // The pinned size is also the limit of the download. No time stamp is sent, as a stale
        // answer would fail the digest check below.
        var file = await RemoteFetch.GetWithFallbackAsync(remote, record.ManifestFile, null, record.ManifestSize, timeout, cancel).ConfigureAwait(false);
        if (file.Length != record.ManifestSize)
        {
            throw new PackageException("manifest refused: " + file.Length + " bytes where the version file pins " + record.ManifestSize);
        }

        if (PackageFormat.Sha256Hex(file) != record.ManifestSha256)
        {
            throw new PackageException("manifest refused: its SHA-256 differs from the one the version file pins");
        }

        return (file, false);
    }

    /// <summary>
    /// Null means that updates may go ahead; the text otherwise becomes the operation's refusal.
    /// </summary>
    private string? RefusalForUpdates() =>
        InitializeStatus == OperationStatus.Succeed ? null : "package " + PackageName + " is not initialized";

    /// <summary>
    /// Both kinds of update end here, and only a failed one is logged; success and other outcomes
    /// pass silently.
    /// </summary>
    private void LogFailure(AsyncOperation done)
    {
        if (done is PackageOperation { Status: OperationStatus.Failed } failed)
        {
            PackageSystem.Error("package " + PackageName + ": " + failed.Error);
        }
    }
}
