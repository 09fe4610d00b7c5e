using System.Collections;
using System.Reflection;
using Engine;
using Engine.HotCode;
using Engine.Packages;
using MyGame;

/// <summary>Loads the game's hot-update code from the resource package: supplementary metadata first, then the assembly.</summary>
/// <remarks>
/// Only bytes that the package manager hands out are run, and it hands out an asset only from a bundle whose length
/// and SHA-256 match a manifest whose signature it checked. Anything it refuses stops the load: the launch then asks
/// for the update again instead of running code it could not check.
/// </remarks>
public static class LoadDll
{
    /// <summary>Asset folder of the hot-update files inside the package.</summary>
    public const string HotDllFolder = "Assets/Resources_AssetBundle/HotDLL/";

    /// <summary>File name of the game's hot-update assembly.</summary>
    public const string HotUpdateDll = "HotUpdate.dll";

    /// <summary>
    /// Assemblies compiled into the app whose supplementary metadata ships in the package, in load order. The engine
    /// is one assembly here, so it fills the four roles of event bus, engine core, engine JSON and package manager.
    /// </summary>
    public static readonly IReadOnlyList<string> AOTMetaAssemblyFiles = new[]
    {
        "Kit.dll",                      // tween package
        "System.Text.Json.dll",         // JSON serializer package
        "System.Linq.dll",              // core extensions of the standard library
        "System.Collections.dll",       // system assembly of the standard library
        "Engine.dll",                   // event bus package
        "Engine.dll",                   // engine core module
        "Engine.dll",                   // engine JSON module
        "Engine.dll",                   // asset-bundle package manager
        "System.Private.CoreLib.dll",   // core assembly of the standard library
    };

    // A new world is a new process as far as the launch is concerned: both start empty with it.
    private static readonly WorldLocal<Assembly?> loaded = new(static () => null);
    private static readonly WorldLocal<bool> restarting = new(static () => false);
    private static readonly WorldLocal<HotCodeRead?> readAhead = new(static () => null);

    /// <summary>The hot-update assembly once loaded; kept for the whole process so a restart can call it again.</summary>
    public static Assembly? hotUpdateAss
    {
        get => loaded.Value;
        set => loaded.Value = value;
    }

    /// <summary>Set by the hot-update code before it runs the launch again, so the second launch skips the download.</summary>
    public static bool g_bRestartGame
    {
        get => restarting.Value;
        set => restarting.Value = value;
    }

    /// <summary>Why the last load left <see cref="hotUpdateAss"/> empty; "" after a good load.</summary>
    public static string LastError { get; private set; } = "";

    /// <summary>Registers the nine metadata assets, then loads "HotUpdate.dll" into a new launch context.</summary>
    public static void Load()
    {
        Begin();
        if (Package() is { } package)
        {
            Finish(HotCodeRead.Start(package, onWorker: false, speculative: false));
        }
    }

    /// <summary>
    /// Starts reading the hot-update files on workers from the package as it stands, ahead of <see cref="LoadRoutine"/>,
    /// so the frame that loads them finds them read. What is read is only used while the package's manifest still
    /// names the same bundles; anything else is read again then.
    /// </summary>
    public static void ReadAhead()
    {
        var package = PackageSystem.TryGetPackage(PatchManager.PackageName) ?? PackageSystem.DefaultPackage;
        readAhead.Value = package is null ? null : HotCodeRead.Start(package, onWorker: true, speculative: true);
    }

    /// <summary>The read started by <see cref="ReadAhead"/> and not yet taken by <see cref="LoadRoutine"/>.</summary>
    internal static AsyncOperation? ReadAheadOperation => readAhead.Value?.Operation;

    /// <summary>
    /// The work of <see cref="Load"/> for a frame loop: the files are read and checked on workers while frames go on
    /// (or were read ahead), and the frame that collects them registers the nine images and loads the assembly.
    /// </summary>
    public static IEnumerator LoadRoutine()
    {
        Begin();
        var read = readAhead.Value;
        readAhead.Value = null;
        if (read is not null && !read.Operation.IsDone)
        {
            yield return read.Operation;
        }

        if (read is not { IsCurrent: true })
        {
            var package = Package();
            if (package is null)
            {
                yield break;
            }

            read = HotCodeRead.Start(package, onWorker: true, speculative: false);
            if (!read.Operation.IsDone)
            {
                yield return read.Operation;
            }
        }

        Finish(read);
    }

    public static void SetRestartGame(bool restart) => g_bRestartGame = restart;

    public static bool IsRestartedGame() => g_bRestartGame;

    private static void Begin()
    {
        hotUpdateAss = null;
        LastError = "";
    }

    private static void Finish(HotCodeRead read)
    {
        if (read.Operation.Status != OperationStatus.Succeed)
        {
            Refuse("the hot-update files were refused by the package: " + read.Operation.Error);
            return;
        }

        var files = read.Files();
        LoadMetadataForAOTAssemblies(files);
        read.KeepLearned(files);
        try
        {
            HotCodeRuntime.BeginLaunch();
            hotUpdateAss = HotCodeRuntime.LoadAssembly(files[HotUpdateDll].Image!);
        }
        catch (Exception e) when (e is BadImageFormatException or FileLoadException)
        {
            Refuse(HotUpdateDll + " does not load: " + e.Message);
        }
    }

    private static void LoadMetadataForAOTAssemblies(Dictionary<string, HotCodeRead.HotFile> files)
    {
        foreach (var file in AOTMetaAssemblyFiles)
        {
            var ret = HotCodeRuntime.RegisterMetadata(files[file].Identity, MetadataMode.SuperSet);
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "LoadMetadataForAOTAssembly:{0}. ret:{1}", file, (int)ret));
        }
    }

    private static ResourcePackage? Package()
    {
        var package = PackageSystem.TryGetPackage(PatchManager.PackageName) ?? PackageSystem.DefaultPackage;
        if (package is null)
        {
            Refuse("no resource package " + PatchManager.PackageName + " to read the hot-update files from");
        }

        return package;
    }

    private static void Refuse(string why)
    {
        LastError = why;
        Log.Error("LoadDll: " + why + "; the hot-update code is not run");
    }
}
