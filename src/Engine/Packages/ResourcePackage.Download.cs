namespace Engine.Packages;

public sealed partial class ResourcePackage
{
    private readonly Dictionary<string, FileTransfer> transfers = new(StringComparer.Ordinal);

    // Transfers given up while they still ran, until they have let go of their partial files.
    private readonly Dictionary<string, FileTransfer> stopping = new(StringComparer.Ordinal);

    // Downloaders start transfers from workers, so the next file begins the moment a slot frees.
    private readonly object transferGate = new();

    /// <summary>
    /// A downloader of every file of the manifest that is neither verified in the cache, nor built in, nor delivered;
    /// <paramref name="timeout"/> is the time-out of each request in seconds.
    /// </summary>
    public ResourceDownloaderOperation CreateResourceDownloader(int downloadingMaxNumber, int failedTryAgain, int timeout = 60) =>
        CreateResourceDownloader(downloadingMaxNumber, failedTryAgain, TimeSpan.FromSeconds(timeout));

    /// <summary>As above, with the time-out of each request as a span.</summary>
    public ResourceDownloaderOperation CreateResourceDownloader(int downloadingMaxNumber, int failedTryAgain, TimeSpan timeout)
    {
        var files = new List<ManifestBundle>();
        if (InitializeStatus == OperationStatus.Succeed && manifest is not null && Mode is PlayMode.HostPlayMode or PlayMode.WebPlayMode)
        {
            foreach (var bundle in manifest.Bundles)
            {
                if (!verified.ContainsKey(bundle.File) && !IsBuildin(bundle) && DeliveredPath(bundle) is null)
                {
                    files.Add(bundle);
                }
            }
        }

        return new ResourceDownloaderOperation(this, files, downloadingMaxNumber, failedTryAgain, timeout);
    }

    /// <summary>Joins the transfer of that file when one runs, so a file is never fetched twice at once; any thread.</summary>
    internal FileTransfer StartTransfer(ManifestBundle bundle, int retries, TimeSpan timeout)
    {
        lock (transferGate)
        {
            if (!transfers.TryGetValue(bundle.File, out var transfer))
            {
                // A stopped transfer of the same file may still hold its partial file: the new one starts after it.
                Task? previous = null;
                if (stopping.Remove(bundle.File, out var stopped) && !stopped.Task.IsCompleted)
                {
                    previous = stopped.Task;
                }

                var given = Parameters;
                transfer = new FileTransfer(bundle, RemoteServices!, cache!, cache!.BundlePath(bundle.File)!, retries, timeout, given.RetryDelay, given.MaxRetryAfter, given.Time, Lifetime, previous);
                transfers.Add(bundle.File, transfer);
            }

            transfer.Users++;
            return transfer;
        }
    }

    /// <summary>Takes a finished transfer's result in; main thread. The caller saves the record of verified files after a batch.</summary>
    internal void EndTransfer(FileTransfer transfer, TransferResult result)
    {
        lock (transferGate)
        {
            transfer.Users--;
            if (transfers.TryGetValue(transfer.FileName, out var current) && current == transfer)
            {
                transfers.Remove(transfer.FileName);
            }
        }

        var path = cache!.BundlePath(transfer.FileName)!;
        if (result.Succeeded && FileStamp.Of(path) is { } stamp)
        {
            RememberVerified(transfer.FileName, path, stamp, transfer.Sha256, saveNow: false);
        }
    }

    /// <summary>
    /// A downloader that ended without taking this transfer's result gives it up; main thread. With nobody else
    /// waiting, the file is out of the running transfers whether or not it has ended, so the next downloader fetches
    /// it afresh instead of being handed an old failure. Returns whether the file arrived after all (its record
    /// of verified files then needs saving).
    /// </summary>
    internal bool LeaveTransfer(FileTransfer transfer, bool discardPartial)
    {
        lock (transferGate)
        {
            transfer.Users--;
            if (transfer.Users > 0)
            {
                return false;
            }

            if (transfers.TryGetValue(transfer.FileName, out var current) && current == transfer)
            {
                transfers.Remove(transfer.FileName);
            }

            if (!transfer.Task.IsCompleted)
            {
                transfer.Cancel(discardPartial);
                stopping[transfer.FileName] = transfer;
                return false;
            }
        }

        // It ended before anyone collected it; a file that arrived is verified and need not be fetched again.
        var path = cache!.BundlePath(transfer.FileName)!;
        if (transfer.Task.Result.Succeeded && FileStamp.Of(path) is { } stamp)
        {
            RememberVerified(transfer.FileName, path, stamp, transfer.Sha256, saveNow: false);
            return true;
        }

        return false;
    }

    private void StopTransfers()
    {
        FileTransfer[] running;
        lock (transferGate)
        {
            running = transfers.Values.Concat(stopping.Values).ToArray();
            transfers.Clear();
            stopping.Clear();
        }

        foreach (var transfer in running)
        {
            transfer.Cancel(discardPartial: false);
        }

        // Let cancelled transfers release their files before anything else opens the same cache.
        try
        {
            Task.WaitAll(running.Select(t => (Task)t.Task).ToArray(), TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
    }

    private bool IsBuildin(ManifestBundle bundle)
    {
        var query = parameters switch
        {
            HostPlayModeParameters host => host.BuildinQueryServices,
            WebPlayModeParameters web => web.BuildinQueryServices,
            _ => null,
        };
        return query is not null && query.QueryStreamingAssets(PackageName, bundle.File);
    }

    private string? DeliveredPath(ManifestBundle bundle)
    {
        if (parameters is not HostPlayModeParameters { DeliveryQueryServices: { } delivery } || !delivery.QueryDeliveryFiles(PackageName, bundle.File))
        {
            return null;
        }

        return delivery.GetDeliveryFileInfo(PackageName, bundle.File).DeliveryFilePath;
    }
}
