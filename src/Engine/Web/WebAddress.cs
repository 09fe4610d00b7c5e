namespace Engine.Web;

/// <summary>Where a request goes: a local file (file:// URL or absolute path) or an http(s) address.</summary>
internal readonly record struct WebAddress(string? LocalPath, Uri? HttpUri)
{
    public static WebAddress Parse(string url)
    {
        if (url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            // LocalPath undoes the URL escapes, so file:///a%20b.txt reads "/a b.txt".
            return Uri.TryCreate(url, UriKind.Absolute, out var fileUri) && fileUri.IsFile
                ? new WebAddress(fileUri.LocalPath, null)
                : default;
        }

        // Before the URI check: on Unix "/x" would also parse as an implicit file URI, but without unescaping.
        if (Path.IsPathFullyQualified(url))
        {
            return new WebAddress(url, null);
        }

        if (Uri.TryCreate(url, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
        {
            return new WebAddress(null, uri);
        }

        return default;
    }
}
