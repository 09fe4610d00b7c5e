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

    /// <summary>Why the last <see cref="Load"/> left <see cref="hotUpdateAss"/> empty; "" after a good load.</summary>
    public static string LastError { get; private set; } = "";

    /// <summary>Registers the nine metadata assets, then loads "HotUpdate.dll" into a new launch context.</summary>
    public static void Load()
    {
        using var steps = LoadSteps();
        while (steps.MoveNext())
        {
        }
    }

    /// <summary>
    /// The work of <see cref="Load"/> in the same order, cut where a frame may end: after the files are read, after
    /// each metadata image, and after the assembly. Done all in one frame it stalls the loading screen for a long frame.
    /// </summary>
    public static IEnumerator<string> LoadSteps()
    {
        hotUpdateAss = null;
        LastError = "";

        // Read together: the files share one bundle, which is deciphered once per frame. One image serves several
        // roles (the engine's four), so it is read once.
        var read = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var file in AOTMetaAssemblyFiles.Append(HotUpdateDll))
        {
            if (!read.ContainsKey(file))
            {
                var bytes = ReadHotAssetBytes(file);
                if (bytes is null)
                {
                    yield break;
                }

                read[file] = bytes;
            }
        }

        yield return "read";
        foreach (var file in LoadMetadataForAOTAssemblies(read))
        {
            yield return file;
        }

        try
        {
            HotCodeRuntime.BeginLaunch();
            hotUpdateAss = HotCodeRuntime.LoadAssembly(read[HotUpdateDll]);
        }
        catch (Exception e) when (e is BadImageFormatException or FileLoadException)
        {
            Refuse(HotUpdateDll + " does not load: " + e.Message);
        }
    }

    public static void SetRestartGame(bool restart) => g_bRestartGame = restart;

    public static bool IsRestartedGame() => g_bRestartGame;

    private static IEnumerable<string> LoadMetadataForAOTAssemblies(Dictionary<string, byte[]> read)
    {
        foreach (var file in AOTMetaAssemblyFiles)
        {
            var ret = HotCodeRuntime.LoadMetadataForAOTAssembly(read[file], MetadataMode.SuperSet);
            Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "LoadMetadataForAOTAssembly:{0}. ret:{1}", file, (int)ret));
            yield return file;
        }
    }

    private static byte[]? ReadHotAssetBytes(string fileName)
    {
        var package = PackageSystem.TryGetPackage(PatchManager.PackageName) ?? PackageSystem.DefaultPackage;
        if (package is null)
        {
            Refuse("no resource package " + PatchManager.PackageName + " to read " + fileName + " from");
            return null;
        }

        var handle = package.LoadAssetSync(HotDllFolder + fileName);
        var bytes = handle.GetBytes();
        if (bytes is null)
        {
            Refuse(fileName + " was refused by the package: " + handle.Error);
        }

        return bytes;
    }

    private static void Refuse(string why)
    {
        LastError = why;
        Log.Error("LoadDll: " + why + "; the hot-update code is not run");
    }
}
