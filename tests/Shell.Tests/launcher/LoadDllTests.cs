/*
 * Exercises LoadDll end to end against a real package. The constructor builds the package from a
 * temporary content folder, serves it from a local ContentServer, points the static package and
 * app settings at it and prepares the launcher's state machine. Tests that load code first call
 * Downloaded, which leaves the bundle in the cache, then run LoadDll and judge it by its public
 * fields and by the log entries gathered in the logged list. Asynchronous work advances only while
 * frames are stepped, which Pump does. Because so much of the state is static, Dispose has to undo
 * it before the next test.
 */
using System.Reflection;
using System.Reflection.Emit;
using Engine;
using Engine.HotCode;
using Engine.Packages;
using Engine.Services;
using MyGame;
using Packer;
using Servers;

namespace Shell.Tests.Launcher;

public sealed class LoadDllTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the new world exists before any
    /// setting is written. The order matters because building an EngineLoop clears static state, as
    /// the last test shows.
    /// </summary>
    private readonly EngineLoop loop = new();
    /// <summary>
    /// The list is its own lock. Readers and the log callback take it, so an entry that arrives
    /// from another thread cannot disturb an enumeration.
    /// </summary>
    private readonly List<LogEntry> logged = new();
    /// <summary>
    /// xUnit creates a new instance for each test case, so the Guid gives every case its own
    /// content, cache and key folder.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "loaddll-" + Guid.NewGuid().ToString("N"));
    private readonly ContentServer server;
    private readonly StateMachine machine;

    public LoadDllTests()
    {
        Log.ConsoleEnabled = false;
        // Subscribed before the rest of the setup so that its lines are captured too. Log is
        // static and would keep this instance alive, so Dispose must unsubscribe the same method.
        Log.Subscribe(Logged);
        var content = Path.Combine(root, "content");
        var folder = Path.Combine(content, LoadDll.HotDllFolder);
        Directory.CreateDirectory(folder);
        // The list names some files more than once (Engine.dll stands at positions 4 and 5), while
        // the folder needs one copy of each.
        foreach (var file in LoadDll.AOTMetaAssemblyFiles.Distinct())
        {
            var shipped = Path.Combine(Path.GetDirectoryName(typeof(object).Assembly.Location)!, file);
            var local = Path.Combine(AppContext.BaseDirectory, file);
            // The runtime's own copy comes first, then one beside the test binaries, and last an
            // emitted assembly that merely carries the right name. Kit.dll takes the last way,
            // which is why its registration is expected to return 2.
            File.WriteAllBytes(Path.Combine(folder, file), File.Exists(shipped) ? File.ReadAllBytes(shipped)
                : File.Exists(local) ? File.ReadAllBytes(local) : Generated(Path.GetFileNameWithoutExtension(file)));
        }

        File.WriteAllBytes(Path.Combine(folder, LoadDll.HotUpdateDll), Generated("HotUpdate"));
        // One rule puts the whole folder into a single bundle. The tampering test relies on this
        // when it picks the cached file with Single().
        File.WriteAllText(Path.Combine(content, PackageRules.FileName), """
            {"package":"QV","bundles":[{"name":"hotdll","include":["Assets/Resources_AssetBundle/HotDLL/*"],"load":"Memory"}]}
            """);
        // The output goes to the cdn folder that the server serves, and version 3 is repeated in
        // AppInfo.serverVer below; change both together.
        var built = PackageBuilder.Build(
            new BuildOptions { ContentFolder = content, OutputRoot = Path.Combine(root, "cdn"), ServerVersion = 3, KeyPath = Path.Combine(root, "k.pem"), Serial = 3 },
            new ProgressDisplay(TextWriter.Null, false));
        server = new ContentServer(new ContentServerOptions { Root = Path.Combine(root, "cdn"), Log = _ => { } });
        // A constructor cannot await, so the start is blocked on here. BaseUrl is read below only
        // once it has completed.
        server.StartAsync().GetAwaiter().GetResult();
        AppFacts.StreamingAssetsPath = Path.Combine(root, "streaming") + "/";
        // The client trusts the key this very build reported, so the value must come from the
        // build result and cannot be a constant.
        PackageSystem.TrustedPublicKey = built.PublicKey;
        PackageSystem.CacheRoot = Path.Combine(root, "cache");
        AppInfo.Instance.cdnUrl = server.BaseUrl!;
        AppInfo.Instance.serverVer = 3;
        PatchManager.PlayMode = PlayMode.HostPlayMode;
        EventBus.Initialize();
        machine = new StateMachine(this);
        machine.AddNode<FsmUpdateRes>();
        machine.AddNode<FsmCheckBuildIn>();
        machine.AddNode<FsmLoading>();
    }

    /// <summary>
    /// The package system is reset before the server stops and the folder goes, and the folder is
    /// deleted last because a file still open in it would make the delete fail on Windows.
    /// </summary>
    public void Dispose()
    {
        PackageSystem.Reset();
        PackageSystem.TrustedPublicKey = null;
        Log.Unsubscribe(Logged);
        // Building another world drops static leftovers such as LoadDll's restart flag and loaded
        // assembly.
        _ = new EngineLoop();
        AppFacts.Reset();
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(root, recursive: true);
    }

    private void Logged(LogEntry e)
    {
        lock (logged)
        {
            logged.Add(e);
        }
    }

    /// <summary>
    /// Returns a copied array, so callers can slice and search it without holding the lock.
    /// </summary>
    private string[] Lines()
    {
        lock (logged)
        {
            return logged.Select(e => e.Message).ToArray();
        }
    }

    // A stand-in for the game's code: HotMain.Init writes one log line.
    private static byte[] Generated(string name)
    {
        // A persisted builder is used because the result is needed as image bytes; an assembly
        // built only to run could not be saved.
        var builder = new PersistedAssemblyBuilder(new AssemblyName(name), typeof(object).Assembly);
        // Abstract together with sealed is how a static class appears in metadata.
        var type = builder.DefineDynamicModule(name).DefineType("HotMain", TypeAttributes.Public | TypeAttributes.Abstract | TypeAttributes.Sealed);
        var il = type.DefineMethod("Init", MethodAttributes.Public | MethodAttributes.Static, typeof(void), Type.EmptyTypes).GetILGenerator();
        // The text carries the assembly name, so a test can tell whose Init ran.
        il.Emit(OpCodes.Ldstr, "generated HotMain.Init of " + name);
        il.Emit(OpCodes.Call, typeof(Log).GetMethod(nameof(Log.Info), new[] { typeof(string) })!);
        il.Emit(OpCodes.Ret);
        // The type has to be completed before the assembly is saved.
        type.CreateType();
        using var stream = new MemoryStream();
        builder.Save(stream);
        return stream.ToArray();
    }

    /// <summary>
    /// Steps frames until the condition holds, or fails after 20 seconds with the last eight log
    /// lines. The condition is tested first, so no frame passes when it already holds. The short
    /// sleep gives worker threads time between frames.
    /// </summary>
    private void Pump(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "timed out; last lines: " + string.Join(" | ", Lines().TakeLast(8)));
            loop.Step(0.016f);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Lets the state machine run until FsmLoading is current, then performs the version, manifest
    /// and download steps itself. Each step is pumped to its end because the next needs its result:
    /// the manifest is requested for the version just received, and the downloader is created after
    /// the manifest.
    /// </summary>
    private ResourcePackage Downloaded()
    {
        machine.Run<FsmUpdateRes>();
        Pump(() => machine.CurrentNode is FsmLoading);
        var package = PackageSystem.DefaultPackage!;
        var version = package.UpdatePackageVersionAsync(true, 60);
        Pump(() => version.IsDone);
        var manifest = package.UpdatePackageManifestAsync(version.PackageVersion, true, 60);
        Pump(() => manifest.IsDone);
        var downloader = package.CreateResourceDownloader(10, 3, 60);
        downloader.BeginDownload();
        Pump(() => downloader.IsDone);
        Assert.Equal(OperationStatus.Succeed, downloader.Status);
        return package;
    }

    [Fact]
    public void LoadRegistersTheNineAssetsInOrderThenLoadsTheAssemblyIntoALaunchContext()
    {
        Downloaded();

        LoadDll.Load();

        var lines = Lines().Where(l => l.StartsWith("LoadMetadataForAOTAssembly:", StringComparison.Ordinal)).ToArray();
        // Dropping the last character removes the one-digit result, so this compares names and
        // order only. The codes are checked separately below.
        Assert.Equal(LoadDll.AOTMetaAssemblyFiles.Select(f => "LoadMetadataForAOTAssembly:" + f + ". ret:").ToArray(), lines.Select(l => l[..^1]).ToArray());
        // Kit is not part of this test host, so its metadata is refused with its code and loading goes on.
        Assert.Equal("LoadMetadataForAOTAssembly:Kit.dll. ret:2", lines[0]);
        Assert.Equal("LoadMetadataForAOTAssembly:Engine.dll. ret:0", lines[4]);
        // The second Engine.dll entry returns 3 because that image was registered just before. A
        // repeat is reported and loading continues.
        Assert.Equal("LoadMetadataForAOTAssembly:Engine.dll. ret:3", lines[5]);
        Assert.NotNull(LoadDll.hotUpdateAss);
        Assert.Equal("HotUpdate", LoadDll.hotUpdateAss!.GetName().Name);
        Assert.Same(HotCodeRuntime.CurrentContext, System.Runtime.Loader.AssemblyLoadContext.GetLoadContext(LoadDll.hotUpdateAss));
        Assert.Equal("", LoadDll.LastError);
    }

    // The files are read and checked on workers; the frame that collects them registers the nine images and loads the
    // assembly at once. Read ahead and finished, that is the frame the load starts in; otherwise frames go on meanwhile.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheFrameThatLoadsOnlyCollectsWhatWorkersReadAndRegistersAndLoadsInThatFrame(bool readAhead)
    {
        Downloaded();
        if (readAhead)
        {
            LoadDll.ReadAhead();
            var ahead = LoadDll.ReadAheadOperation!;
            Pump(() => ahead.IsDone);
        }

        // Marks where this test's lines begin, so that entries from the download are skipped
        // later.
        int count;
        lock (logged)
        {
            count = logged.Count;
        }

        // Taken before the start: with the files read ahead the routine ends inside StartRoutine
        // and its entries carry this frame number, otherwise Pump has to step frames and they
        // carry a later one.
        var started = Clock.FrameCount;
        var routine = RoutineDriver.StartRoutine(LoadDll.LoadRoutine())!;
        Assert.Equal(readAhead, routine.IsFinished);
        Pump(() => routine.IsFinished);

        LogEntry[] loads;
        lock (logged)
        {
            loads = logged.Skip(count).Where(e => e.Message.StartsWith("LoadMetadataForAOTAssembly:", StringComparison.Ordinal)).ToArray();
        }

        Assert.Equal(LoadDll.AOTMetaAssemblyFiles.Select(f => "LoadMetadataForAOTAssembly:" + f + ". ret:").ToArray(), loads.Select(e => e.Message[..^1]).ToArray());
        // One distinct frame number among the entries proves that registration was not spread over
        // several frames.
        Assert.Single(loads.Select(e => e.Frame).Distinct());
        Assert.Equal(readAhead, loads[0].Frame == started);
        Assert.Equal("HotUpdate", LoadDll.hotUpdateAss?.GetName().Name);
        Assert.Null(LoadDll.ReadAheadOperation);
    }

    // An image's identity is kept under the digest of its bundle: while the manifest pins that bundle the image is not
    // read again (a kept identity that was changed on purpose shows through), and a record of another bundle is ignored.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void IdentitiesKeptForTheBundleTheManifestPinsAreUsedInsteadOfReadingTheImagesAgain(bool sameBundle)
    {
        Downloaded();
        LoadDll.Load();
        var record = Path.Combine(PackageSystem.CacheRoot, HotCodeRead.RecordFileName);
        // The record may appear only after Load has returned, so frames are pumped until it
        // exists.
        Pump(() => File.Exists(record));
        // Rows are tab-separated. This test uses field 0 as the bundle digest, field 1 as the file
        // name and field 3 as the assembly identity.
        var entries = File.ReadAllLines(record).Select(l => l.Split('\t')).ToArray();
        Assert.Equal(LoadDll.AOTMetaAssemblyFiles.Distinct().Order(), entries.Select(e => e[1]).Order());
        // Kit.dll is given the identity of System.Linq. If the record is believed, Kit.dll
        // registers under that name with 0 and the real System.Linq.dll then counts as a repeat
        // with 3; if the images are read again, the results are 2 and 0.
        entries.Single(e => e[1] == "Kit.dll")[3] = typeof(Enumerable).Assembly.GetName().FullName;
        foreach (var entry in entries.Where(_ => !sameBundle))
        {
            // With another digest the row no longer belongs to the pinned bundle and must be
            // ignored.
            entry[0] = new string('0', 64);
        }

        File.WriteAllLines(record, entries.Select(e => string.Join('\t', e)));
        // Forgets the first load's registrations, which would otherwise make images of the second
        // load count as repeats.
        HotCodeRuntime.Reset();
        int count;
        lock (logged)
        {
            count = logged.Count;
        }

        LoadDll.Load();

        var lines = Lines()[count..].Where(l => l.StartsWith("LoadMetadataForAOTAssembly:", StringComparison.Ordinal)).ToArray();
        Assert.Equal(sameBundle ? "LoadMetadataForAOTAssembly:Kit.dll. ret:0" : "LoadMetadataForAOTAssembly:Kit.dll. ret:2", lines[0]);
        Assert.Equal(sameBundle ? "LoadMetadataForAOTAssembly:System.Linq.dll. ret:3" : "LoadMetadataForAOTAssembly:System.Linq.dll. ret:0", lines[2]);
        Assert.Equal("HotUpdate", LoadDll.hotUpdateAss?.GetName().Name);
    }

    [Fact]
    public void ABundleChangedOnTheDeviceAfterDownloadIsRefusedDeletedAndItsCodeNeverRuns()
    {
        Downloaded();
        var cached = Directory.EnumerateFiles(PackageSystem.CacheRoot, "*.bundle", SearchOption.AllDirectories).Single();
        var bytes = File.ReadAllBytes(cached);
        // XOR with a nonzero value always changes the byte, while the file length stays the same,
        // so a size check alone would not notice.
        bytes[bytes.Length / 2] ^= 0x5A;
        File.WriteAllBytes(cached, bytes);

        LoadDll.Load();

        Assert.Null(LoadDll.hotUpdateAss);
        Assert.False(File.Exists(cached));
        Assert.Contains("failed verification", LoadDll.LastError, StringComparison.Ordinal);
        Assert.Contains(Lines(), l => l.StartsWith("LoadDll: the hot-update files were refused by the package: ", StringComparison.Ordinal) && l.EndsWith("; the hot-update code is not run", StringComparison.Ordinal));
        // No metadata line at all means the refusal came before the first image was registered.
        Assert.DoesNotContain(Lines(), l => l.StartsWith("LoadMetadataForAOTAssembly:", StringComparison.Ordinal));
        Assert.DoesNotContain(Lines(), l => l.StartsWith("generated HotMain.Init", StringComparison.Ordinal));
    }

    [Fact]
    public void WithTheRestartFlagTheLoadingStateCallsInitOnceWithoutReportOrDownload()
    {
        Downloaded();
        LoadDll.Load();
        LoadDll.SetRestartGame(true);
        // Counted after the download and the first load, so only lines written by the restarted
        // loading state are examined.
        var before = Lines().Length;

        machine.ChangeState<FsmLoading>();
        loop.Run(5, 0.016f);

        var after = Lines()[before..];
        Assert.True(LoadDll.IsRestartedGame());
        // Comparing with a one-element sequence also fails if Init runs twice within the five
        // frames.
        Assert.Equal(new[] { "generated HotMain.Init of HotUpdate" }, after.Where(l => l.Contains("HotMain.Init", StringComparison.Ordinal)));
        Assert.DoesNotContain(after, l => l.StartsWith("FsmLoading: reported", StringComparison.Ordinal) || l.StartsWith("package QV", StringComparison.Ordinal));
    }

    [Fact]
    public void ANewWorldClearsTheRestartFlagAndTheLoadedAssembly()
    {
        LoadDll.SetRestartGame(true);
        // Any loaded assembly serves here, since the test only needs a non-null value to be
        // cleared.
        LoadDll.hotUpdateAss = typeof(LoadDllTests).Assembly;

        _ = new EngineLoop();

        Assert.False(LoadDll.IsRestartedGame());
        Assert.Null(LoadDll.hotUpdateAss);
    }
}
