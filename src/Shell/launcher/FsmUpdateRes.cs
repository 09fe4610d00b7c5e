using System.Collections;
using System.Globalization;
using Common.Util;
using Engine;
using Engine.Packages;
using Engine.Services;

namespace MyGame;

/// <summary>Launch state that sets up the package manager and initialises the game's resource package.</summary>
public class FsmUpdateRes : IStateNode
{
    private const string PackageName = "QV";

    private StateMachine? _machine;

    public void OnCreate(StateMachine machine) => _machine = machine;

    public void OnEnter()
    {
        if (PackageSystem.IsInitialized)
        {
            _machine!.ChangeState<FsmCheckBuildIn>();
            return;
        }

        PackageSystem.Initialize(new CustomPackageLogger());
        PackageSystem.SetOperationSystemMaxTimeSlice(30);
        PatchManager.PackageName = PackageName;
        RoutineDriver.StartRoutine(InitPackage());
    }

    public void OnUpdate()
    {
    }

    /// <summary>
    /// Lets the package's start read the device's cache on a worker while the version check waits for its answer:
    /// that part needs nothing from the answer, so the package can come up in the frame this state is entered.
    /// </summary>
    internal static Task PrepareInitPackage()
    {
        if (PackageSystem.IsInitialized || PatchManager.PlayMode is not (PlayMode.HostPlayMode or PlayMode.WebPlayMode))
        {
            return Task.CompletedTask;
        }

        return PackageSystem.PrepareStart(PackageName, ServicesFor(PatchManager.PlayMode, remote: null)!);
    }

    public void OnExit()
    {
    }

    private IEnumerator InitPackage()
    {
        var packageName = PatchManager.PackageName;
        var package = PackageSystem.TryGetPackage(packageName);
        if (package is null)
        {
            package = PackageSystem.CreatePackage(packageName);
            PackageSystem.SetDefaultPackage(package);
        }

        var parameters = ServicesFor(PatchManager.PlayMode, new RemoteServices(GetHostServerURL(), GetHostServerURL()));
        if (parameters is null)
        {
            // Any other mode has no parameters; the launch cannot go on, and it says why.
            Log.Error("InitPackage failed! unsupported play mode " + (int)PatchManager.PlayMode);
            yield break;
        }

        var initOperation = package.InitializeAsync(parameters);
        if (!initOperation.IsDone)
        {
            yield return initOperation;
        }

        if (initOperation.Status == OperationStatus.Succeed)
        {
            _machine!.ChangeState<FsmCheckBuildIn>();
        }
        else
        {
            Log.Error("InitPackage failed! " + initOperation.Error);
        }
    }

    private static InitializeParameters? ServicesFor(PlayMode mode, RemoteServices? remote) => mode switch
    {
        PlayMode.EditorSimulateMode => new EditorSimulateModeParameters
        {
            SimulateManifestFilePath = PackageSystem.GetSimulationManifestPath(PatchManager.PackageName),
        },
        PlayMode.OfflinePlayMode => new OfflinePlayModeParameters
        {
            DecryptionServices = new GameDecryptionServices(),
        },
        PlayMode.HostPlayMode => new HostPlayModeParameters
        {
            DecryptionServices = new GameDecryptionServices(),
            BuildinQueryServices = new GameQueryServices(),
            DeliveryQueryServices = new DefaultDeliveryQueryServices(),
            RemoteServices = remote,
        },
        PlayMode.WebPlayMode => new WebPlayModeParameters
        {
            DecryptionServices = new GameDecryptionServices(),
            BuildinQueryServices = new GameQueryServices(),
            RemoteServices = remote,
        },
        _ => null,
    };

    /// <summary>The package's folder on the content server, used as main and fallback address.</summary>
    public static string GetHostServerURL() =>
        string.Format(CultureInfo.InvariantCulture, "{0}/{1}/qv_{2}", AppInfo.Instance.cdnUrl, PlatformAPI.GetOsType(), AppInfo.Instance.serverVer);

    /// <summary>Addresses of remote files.</summary>
    public class RemoteServices : IRemoteServices
    {
        private readonly string _defaultHostServer;
        private readonly string _fallbackHostServer;

        public RemoteServices(string defaultHostServer, string fallbackHostServer)
        {
            _defaultHostServer = defaultHostServer;
            _fallbackHostServer = fallbackHostServer;
        }

        public string GetRemoteMainURL(string fileName) => _defaultHostServer + "/" + fileName;

        public string GetRemoteFallbackURL(string fileName) => _fallbackHostServer + "/" + fileName;
    }

    /// <summary>Whether a file ships inside the app, by the built-in file list.</summary>
    public class GameQueryServices : IBuildinQueryServices
    {
        public bool QueryStreamingAssets(string packageName, string fileName) => BuildinFilesUtils.FileExists(fileName ?? "");
    }

    /// <summary>Pre-delivered files: there are none.</summary>
    public class DefaultDeliveryQueryServices : IDeliveryQueryServices
    {
        public bool QueryDeliveryFiles(string packageName, string fileName) => false;

        public DeliveryFileInfo GetDeliveryFileInfo(string packageName, string fileName) => throw new NotImplementedException();
    }

    /// <summary>Reads the three enciphered kinds of package file.</summary>
    public class GameDecryptionServices : IDecryptionServices
    {
        public ulong LoadFromFileOffset(DecryptFileInfo fileInfo) => (ulong)fileInfo.BundleName.Length;

        public byte[] LoadFromMemory(DecryptFileInfo fileInfo) => CTools.DecryptBytes(File.ReadAllBytes(fileInfo.FileLoadPath));

        public Stream LoadFromStream(DecryptFileInfo fileInfo) => new BundleStream(fileInfo.FileLoadPath, FileMode.Open, FileAccess.Read, FileShare.Read, 4096, false);

        public uint GetManagedReadBufferSize() => 1024;
    }
}
