/*
 * Shows launch progress and brings the resource package up to date before handing over through
 * finishCallback. StartDownload begins a chain of routines in which each step starts the next:
 * package version, then the manifest of that version, then the files the manifest still lacks. A
 * step that fails ends its routine and opens a retry dialog, which starts again from the version
 * request. Apart from the chain, Update animates the caption and fills in the user id once it is
 * known.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Engine.Packages;
using Engine.UI;

namespace MyGame;

/// <summary>The loading screen: animated caption, version and user id lines, and the patch download with its progress bar.</summary>
public class UILoading : Behaviour
{
    private const float timeFixed = 0.5f;
    private const int MaxDots = 4;
    /// <summary>
    /// The three download settings go into both CreateResourceDownloader calls, so the early check
    /// for missing files counts with the same settings as the real download.
    /// </summary>
    private const int DownloadingMaxNumber = 10;
    private const int FailedTryAgain = 3;
    private const int TimeoutSeconds = 60;

    private static UILoading? _Instance;

    public SceneObject? progress;
    public RectTransform? progressValue;
    /// <summary>
    /// Bar width at 100%; SetProgress scales it, so 400 at a fraction of 0.25 gives a width of 100.
    /// </summary>
    public float maxProgressWidth;
    public RichText? tips;
    public RichText? progressText;
    public RichText? version;
    public RichText? uid;

    /// <summary>Called once the package is complete; installed by the loading state.</summary>
    [NonSerialized]
    public Action? finishCallback;

    private float timer;
    private int index;
    private string tipsText = "Loading";

    /// <summary>The live loading screen, or null.</summary>
    public static UILoading? Instance => IsAlive(_Instance) ? _Instance : null;

    /// <summary>Shows the progress group and runs the chain: package version, manifest, download.</summary>
    public void StartDownload()
    {
        progress?.SetActive(true);
        StartRoutine(UpdatePackageVersion());
    }

    public void OnDownloadProgressUpdateFunction(int totalDownloadCount, int currentDownloadCount, long totalDownloadBytes, long currentDownloadBytes)
    {
        // The division is done in double because large byte counts would lose precision as floats;
        // 50 of 200 bytes gives 0.25, shown as 25.00%.
        SetProgress((float)((double)currentDownloadBytes / totalDownloadBytes));
    }

    /// <summary>
    /// Finishes the launch step on success only. A failure is left to Download, which reads the
    /// downloader's status after its wait and opens the dialog, so it is not reported twice.
    /// </summary>
    public void OnDownloadOverFunction(bool isSucceed)
    {
        if (isSucceed)
        {
            SetProgress(1f);
            finishCallback?.Invoke();
        }
    }

    public void OnDownloadErrorFunction(string fileName, string error)
    {
    }

    public void OnStartDownloadFileFunction(string fileName, long sizeBytes)
    {
    }

    /// <summary>The update-failed dialog; confirming runs the whole chain again.</summary>
    internal void OnDonwloadFailed()
    {
        UIPAlertDialog.ShowDialog(
            LanguageStaticText.GetLanguageText("txt_update_failed"),
            UIPAlertDialog.BtnType.Confirm,
            LanguageStaticText.GetLanguageText("txt_tips"),
            LanguageStaticText.GetLanguageText("txt_confirm"),
            LanguageStaticText.GetLanguageText("txt_cancel"),
            null,
            null,
            StartDownload);
    }

    protected override void Awake()
    {
        _Instance = this;
        SetProgress(0f);
        tipsText = LanguageStaticText.GetLanguageText("txt_loading");
        SetText(tips, tipsText);
        // Has to follow SetProgress(0f), which writes the same label as a number with two
        // decimals.
        SetText(progressText, "0%");
        progress?.SetActive(false);
    }

    protected override void Start()
    {
        SetText(version, "Version: " + PlatformAPI.GetVersionNum().ToString(CultureInfo.InvariantCulture) + (AppInfo.Instance.IsTest() ? " : Test" : ""));
        SetText(uid, "");
    }

    protected override void Update()
    {
        timer += Clock.DeltaTime;
        if (timer > timeFixed)
        {
            // Subtracting the interval instead of zeroing keeps the remainder: 0.62 leaves 0.12,
            // so the caption's pace does not drift with frame length.
            timer -= timeFixed;
            // Runs through 1, 2, 3, 0, so the caption shows at most three dots.
            index = index + 1 == MaxDots ? 0 : index + 1;
            SetText(tips, tipsText + new string('.', index));
        }

        var userId = AppInfo.Instance.userId;
        // The empty label doubles as the "not written yet" mark, so the id is written once, and a
        // later change of userId does not show.
        if (userId != 0 && uid is not null && uid.Content.Length == 0)
        {
            uid.Content = "ID: " + userId.ToString(CultureInfo.InvariantCulture);
        }
    }

    protected override void OnDestroy()
    {
        // A newer screen may have registered itself in Awake before this one is destroyed; its
        // reference must survive.
        if (_Instance == this)
        {
            _Instance = null;
        }
    }

    private void SetProgress(float percent)
    {
        if (progressValue is not null)
        {
            progressValue.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, maxProgressWidth * percent);
        }

        SetText(progressText, (percent * 100f).ToString("F2", CultureInfo.CurrentCulture) + "%");
    }

    private IEnumerator UpdatePackageVersion()
    {
        var package = Package();
        if (package is null)
        {
            OnDonwloadFailed();
            yield break;
        }

        // A first launch on the built-in release the game server announces holds every file already: going to the
        // content server would only let an outage there stop a launch that needs nothing from it.
        if (package.BuildinServerVersion == AppInfo.Instance.serverVer
            && package.CreateResourceDownloader(DownloadingMaxNumber, FailedTryAgain, TimeoutSeconds).TotalDownloadCount == 0)
        {
            // Skips the version and manifest requests; Download counts the files again, finds none
            // and finishes at once.
            StartRoutine(Download());
            yield break;
        }

        var operation = package.UpdatePackageVersionAsync(true, TimeoutSeconds);
        yield return operation;
        if (operation.Status == OperationStatus.Succeed)
        {
            StartRoutine(UpdatePackageManifest(operation.PackageVersion));
        }
        else
        {
            Log.Error(operation.Error);
            OnDonwloadFailed();
        }
    }

    private IEnumerator UpdatePackageManifest(string packageVersion)
    {
        var package = Package();
        if (package is null)
        {
            OnDonwloadFailed();
            yield break;
        }

        var operation = package.UpdatePackageManifestAsync(packageVersion, true, TimeoutSeconds);
        yield return operation;
        if (operation.Status == OperationStatus.Succeed)
        {
            StartRoutine(Download());
        }
        else
        {
            Log.Error(operation.Error);
            OnDonwloadFailed();
        }
    }

    private IEnumerator Download()
    {
        var package = Package();
        if (package is null)
        {
            OnDonwloadFailed();
            yield break;
        }

        var downloader = package.CreateResourceDownloader(DownloadingMaxNumber, FailedTryAgain, TimeoutSeconds);
        if (downloader.TotalDownloadCount == 0)
        {
            SetProgress(1f);
            // With nothing to fetch the downloader is never begun, so completion is signalled here
            // instead of through OnDownloadOverFunction.
            finishCallback?.Invoke();
            yield break;
        }

        // The callbacks are attached before BeginDownload so that no early report is missed.
        downloader.OnDownloadErrorCallback = OnDownloadErrorFunction;
        downloader.OnDownloadProgressCallback = OnDownloadProgressUpdateFunction;
        downloader.OnDownloadOverCallback = OnDownloadOverFunction;
        downloader.OnStartDownloadFileCallback = OnStartDownloadFileFunction;
        downloader.BeginDownload();
        yield return downloader;
        if (downloader.Status != OperationStatus.Succeed)
        {
            OnDonwloadFailed();
        }
    }

    private static ResourcePackage? Package()
    {
        var package = PackageSystem.TryGetPackage(PatchManager.PackageName);
        if (package is null)
        {
            Log.Error("UILoading: there is no resource package named " + PatchManager.PackageName);
        }

        return package;
    }

    private static void SetText(RichText? label, string text)
    {
        if (label is not null)
        {
            label.Content = text;
        }
    }
}
