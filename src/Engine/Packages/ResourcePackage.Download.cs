namespace Engine.Packages;

public sealed partial class ResourcePackage
{
    private readonly Dictionary<string, FileTransfer> transfers = new(StringComparer.Ordinal);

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
                var given = Parameters;
                transfer = new FileTransfer(bundle, RemoteServices!, cache!, cache!.BundlePath(bundle.File)!, retries, timeout, given.RetryDelay, given.MaxRetryAfter, given.Time, Lifetime);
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

    internal void LeaveTransfer(FileTransfer transfer, bool discardPartial)
    {
        lock (transferGate)
        {
            transfer.Users--;
            if (transfer.Users > 0 || transfer.Task.IsCompleted)
            {
                return;
            }

            transfer.Cancel(discardPartial);
            transfers.Remove(transfer.FileName);
        }
    }

    private void StopTransfers()
    {
        FileTransfer[] running;
        lock (transferGate)
        {
            running = transfers.Values.ToArray();
            transfers.Clear();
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
