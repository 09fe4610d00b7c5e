using System.Diagnostics.CodeAnalysis;
using System.Security.Cryptography;

namespace Engine.Packages;

/// <summary>
/// One named resource package: its play mode, the manifest it runs on, its cache, its downloads and its assets.
/// All members are for the main thread; the work behind them runs on workers.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "The package system owns every package and stops it when it forgets it; callers never dispose a package it still holds.")]
public sealed partial class ResourcePackage
{
    private readonly Dictionary<string, ManifestBundle> assetIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, FileStamp> verified = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VerifiedFile> savedStamps = new(StringComparer.Ordinal);
    private readonly CancellationTokenSource lifetime = new();
    private InitializeParameters? parameters;
    private ECDsa? trustKey;
    private PackageCache? cache;
    private PackageManifest? manifest;
    private SimulationManifest? simulation;
    private bool manifestIsBuildin;
    private int? buildinServerVersion;
    private long trustedSerial = long.MinValue;

    internal ResourcePackage(string packageName)
    {
        PackageName = packageName;
    }

    public string PackageName { get; }

    /// <summary>Processing while initialising, then succeeded or failed.</summary>
    public OperationStatus InitializeStatus { get; private set; } = OperationStatus.None;

    /// <summary>The play mode given at initialisation.</summary>
    public PlayMode Mode => parameters?.Mode ?? PlayMode.HostPlayMode;

    /// <summary>
    /// The resource version the built-in files were packed for, while the package runs on their signed manifest and
    /// no release this device has trusted is newer; null otherwise. When it equals the version the game server
    /// announces, the device already holds that release and need not ask the content server for it.
    /// </summary>
    public int? BuildinServerVersion => manifestIsBuildin && manifest is not null && manifest.Serial >= trustedSerial ? buildinServerVersion : null;

    /// <summary>Version of the manifest the package runs on; empty when it has none yet.</summary>
    public string ActiveVersion => manifest?.Version ?? simulation?.Version ?? "";

    /// <summary>Starts the package in the play mode of the parameters' class.</summary>
    public InitializationOperation InitializeAsync(InitializeParameters initializeParameters)
    {
        ArgumentNullException.ThrowIfNull(initializeParameters);
        var operation = new InitializationOperation(this, initializeParameters);
        if (InitializeStatus is OperationStatus.Processing or OperationStatus.Succeed)
        {
            operation.Refuse("package " + PackageName + " is already " + (InitializeStatus == OperationStatus.Succeed ? "initialized" : "initializing"));
            return operation;
        }

        InitializeStatus = OperationStatus.Processing;
        operation.Begin();
        return operation;
    }

    internal CancellationToken Lifetime => lifetime.Token;

    internal InitializeParameters Parameters => parameters ?? throw new InvalidOperationException("package is not initialized");

    internal PackageStart StartOnWorker(InitializeParameters given, CancellationToken cancel)
    {
        switch (given)
        {
            case EditorSimulateModeParameters simulate:
                return PackageStart.Simulate(PackageName, simulate.SimulateManifestFilePath);
            case OfflinePlayModeParameters:
            {
                using var key = RequireKey(given);
                return PackageStart.Offline(PackageName, given.BuildinRoot, key);
            }

            case HostPlayModeParameters host:
                RequireRemote(host.RemoteServices);
                return ReadHostStart(PackageName, given, cancel);

            case WebPlayModeParameters web:
                RequireRemote(web.RemoteServices);
                return ReadHostStart(PackageName, given, cancel);

            default:
                throw new PackageException("unsupported initialize parameters " + given.GetType().Name);
        }
    }

    /// <summary>What a host or web start reads and checks: the saved version, its manifest and the cached files.</summary>
    internal static PackageStart ReadHostStart(string packageName, InitializeParameters given, CancellationToken cancel)
    {
        using var key = RequireKey(given);
        return PackageStart.Host(packageName, given.BuildinRoot, new PackageCache(given.CacheRoot, packageName), key, cancel);
    }

    /// <summary>True for host and web parameters that name their remote services.</summary>
    internal static bool HasRemote(InitializeParameters given) =>
        given is HostPlayModeParameters { RemoteServices: not null } or WebPlayModeParameters { RemoteServices: not null };

    internal void ApplyStart(InitializeParameters given, PackageStart start)
    {
        parameters = given;
        if (given is HostPlayModeParameters or WebPlayModeParameters)
        {
            cache = new PackageCache(given.CacheRoot, PackageName);
        }

        trustKey = given is EditorSimulateModeParameters ? null : PackageSignature.ImportPublicKey(given.TrustedPublicKey);
        trustedSerial = start.TrustedSerial;
        buildinServerVersion = start.BuildinServerVersion;
        simulation = start.Simulation;
        foreach (var (file, stamp) in start.Verified)
        {
            verified[file] = stamp;
        }

        foreach (var (file, saved) in start.Stamps)
        {
            savedStamps[file] = saved;
        }

        if (start.StampsChanged)
        {
            SaveStamps();
        }

        SetManifest(start.Manifest, start.ManifestIsBuildin);
        foreach (var note in start.Notes)
        {
            PackageSystem.Info(note);
        }

        foreach (var warning in start.Warnings)
        {
            PackageSystem.Warning(warning);
        }

        InitializeStatus = OperationStatus.Succeed;
        PackageSystem.Info("package " + PackageName + " initialized in " + given.Mode + (ActiveVersion.Length > 0 ? ", version " + ActiveVersion : ""));
    }

    internal void FailStart() => InitializeStatus = OperationStatus.Failed;

    internal void Shutdown()
    {
        lifetime.Cancel();
        StopTransfers();
    }


    private void SetManifest(PackageManifest? value, bool isBuildin)
    {
        manifest = value;
        manifestIsBuildin = isBuildin;
        assetIndex.Clear();
        if (value is null)
        {
            return;
        }

        foreach (var bundle in value.Bundles)
        {
            foreach (var asset in bundle.Assets)
            {
                assetIndex[asset] = bundle;
            }
        }
    }

    /// <summary>Records that a file verified; the record lets the next run skip hashing it while it is unchanged.</summary>
    internal void RememberVerified(string file, string path, FileStamp stamp, string sha256, bool saveNow = true)
    {
        verified[file] = stamp;
        savedStamps[file] = VerifiedFile.Of(path, stamp, sha256);
        if (saveNow)
        {
            SaveStamps();
        }
    }

    internal void ForgetVerified(string file)
    {
        verified.Remove(file);
        if (savedStamps.Remove(file))
        {
            SaveStamps();
        }
    }

    internal Dictionary<string, VerifiedFile> StampsSnapshot() => new(savedStamps, StringComparer.Ordinal);

    /// <summary>
    /// Writes the record at once, without waiting for the disk: it is small, and a record lost to a crash only
    /// costs the next run a hash of the files it named.
    /// </summary>
    internal void SaveStamps()
    {
        if (cache is not { } store)
        {
            return;
        }

        try
        {
            store.EnsureFolders();
            store.WriteStamps(savedStamps);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PackageSystem.Warning("package " + PackageName + ": the record of verified files could not be written (" + e.Message + "); the next start hashes them again");
        }
    }

    private static ECDsa RequireKey(InitializeParameters given) =>
        PackageSignature.ImportPublicKey(given.TrustedPublicKey)
        ?? throw new PackageException("no trusted public key is set (or it is not a P-256 key); signed packages cannot be checked");

    private static void RequireRemote(IRemoteServices? remote)
    {
        if (remote is null)
        {
            throw new PackageException("remote services are required in this play mode");
        }
    }
}
