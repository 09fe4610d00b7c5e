/*
 * Checks the launch state that brings up the content package, in each play mode and with a real
 * package built and served for the test. A test sets PatchManager.PlayMode, runs the state on the
 * world's machine, and pumps frames until FsmCheckBuildIn, the last state this machine knows. The
 * package system, play mode and app facts are process-wide, so the mode must be set before the
 * state is entered and is put back on disposal. Further tests cover the state's nested services
 * and the package logger directly.
 */
using Engine;
using Engine.Packages;
using MyGame;

namespace Shell.Tests.Launcher;

public sealed class FsmUpdateResTests : IDisposable
{
    private readonly EngineLoop loop = new();
    private readonly LaunchPackageWorld world;

    /// <summary>
    /// The loop must exist first, since the world steps it while pumping.
    /// </summary>
    public FsmUpdateResTests() => world = new LaunchPackageWorld(loop);

    public void Dispose()
    {
        // The play mode is static and outlives this instance, and the world does not restore it.
        PatchManager.PlayMode = PlayMode.EditorSimulateMode;
        world.Dispose();
    }

    [Theory]
    [InlineData(PlayMode.EditorSimulateMode)]
    [InlineData(PlayMode.OfflinePlayMode)]
    [InlineData(PlayMode.HostPlayMode)]
    [InlineData(PlayMode.WebPlayMode)]
    public void EveryPlayModeInitialisesThePackageAndMovesOn(PlayMode mode)
    {
        PatchManager.PlayMode = mode;

        world.Machine.Run<FsmUpdateRes>();
        world.PumpUntil(() => world.Machine.CurrentNode is FsmCheckBuildIn);

        Assert.Equal("QV", PatchManager.PackageName);
        var package = PackageSystem.DefaultPackage!;
        Assert.Equal("QV", package.PackageName);
        Assert.Equal(mode, package.Mode);
        Assert.Equal(OperationStatus.Succeed, package.InitializeStatus);
        // Without a download, the simulation sees every asset and the other modes the built-in ones only.
        var loadable = mode == PlayMode.EditorSimulateMode
            ? LaunchPackageWorld.Assets.Keys.ToArray()
            : new[] { "Assets/Plain/p.bytes", "Assets/Stream/s.bytes" };
        // Comparing bytes shows that loading works, not merely that initialisation reported
        // success.
        foreach (var asset in loadable)
        {
            Assert.Equal(LaunchPackageWorld.BytesOf(asset), package.LoadAssetSync(asset).GetBytes());
        }
    }

    [Theory]
    [InlineData("Assets/Plain/p.bytes")]
    [InlineData("Assets/Offset/o.bytes")]
    [InlineData("Assets/Memory/m.bytes")]
    [InlineData("Assets/Stream/s.bytes")]
    public void EachLoadKindRoundTripsFromTheContentServerThroughTheLauncherServices(string asset)
    {
        PatchManager.PlayMode = PlayMode.HostPlayMode;
        world.Machine.Run<FsmUpdateRes>();
        world.PumpUntil(() => world.Machine.CurrentNode is FsmCheckBuildIn);
        var package = PackageSystem.DefaultPackage!;
        // The order matters: the version names the manifest to fetch, and the manifest tells the
        // downloader which bundles are missing. Each operation needs frames to finish.
        var version = package.UpdatePackageVersionAsync(true, 60);
        world.PumpUntil(() => version.IsDone);
        var manifest = package.UpdatePackageManifestAsync(version.PackageVersion, true, 60);
        world.PumpUntil(() => manifest.IsDone);
        // Of the four bundles, plain and stream ship built in, so only the offset and memory ones
        // remain to be fetched.
        var downloader = package.CreateResourceDownloader(10, 3, 60);
        // The two built-in bundles are in the built-in list that FsmCheckBuildIn read.
        Assert.Equal(2, downloader.TotalDownloadCount);
        downloader.BeginDownload();
        world.PumpUntil(() => downloader.IsDone);

        Assert.Equal(OperationStatus.Succeed, downloader.Status);
        // Offset and memory bundles come from the download and the other two from the built-in
        // files, so the four cases cover both sources.
        Assert.Equal(LaunchPackageWorld.BytesOf(asset), package.LoadAssetSync(asset).GetBytes());
        Assert.Empty(world.Errors());
    }

    // The start's reading of the device, done while the version check waited, brings the package up inside the state's
    // entry, without a frame; one prepared for another cache folder is not used and the start reads again.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AStartPreparedBeforehandBringsThePackageUpWithinTheEntryWhenItsFoldersMatch(bool sameFolders)
    {
        PatchManager.PlayMode = PlayMode.HostPlayMode;
        var cacheRoot = PackageSystem.CacheRoot;
        // Prepares against another cache folder in the mismatch case; the real one is put back
        // before the state runs, so the two no longer agree.
        PackageSystem.CacheRoot = sameFolders ? cacheRoot : Path.Combine(world.Root, "other-cache");
        // A device that has run the package before; on a first start nothing is prepared.
        Directory.CreateDirectory(Path.Combine(PackageSystem.CacheRoot, "QV"));
        var prepared = FsmUpdateRes.PrepareInitPackage();
        // Waits without stepping the loop, so the preparation has to finish without frames.
        Assert.True(SpinWait.SpinUntil(() => prepared.IsCompleted, TimeSpan.FromSeconds(30)), "hang guard");
        PackageSystem.CacheRoot = cacheRoot;

        world.Machine.Run<FsmUpdateRes>();

        // No frame has run since the entry, so being in the next state already means that the
        // prepared start was used.
        Assert.Equal(sameFolders, world.Machine.CurrentNode is FsmCheckBuildIn);
        // Returns at once in the matching case; in the other it lets the state do its own reading.
        world.PumpUntil(() => world.Machine.CurrentNode is FsmCheckBuildIn);
        var package = PackageSystem.DefaultPackage!;
        Assert.Equal(OperationStatus.Succeed, package.InitializeStatus);
        Assert.Equal(LaunchPackageWorld.BytesOf("Assets/Plain/p.bytes"), package.LoadAssetSync("Assets/Plain/p.bytes").GetBytes());
        Assert.Empty(world.Errors());
    }

    [Fact]
    public void ASecondEntryInTheSameProcessSkipsAllSetUp()
    {
        PatchManager.PlayMode = PlayMode.HostPlayMode;
        world.Machine.Run<FsmUpdateRes>();
        world.PumpUntil(() => world.Machine.CurrentNode is FsmCheckBuildIn);
        var package = PackageSystem.DefaultPackage;
        // A marker value: set-up would write "QV" over it, so its survival shows that the second
        // entry skipped that step.
        PatchManager.PackageName = "changed";

        world.Machine.ChangeState<FsmUpdateRes>();

        Assert.IsType<FsmCheckBuildIn>(world.Machine.CurrentNode);
        Assert.Equal("changed", PatchManager.PackageName);
        Assert.Same(package, PackageSystem.DefaultPackage);
    }

    [Fact]
    public void AFailedInitialisationIsLoggedAndTheLaunchStays()
    {
        PatchManager.PlayMode = PlayMode.HostPlayMode;
        // The world's constructor set a valid key, so it is cleared only now, to make
        // initialisation fail.
        PackageSystem.TrustedPublicKey = null;

        world.Machine.Run<FsmUpdateRes>();
        world.PumpUntil(() => world.Errors().Length > 0);
        // A few more frames give a late change of state the chance to show.
        loop.Run(3, 0.016f);

        Assert.IsType<FsmUpdateRes>(world.Machine.CurrentNode);
        Assert.Contains(world.Errors(), e => e.StartsWith("InitPackage failed! no trusted public key", StringComparison.Ordinal));
    }

    [Fact]
    public void TheHostAddressIsTheContentBaseThenAndroidThenTheServerVersion()
    {
        // Both values go into the address, so they are set before it is built: the base, then
        // /android/qv_7/ for version 7, then the file name.
        AppInfo.Instance.cdnUrl = "http://cdn.example";
        AppInfo.Instance.serverVer = 7;
        var remote = new FsmUpdateRes.RemoteServices(FsmUpdateRes.GetHostServerURL(), FsmUpdateRes.GetHostServerURL());

        Assert.Equal("http://cdn.example/android/qv_7/F", remote.GetRemoteMainURL("F"));
        Assert.Equal("http://cdn.example/android/qv_7/F", remote.GetRemoteFallbackURL("F"));
    }

    [Fact]
    public void TheLauncherServicesAnswerAsThePackageManagerExpects()
    {
        var decryption = new FsmUpdateRes.GameDecryptionServices();
        // The offset follows from the bundle name: forty letters in, 40 bytes out.
        Assert.Equal(40ul, decryption.LoadFromFileOffset(new DecryptFileInfo(new string('n', 40), "unused")));
        Assert.Equal(1024u, decryption.GetManagedReadBufferSize());
        var delivery = new FsmUpdateRes.DefaultDeliveryQueryServices();
        Assert.False(delivery.QueryDeliveryFiles("QV", "x.bundle"));
        // The query above answers that nothing is delivered, so asking for the details is an
        // error.
        Assert.Throws<NotImplementedException>(() => delivery.GetDeliveryFileInfo("QV", "x.bundle"));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void ThePackageLoggerDropsErrorsOnlyWhileTheFlagIsSet(bool flag, bool written)
    {
        // The flag is static, so the finally block clears it even if logging throws; otherwise
        // later tests would lose their package errors.
        CustomPackageLogger.g_bNoErrorFlag = flag;
        try
        {
            new CustomPackageLogger().Error("package trouble " + flag);
        }
        finally
        {
            CustomPackageLogger.g_bNoErrorFlag = false;
        }

        Assert.Equal(written, world.Errors().Contains("package trouble " + flag));
    }
}
