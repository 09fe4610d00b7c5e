using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Engine.Packages;

/// <summary>
/// Downloads a list of bundle files, a few at a time. The slots are refilled on a worker the moment a transfer
/// ends, so the pace of the frames never holds a download back; the frame step of package operations only
/// collects what happened and runs the callbacks on the main thread: start of a file (in the frame after its
/// transfer began), progress at most once a frame, an error for the file that failed, and over once at the end.
/// </summary>
[SuppressMessage("Design", "CA1001", Justification = "An operation ends by finishing or by the package's shutdown, both of which cancel the stop source; callers await operations, they never dispose them.")]
public sealed class ResourceDownloaderOperation : PackageOperation
{
    public delegate void OnDownloadError(string fileName, string error);

    public delegate void OnDownloadProgress(int totalDownloadCount, int currentDownloadCount, long totalDownloadBytes, long currentDownloadBytes);

    public delegate void OnDownloadOver(bool isSucceed);

    public delegate void OnStartDownloadFile(string fileName, long sizeBytes);

    private readonly ResourcePackage package;
    private readonly ManifestBundle[] files;
    private readonly List<FileTransfer> active = new();
    private readonly ConcurrentQueue<FileTransfer> started = new();
    private readonly ConcurrentQueue<(FileTransfer Transfer, TransferResult Result)> finished = new();
    private readonly List<FileTransfer> launched = new();
    private readonly HashSet<FileTransfer> ended = new();
    private readonly CancellationTokenSource stop = new();
    private readonly object gate = new();
    private int collected;
    private bool stopped;
    private readonly int maxConcurrent;
    private readonly int failedTryAgain;
    private readonly TimeSpan timeout;
    private long doneBytes;
    private long reportedBytes = -1;
    private bool discardPartials;

    internal ResourceDownloaderOperation(ResourcePackage package, List<ManifestBundle> files, int maxConcurrent, int failedTryAgain, TimeSpan timeout)
    {
        this.package = package;
        this.files = files.ToArray();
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
            return;
        }

        // The free slots fill before BeginDownload returns, so a downloader begun beside another joins that one's
        // transfers while they are still joinable (until a frame collects them); a fill left to a worker could come
        // after that and fetch the same files again. Only the refills run on workers.
        _ = FillSlotsAsync();
    }

    /// <summary>Keeps every slot busy from a worker: a slot freed by one transfer starts the next file at once.</summary>
    private async Task FillSlotsAsync()
    {
        using var slots = new SemaphoreSlim(maxConcurrent);
        foreach (var bundle in files)
        {
            try
            {
                await slots.WaitAsync(stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }

            FileTransfer transfer;
            lock (gate)
            {
                if (stopped)
                {
                    return;
                }

                transfer = package.StartTransfer(bundle, failedTryAgain, timeout);
                launched.Add(transfer);
            }

            started.Enqueue(transfer);
            _ = transfer.Task.ContinueWith(
                done =>
                {
                    var result = done.IsCompletedSuccessfully ? done.Result : done.IsCanceled ? TransferResult.Canceled : TransferResult.Failed(done.Exception?.GetBaseException().Message ?? "transfer failed");
                    finished.Enqueue((transfer, result));
                    if (!result.Succeeded)
                    {
                        // No new file after a failure: the download as a whole has failed.
                        stop.Cancel();
                    }

                    try
                    {
                        slots.Release();
                    }
                    catch (ObjectDisposedException)
                    {
                        // The filling stopped after a failure and let the slots go.
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously,
                TaskScheduler.Default);
        }

        // Wait for the last transfers before the semaphore goes; their continuations release it.
        for (var i = 0; i < maxConcurrent; i++)
        {
            try
            {
                await slots.WaitAsync(stop.Token).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                return;
            }
        }
    }

    internal override void Step()
    {
        CollectStarts();
        while (!IsDone && finished.TryDequeue(out var end))
        {
            var (transfer, result) = end;
            if (!active.Contains(transfer))
            {
                // It began after the starts were collected above and has ended already; its start is queued.
                CollectStarts();
            }

            active.Remove(transfer);
            ended.Add(transfer);
            collected++;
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
        if (!IsDone && collected == files.Length)
        {
            Succeed();
        }
    }

    private void CollectStarts()
    {
        while (started.TryDequeue(out var began))
        {
            active.Add(began);
            OnStartDownloadFileCallback?.Invoke(began.FileName, began.Size);
        }
    }

    private protected override void OnFinished(bool succeeded)
    {
        List<FileTransfer> leaving;
        lock (gate)
        {
            stopped = true;
            leaving = launched.Where(t => !ended.Contains(t)).ToList();
        }

        stop.Cancel();
        var arrived = 0;
        foreach (var transfer in leaving)
        {
            if (package.LeaveTransfer(transfer, discardPartials))
            {
                arrived++;
            }
        }

        // Written once at the end rather than every frame: a record lost to a crash on the way only costs the
        // next start a hash of the files received before it.
        if (collected + arrived > 0)
        {
            package.SaveStamps();
        }

        active.Clear();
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
