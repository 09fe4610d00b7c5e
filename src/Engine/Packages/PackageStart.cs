/*
 * Works out which manifest a package begins with and which cached files can be used without a
 * download. Simulate, Offline and Host each build one instance, which InitializationOperation
 * later hands to the package on the main thread. Host tries the saved version, then the built-in
 * one, then raises the trusted serial, checks the cached bundles and clears the temporary folder,
 * in that order, since each step needs the manifest chosen before it. Signed files pass through
 * ReadSignedVersion or ReadSignedManifest, which verify the signature before parsing. Problems
 * Host can get past become warnings, while Simulate and Offline throw PackageException.
 */
using System.Security.Cryptography;

namespace Engine.Packages;

/// <summary>What a package starts from, worked out on a worker: its manifest and the cache files that verified.</summary>
internal sealed class PackageStart
{
    /// <summary>
    /// Null in a simulated start, and in a Host start that found neither a saved nor a built-in
    /// version.
    /// </summary>
    public PackageManifest? Manifest { get; init; }

    public SimulationManifest? Simulation { get; init; }

    public bool ManifestIsBuildin { get; init; }

    /// <summary>The resource version the built-in files were packed for, when the start manifest is theirs.</summary>
    public int? BuildinServerVersion { get; init; }

    /// <summary>
    /// Set by Host alone; long.MinValue means no release is known, so it sets no lower limit.
    /// </summary>
    public long TrustedSerial { get; init; } = long.MinValue;

    /// <summary>
    /// Keyed by stored file name. A cached file that is missing here was absent or failed its
    /// check.
    /// </summary>
    public Dictionary<string, FileStamp> Verified { get; init; } = new(StringComparer.Ordinal);

    /// <summary>What the cache's record of verified files should say after this check.</summary>
    public Dictionary<string, VerifiedFile> Stamps { get; init; } = new(StringComparer.Ordinal);

    /// <summary>Files whose record <see cref="VerifyCached"/> dropped because they failed.</summary>
    public List<string> StampsRemoved { get; } = new();

    /// <summary>True when <see cref="Stamps"/> differs from the record read at the start.</summary>
    public bool StampsChanged { get; set; }

    public List<string> Notes { get; } = new();

    public List<string> Warnings { get; } = new();

    /// <summary>Reads the simulation output of a development build.</summary>
    public static PackageStart Simulate(string packageName, string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path))
        {
            throw new PackageException("simulation manifest not found: " + path);
        }

        // The simulation output is read as plain JSON with no signature header. Text that does not
        // parse gives null and shares the error for a wrong package.
        var simulation = PackageFormat.FromJson<SimulationManifest>(File.ReadAllBytes(path));
        if (simulation is null || simulation.Package != packageName)
        {
            throw new PackageException("simulation manifest " + path + " is not one of package " + packageName);
        }

        return new PackageStart { Simulation = simulation };
    }

    /// <summary>Offline mode: the signed built-in version must be there and verify.</summary>
    public static PackageStart Offline(string packageName, string buildinRoot, ECDsa key)
    {
        // There is no cache to fall back on in this mode, so a missing or refused built-in version
        // ends the start with the reason in the message.
        var manifest = ReadBuildin(packageName, buildinRoot, key, out var serverVersion, out var problem)
            ?? throw new PackageException("built-in package cannot be used: " + problem);
        return new PackageStart { Manifest = manifest, ManifestIsBuildin = true, BuildinServerVersion = serverVersion };
    }

    /// <summary>Host and web modes: the saved version in the cache, else the built-in one, else none yet.</summary>
    public static PackageStart Host(string packageName, string buildinRoot, PackageCache cache, ECDsa key, CancellationToken cancel)
    {
        // The folders must exist first: RemoveStrayTemp lists the temporary folder at the end,
        // which would throw if it were missing.
        cache.EnsureFolders();
        var trusted = cache.ReadTrustedSerial(out var trustProblem);
        var warnings = new List<string>();
        PackageManifest? manifest = null;
        var fromBuildin = false;
        int? buildinServerVersion = null;
        var active = cache.ReadActive(out var activeProblem);
        if (activeProblem is not null)
        {
            warnings.Add("package state file " + cache.ActiveFilePath + " cannot be read (" + activeProblem + "); starting from the built-in version");
        }

        if (active is not null)
        {
            // An unusable saved version does not fail the start; it leaves the manifest null, so
            // the built-in version is tried next.
            manifest = ReadCached(packageName, cache, active, key, out var problem);
            if (manifest is null)
            {
                warnings.Add("saved package version " + active.Version + " cannot be used (" + problem + "); starting from the built-in version");
            }
        }

        if (manifest is null)
        {
            manifest = ReadBuildin(packageName, buildinRoot, key, out buildinServerVersion, out var problem);
            fromBuildin = manifest is not null;
            // Warns only when a version file is there but refused. An app that ships without one
            // is a normal case and gets just the note below.
            if (manifest is null && File.Exists(Path.Combine(buildinRoot, PackageFormat.VersionFileName(packageName))))
            {
                warnings.Add("built-in package version cannot be used: " + problem);
            }
        }

        // Runs after the manifest is chosen, because that manifest's own serial counts towards the
        // floor.
        trusted = TrustFloor(packageName, cache, key, manifest, trusted, trustProblem, warnings);
        var start = new PackageStart { Manifest = manifest, ManifestIsBuildin = fromBuildin, BuildinServerVersion = buildinServerVersion, TrustedSerial = trusted, Stamps = cache.ReadStamps() };
        start.Warnings.AddRange(warnings);
        if (manifest is null)
        {
            start.Notes.Add("package " + packageName + " has no version yet; update the version and manifest to get one");
        }
        else
        {
            VerifyCached(manifest, cache, start, cancel);
            var listed = manifest.Bundles.Select(b => b.File).ToHashSet(StringComparer.Ordinal);
            // Drops records of files the manifest no longer lists, so the record does not grow
            // with each release. ToArray collects the names before the loop starts removing them.
            // These names do not go into StampsRemoved, which holds failed files only.
            foreach (var stale in start.Stamps.Keys.Where(f => !listed.Contains(f)).ToArray())
            {
                start.Stamps.Remove(stale);
                start.StampsChanged = true;
            }
        }

        RemoveStrayTemp(manifest, cache);
        return start;
    }

    /// <summary>
    /// The lowest serial an update may have: never below a release this device already runs or keeps. The trust file
    /// is only a record of it, so a trust file that is lost, damaged or lowered cannot let an older release back in.
    /// </summary>
    private static long TrustFloor(string packageName, PackageCache cache, ECDsa key, PackageManifest? manifest, long recorded, string? problem, List<string> warnings)
    {
        // Takes the highest of three sources. With 5 recorded, 7 in the start manifest and 9 in a
        // kept manifest, the floor is 9; with 12 recorded, it stays 12.
        var floor = recorded;
        if (manifest is not null)
        {
            floor = Math.Max(floor, manifest.Serial);
        }

        foreach (var path in cache.ManifestFiles())
        {
            // WriteAtomic uses this suffix for files still being written, so such a file may be
            // incomplete.
            if (path.EndsWith(".tmp", StringComparison.Ordinal))
            {
                continue;
            }

            // Only a manifest that passes the signature and content checks can raise the floor;
            // others are skipped without a warning, so a damaged file cannot block later updates
            // with a made-up serial.
            var kept = ReadSignedManifest(File.ReadAllBytes(path), packageName, key, out _);
            if (kept is not null)
            {
                floor = Math.Max(floor, kept.Serial);
            }
        }

        if (problem is not null)
        {
            warnings.Add("trust file " + cache.TrustFilePath + " cannot be read (" + problem + "); "
                + (floor == long.MinValue
                    ? "this cache knows no release yet"
                    : "updates older than serial " + floor.ToString(System.Globalization.CultureInfo.InvariantCulture) + ", the highest this cache knows, stay refused"));
        }

        // Writes only when the floor rose or the old record was unreadable, which also repairs a
        // damaged trust file. With no release known nothing is written, so long.MinValue never
        // reaches the disk.
        if (floor != long.MinValue && (floor > recorded || problem is not null))
        {
            cache.WriteTrustedSerial(floor);
        }

        return floor;
    }

    /// <summary>
    /// Checks every cached file of the manifest: one unchanged since an earlier run verified it is taken as it is,
    /// any other is hashed, and one that fails is deleted so the downloader fetches it again.
    /// </summary>
    public static void VerifyCached(PackageManifest manifest, PackageCache cache, PackageStart start, CancellationToken cancel)
    {
        foreach (var bundle in manifest.Bundles)
        {
            // Hashing large files can take long, so cancellation is checked before each bundle; it
            // leaves by exception and the caller gets no partial start.
            cancel.ThrowIfCancellationRequested();
            var path = cache.BundlePath(bundle.File);
            if (path is null || !File.Exists(path))
            {
                continue;
            }

            // Without a record, saved is null and the file has to prove itself by its hash.
            start.Stamps.TryGetValue(bundle.File, out var saved);
            if (FileStamp.Unchanged(path, bundle.Size, bundle.Sha256, saved) is { } unchanged)
            {
                start.Verified[bundle.File] = unchanged;
            }
            else if (FileStamp.Verify(path, bundle.Size, bundle.Sha256) is { } stamp)
            {
                start.Verified[bundle.File] = stamp;
                // Recording the fresh result lets a later start skip the hash while the file stays
                // unchanged.
                start.Stamps[bundle.File] = VerifiedFile.Of(path, stamp, bundle.Sha256);
                start.StampsChanged = true;
            }
            else
            {
                // TryDelete swallows disk errors, so the file may remain; it is still left out of
                // Verified and its record is dropped, so it is not taken as good.
                PackageCache.TryDelete(path);
                if (start.Stamps.Remove(bundle.File))
                {
                    start.StampsRemoved.Add(bundle.File);
                    start.StampsChanged = true;
                }

                start.Warnings.Add("cached file " + bundle.File + " failed verification and was deleted; it will be downloaded again");
            }
        }
    }

    private static void RemoveStrayTemp(PackageManifest? manifest, PackageCache cache)
    {
        // Partials of the current manifest are kept so their transfer resumes; anything else is left from an
        // earlier version and only takes space.
        var wanted = new HashSet<string>(StringComparer.Ordinal);
        // Without a manifest the wanted set stays empty and the whole temporary folder is cleared.
        foreach (var bundle in manifest?.Bundles ?? new List<ManifestBundle>())
        {
            wanted.Add(bundle.File + FileTransfer.PartSuffix);
            wanted.Add(bundle.File + FileTransfer.ValidatorSuffix);
        }

        foreach (var file in Directory.EnumerateFiles(cache.Temp))
        {
            if (!wanted.Contains(Path.GetFileName(file)))
            {
                PackageCache.TryDelete(file);
            }
        }
    }

    private static PackageManifest? ReadCached(string packageName, PackageCache cache, PackageCache.ActiveRecord active, ECDsa key, out string problem)
    {
        // The state file carries no signature, so its manifest name goes through the path check; a
        // name that would leave the folder gives null and is reported as missing.
        var path = cache.ManifestPath(active.ManifestFile);
        if (path is null || !File.Exists(path))
        {
            problem = "its manifest is missing";
            return null;
        }

        var file = File.ReadAllBytes(path);
        if (PackageFormat.Sha256Hex(file) != active.ManifestSha256)
        {
            problem = "its manifest changed on disk";
            return null;
        }

        var manifest = ReadSignedManifest(file, packageName, key, out problem);
        // A correctly signed manifest of another release can still sit under this name, so its
        // version must match the saved state too.
        if (manifest is not null && manifest.Version != active.Version)
        {
            problem = "its manifest is of version " + manifest.Version;
            return null;
        }

        return manifest;
    }

    /// <summary>
    /// Follows a chain: the signed version file pins the manifest's name, size and digest, then the
    /// manifest's own signature, version and serial must agree. The first broken link returns null
    /// with the reason in problem.
    /// </summary>
    private static PackageManifest? ReadBuildin(string packageName, string buildinRoot, ECDsa key, out int? serverVersion, out string problem)
    {
        serverVersion = null;
        var versionPath = Path.Combine(buildinRoot, PackageFormat.VersionFileName(packageName));
        if (!File.Exists(versionPath))
        {
            problem = "no built-in version file at " + versionPath;
            return null;
        }

        var versionFile = File.ReadAllBytes(versionPath);
        var record = ReadSignedVersion(versionFile, packageName, key, out problem);
        if (record is null)
        {
            return null;
        }

        var manifestPath = PackageCache.PathInside(buildinRoot, record.ManifestFile);
        if (manifestPath is null || !File.Exists(manifestPath))
        {
            problem = "built-in manifest " + record.ManifestFile + " is missing";
            return null;
        }

        var manifestFile = File.ReadAllBytes(manifestPath);
        // The length is compared first, so a file of the wrong size is refused without hashing.
        if (manifestFile.Length != record.ManifestSize || PackageFormat.Sha256Hex(manifestFile) != record.ManifestSha256)
        {
            problem = "built-in manifest does not match its version file";
            return null;
        }

        var manifest = ReadSignedManifest(manifestFile, packageName, key, out problem);
        if (manifest is not null && (manifest.Version != record.Version || manifest.Serial != record.Serial))
        {
            problem = "built-in manifest is not the one its version file names";
            return null;
        }

        // Handed out only with an accepted manifest, so callers never get a server version for
        // files they cannot use.
        serverVersion = manifest is null ? null : record.ServerVersion;
        return manifest;
    }

    /// <summary>
    /// The signature is checked over the raw bytes before the JSON is parsed, so unverified text
    /// never reaches the parser. A null result comes with the reason in problem.
    /// </summary>
    public static PackageVersionFile? ReadSignedVersion(byte[] file, string packageName, ECDsa key, out string problem)
    {
        if (!PackageSignature.TryVerify(file, key, out var body, out problem))
        {
            problem = "version file refused: " + problem;
            return null;
        }

        var record = PackageFormat.FromJson<PackageVersionFile>(body);
        var invalid = ManifestRules.CheckVersion(record, packageName);
        if (invalid is not null)
        {
            problem = "version file refused: " + invalid;
            return null;
        }

        return record;
    }

    public static PackageManifest? ReadSignedManifest(byte[] file, string packageName, ECDsa key, out string problem)
    {
        if (!PackageSignature.TryVerify(file, key, out var body, out problem))
        {
            problem = "manifest refused: " + problem;
            return null;
        }

        var manifest = PackageFormat.FromJson<PackageManifest>(body);
        // A body that does not parse arrives here as null and is refused as a wrong format, so the
        // manifest returned below is not null.
        var invalid = ManifestRules.CheckManifest(manifest, packageName);
        if (invalid is not null)
        {
            problem = "manifest refused: " + invalid;
            return null;
        }

        return manifest;
    }
}
