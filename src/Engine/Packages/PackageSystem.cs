namespace Engine.Packages;

/// <summary>
/// The package manager: named resource packages, a default one, and the frame step of their asynchronous operations.
/// Operations do their file and network work on workers; their results come back through the main-thread queue,
/// and the frame's package and async operations phase (right after that queue is drained) steps every running
/// operation on the main thread within the time slice, so everything a caller observes changes during <see cref="EngineLoop.Step"/>.
/// </summary>
public static class PackageSystem
{
    private static readonly Dictionary<string, ResourcePackage> packages = new(StringComparer.Ordinal);
    private static readonly List<PackageOperation> running = new();
    private static readonly Dictionary<string, PreparedStart> prepared = new(StringComparer.Ordinal);
    private static CancellationTokenSource preparing = new();
    private static IPackageLogger? logger;
    private static int nextOperation;

    /// <summary>True after <see cref="Initialize"/>, until <see cref="Reset"/>.</summary>
    public static bool IsInitialized { get; private set; }

    /// <summary>Main-thread time, in milliseconds, that operations may use per frame; the rest waits for the next frame.</summary>
    public static long OperationTimeSliceMilliseconds { get; private set; } = long.MaxValue;

    /// <summary>The package used when callers name none.</summary>
    public static ResourcePackage? DefaultPackage { get; private set; }

    /// <summary>Base64 SubjectPublicKeyInfo of the packer's signing key; the default of every package's parameters.</summary>
    public static string? TrustedPublicKey { get; set; }

    /// <summary>Folder of the download cache; the default of every package's parameters.</summary>
    public static string CacheRoot { get; set; } = Path.Combine(AppFacts.PersistentDataPath, "packages");

    /// <summary>Folder the packer's simulation output is looked for in.</summary>
    public static string SimulationRoot { get; set; } = Path.Combine(AppFacts.PersistentDataPath, "simulation");

    /// <summary>
    /// The clock of the waits between download attempts; the default of every package's parameters. The frame clock
    /// follows the host's timer in the app and the stepped frames in tests, so retries run in virtual time there.
    /// </summary>
    public static TimeProvider Time { get; set; } = FrameClock.Instance;

    /// <summary>Starts the manager with a logger (null: the engine log).</summary>
    public static void Initialize(IPackageLogger? packageLogger = null)
    {
        if (IsInitialized)
        {
            Warning("PackageSystem is already initialized");
            return;
        }

        logger = packageLogger;
        IsInitialized = true;
    }

    /// <summary>
    /// Begins on a worker what starting a package in host or web mode reads and checks (its saved version, manifest
    /// and cached files), before the package exists: nothing of it depends on the content server's address. A later
    /// <see cref="ResourcePackage.InitializeAsync"/> with the same kind of parameters, folders and key takes the
    /// result instead of reading again; any other start ignores it. Nothing is prepared for a package that has no cache
    /// folder yet. Allowed before <see cref="Initialize"/>. The task
    /// ends when the reading does (a failure is met again, and reported, by the start that follows).
    /// </summary>
    public static Task PrepareStart(string packageName, InitializeParameters parameters)
    {
        ArgumentNullException.ThrowIfNull(packageName);
        ArgumentNullException.ThrowIfNull(parameters);
        // Only a device that has run this package before: a first start creates the cache where and when it starts.
        if (parameters is not (HostPlayModeParameters or WebPlayModeParameters) || !PackageFormat.IsSafeToken(packageName) || packages.ContainsKey(packageName)
            || !Directory.Exists(Path.Combine(parameters.CacheRoot, packageName)))
        {
            return Task.CompletedTask;
        }

        var cancel = preparing.Token;
        var work = Task.Run(() => ResourcePackage.ReadHostStart(packageName, parameters, cancel), cancel);
        prepared[packageName] = new PreparedStart(parameters.GetType(), parameters.CacheRoot, parameters.BuildinRoot, parameters.TrustedPublicKey, work);
        return work.ContinueWith(static _ => { }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>The prepared start of that package when it was prepared for the same parameters; forgotten either way.</summary>
    internal static Task<PackageStart>? TakePrepared(string packageName, InitializeParameters parameters)
    {
        if (!prepared.Remove(packageName, out var start))
        {
            return null;
        }

        var same = start.Kind == parameters.GetType() && start.CacheRoot == parameters.CacheRoot
            && start.BuildinRoot == parameters.BuildinRoot && start.TrustedPublicKey == parameters.TrustedPublicKey;
        return same ? start.Work : null;
    }

    /// <summary>Sets the per-frame main-thread time slice of asynchronous operations.</summary>
    public static void SetOperationSystemMaxTimeSlice(long milliseconds)
    {
        OperationTimeSliceMilliseconds = Math.Max(1, milliseconds);
    }

    /// <summary>The package of that name, or null.</summary>
    public static ResourcePackage? TryGetPackage(string packageName)
    {
        ArgumentNullException.ThrowIfNull(packageName);
        return packages.GetValueOrDefault(packageName);
    }

    /// <summary>Creates a package; its name must be a plain token because it names folders and files.</summary>
    public static ResourcePackage CreatePackage(string packageName)
    {
        RequireInitialized();
        if (!PackageFormat.IsSafeToken(packageName))
        {
            throw new ArgumentException("A package name uses letters, digits, '.', '_' and '-' only.", nameof(packageName));
        }

        if (packages.ContainsKey(packageName))
        {
            throw new InvalidOperationException("Package " + packageName + " already exists.");
        }

        var package = new ResourcePackage(packageName);
        packages.Add(packageName, package);
        return package;
    }

    public static void SetDefaultPackage(ResourcePackage package)
    {
        ArgumentNullException.ThrowIfNull(package);
        DefaultPackage = package;
    }

    /// <summary>Path of the simulation output of a package inside <see cref="SimulationRoot"/>.</summary>
    public static string GetSimulationManifestPath(string packageName) =>
        Path.Combine(SimulationRoot, PackageFormat.SimulationFileName(packageName));

    /// <summary>Stops every operation and transfer and forgets every package; a new world starts clean.</summary>
    public static void Reset()
    {
        foreach (var package in packages.Values)
        {
            package.Shutdown();
        }

        packages.Clear();
        running.Clear();
        preparing.Cancel();
        preparing.Dispose();
        preparing = new CancellationTokenSource();
        prepared.Clear();
        DefaultPackage = null;
        logger = null;
        IsInitialized = false;
        OperationTimeSliceMilliseconds = long.MaxValue;
    }

    internal static void Info(string message)
    {
        if (logger is null)
        {
            Engine.Log.Info(message);
        }
        else
        {
            logger.Log(message);
        }
    }

    internal static void Warning(string message)
    {
        if (logger is null)
        {
            Engine.Log.Warning(message);
        }
        else
        {
            logger.Warning(message);
        }
    }

    internal static void Error(string message)
    {
        if (logger is null)
        {
            Engine.Log.Error(message);
        }
        else
        {
            logger.Error(message);
        }
    }

    internal static void Exception(Exception exception)
    {
        if (logger is null)
        {
            Engine.Log.Exception(exception);
        }
        else
        {
            logger.Exception(exception);
        }
    }

    internal static void Run(PackageOperation operation) => running.Add(operation);

    private sealed record PreparedStart(Type Kind, string CacheRoot, string BuildinRoot, string? TrustedPublicKey, Task<PackageStart> Work);

    private static void RequireInitialized()
    {
        if (!IsInitialized)
        {
            throw new InvalidOperationException("PackageSystem.Initialize has not been called.");
        }
    }

    /// <summary>Steps the running operations until <paramref name="nowMilliseconds"/> says the frame's slice is used up.</summary>
    internal static void StepOperations(Func<double> nowMilliseconds)
    {
        if (running.Count == 0)
        {
            return;
        }

        var started = nowMilliseconds();
        var budget = OperationTimeSliceMilliseconds;
        var count = running.Count;
        // Round robin: when the slice runs out, the next frame begins with the operations that were skipped.
        var first = nextOperation % count;
        for (var i = 0; i < count; i++)
        {
            var operation = running[(first + i) % count];
            if (!operation.IsDone)
            {
                try
                {
                    operation.Step();
                }
                catch (Exception e)
                {
                    Exception(e);
                    operation.FailFromStep(e.Message);
                }
            }

            if (nowMilliseconds() - started >= budget)
            {
                nextOperation = first + i + 1;
                break;
            }
        }

        running.RemoveAll(static o => o.IsDone);
    }
}
