namespace Engine.Packages;

/// <summary>
/// Downloads a list of bundle files, a few at a time. The callbacks run on the main thread during the frame step
/// of package operations: start of a file when its transfer begins, progress at most once a frame, an error for
/// the file that failed, and over once at the end.
/// </summary>
public sealed class ResourceDownloaderOperation : PackageOperation
{
    public delegate void OnDownloadError(string fileName, string error);

    public delegate void OnDownloadProgress(int totalDownloadCount, int currentDownloadCount, long totalDownloadBytes, long currentDownloadBytes);

    public delegate void OnDownloadOver(bool isSucceed);

    public delegate void OnStartDownloadFile(string fileName, long sizeBytes);

    private readonly ResourcePackage package;
    private readonly Queue<ManifestBundle> waiting;
    private readonly List<FileTransfer> active = new();
    private readonly int maxConcurrent;
    private readonly int failedTryAgain;
    private readonly TimeSpan timeout;
    private long doneBytes;
    private long reportedBytes = -1;
    private bool discardPartials;

    internal ResourceDownloaderOperation(ResourcePackage package, List<ManifestBundle> files, int maxConcurrent, int failedTryAgain, TimeSpan timeout)
    {
        this.package = package;
        waiting = new Queue<ManifestBundle>(files);
        this.maxConcurrent = Math.Max(1, maxConcurrent);
        this.failedTryAgain = Math.Max(0, failedTryAgain);
        this.timeout = timeout;
        TotalDownloadCount = files.Count;
        TotalDownloadBytes = files.Sum(f => f.Size);
    }

    public OnDownloadError? OnDownloadErrorCallback { get; set; }

    public OnDownloadProgress? OnDownloadProgressCallback { get; set; }

    public OnDownloadOver? OnDownloadOverCallback { get; set; }

    public OnStartDownloadFile? OnStartDownloadFileCallback { get; set; }

    public int TotalDownloadCount { get; }

    public long TotalDownloadBytes { get; }

    public int CurrentDownloadCount { get; private set; }

    public long CurrentDownloadBytes { get; private set; }

    public override float Progress => TotalDownloadBytes == 0 ? (IsDone ? 1f : 0f) : (float)CurrentDownloadBytes / TotalDownloadBytes;

    /// <summary>Starts the transfers; with nothing to download the operation succeeds at once.</summary>
    public void BeginDownload() => Begin();

    /// <summary>Stops every transfer of this downloader; partial files stay for a later resume.</summary>
    public void CancelDownload()
    {
        if (!IsDone)
        {
            Fail("download canceled");
        }
    }

    internal override void OnBegin()
    {
        if (TotalDownloadCount == 0)
        {
            Succeed();
        }
    }

    internal override void Step()
    {
        while (active.Count < maxConcurrent && waiting.Count > 0)
        {
            var bundle = waiting.Dequeue();
            var transfer = package.StartTransfer(bundle, failedTryAgain, timeout);
            active.Add(transfer);
            OnStartDownloadFileCallback?.Invoke(bundle.File, bundle.Size);
        }

        for (var i = active.Count - 1; i >= 0 && !IsDone; i--)
        {
            var transfer = active[i];
            if (!transfer.Task.IsCompleted)
            {
                continue;
            }

            active.RemoveAt(i);
            var result = transfer.Task.Result;
            package.EndTransfer(transfer, result);
            if (result.Succeeded)
            {
                CurrentDownloadCount++;
                doneBytes += transfer.Size;
                continue;
            }

            OnDownloadErrorCallback?.Invoke(transfer.FileName, result.Error);
            PackageSystem.Error("package " + package.PackageName + ": download of " + transfer.FileName + " failed: " + result.Error);
            // A full disk gains nothing from keeping partials; every other failure keeps them to resume.
            discardPartials = result.IsFatal;
            ReportProgress();
            Fail(result.IsFatal ? result.Error : "download of " + transfer.FileName + " failed: " + result.Error);
            return;
        }

        ReportProgress();
        if (!IsDone && active.Count == 0 && waiting.Count == 0)
        {
            Succeed();
        }
    }

    private protected override void OnFinished(bool succeeded)
    {
        foreach (var transfer in active)
        {
            package.LeaveTransfer(transfer, discardPartials);
        }

        active.Clear();
        waiting.Clear();
        if (succeeded)
        {
            CurrentDownloadBytes = TotalDownloadBytes;
        }

        OnDownloadOverCallback?.Invoke(succeeded);
    }

    private void ReportProgress()
    {
        var bytes = doneBytes;
        foreach (var transfer in active)
        {
            bytes += Math.Min(transfer.Received, transfer.Size);
        }

        CurrentDownloadBytes = Math.Min(bytes, TotalDownloadBytes);
        if (CurrentDownloadBytes != reportedBytes)
        {
            reportedBytes = CurrentDownloadBytes;
            OnDownloadProgressCallback?.Invoke(TotalDownloadCount, CurrentDownloadCount, TotalDownloadBytes, CurrentDownloadBytes);
        }
    }
}
