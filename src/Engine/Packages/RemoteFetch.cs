using Engine.Web;

namespace Engine.Packages;

/// <summary>Small whole-body GETs (version files, manifests) with a length cap and a time-out.</summary>
internal static class RemoteFetch
{
    public static async Task<byte[]> GetAsync(string url, long cap, TimeSpan timeout, CancellationToken cancel)
    {
        try
        {
            return await HttpTransport.GetBytesAsync(url, cap, timeout, cancel).ConfigureAwait(false);
        }
        catch (HttpTransportException e)
        {
            throw new PackageException(e.Message);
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
