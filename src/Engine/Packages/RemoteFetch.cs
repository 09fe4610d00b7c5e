namespace Engine.Packages;

/// <summary>Small whole-body GETs (version files, manifests) with a length cap and a time-out.</summary>
internal static class RemoteFetch
{
    public static async Task<byte[]> GetAsync(string url, long cap, TimeSpan timeout, CancellationToken cancel)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        deadline.CancelAfter(timeout);
        try
        {
            using var response = await PackageSystem.Http.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, deadline.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                throw new PackageException("HTTP " + (int)response.StatusCode + " from " + url);
            }

            if (response.Content.Headers.ContentLength is long announced && announced > cap)
            {
                throw new PackageException("body of " + url + " is " + announced + " bytes, more than the " + cap + " allowed");
            }

            await using var body = await response.Content.ReadAsStreamAsync(deadline.Token).ConfigureAwait(false);
            // Never read past the cap: a server that streams without end is cut off, not buffered.
            var buffer = new byte[(int)Math.Min(cap + 1, int.MaxValue)];
            var filled = 0;
            while (filled < buffer.Length)
            {
                var read = await body.ReadAsync(buffer.AsMemory(filled), deadline.Token).ConfigureAwait(false);
                if (read == 0)
                {
                    break;
                }

                filled += read;
            }

            if (filled > cap)
            {
                throw new PackageException("body of " + url + " is longer than the " + cap + " bytes allowed");
            }

            return buffer.AsSpan(0, filled).ToArray();
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new PackageException("request timed out after " + timeout.TotalSeconds + " s: " + url);
        }
        catch (HttpRequestException e)
        {
            throw new PackageException("request failed: " + url + ": " + e.Message);
        }
        catch (IOException e)
        {
            throw new PackageException("transfer broke off: " + url + ": " + e.Message);
        }
    }

    /// <summary>Tries the main address, then the fallback when it differs; the last failure is reported.</summary>
    public static async Task<byte[]> GetWithFallbackAsync(IRemoteServices remote, string fileName, string? query, long cap, TimeSpan timeout, CancellationToken cancel)
    {
        var main = remote.GetRemoteMainURL(fileName) + query;
        try
        {
            return await GetAsync(main, cap, timeout, cancel).ConfigureAwait(false);
        }
        catch (PackageException) when (remote.GetRemoteFallbackURL(fileName) + query != main)
        {
            return await GetAsync(remote.GetRemoteFallbackURL(fileName) + query, cap, timeout, cancel).ConfigureAwait(false);
        }
    }
}
