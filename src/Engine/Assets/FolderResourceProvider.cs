namespace Engine;

/// <summary>Resource files in a folder on disk. Paths never leave the folder.</summary>
public sealed class FolderResourceProvider : IResourceProvider
{
    private readonly Func<string> root;

    /// <summary>Files under a fixed folder.</summary>
    public FolderResourceProvider(string root)
    {
        ArgumentNullException.ThrowIfNull(root);
        this.root = () => root;
    }

    /// <summary>Files under a folder read anew on each access (the app's resources folder, which tests move).</summary>
    public FolderResourceProvider(Func<string> root)
    {
        ArgumentNullException.ThrowIfNull(root);
        this.root = root;
    }

    /// <summary>The folder as it is now.</summary>
    public string Root => root();

    /// <inheritdoc/>
    public byte[]? Read(string relativePath)
    {
        var full = Resolve(relativePath);
        if (full is null || !File.Exists(full))
        {
            return null;
        }

        try
        {
            return File.ReadAllBytes(full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Resource file {full} cannot be read: {e.Message}");
            return null;
        }
    }

    /// <inheritdoc/>
    public string? DirectoryOf(string relativePath)
    {
        var full = Resolve(relativePath);
        return full is null ? null : Path.GetDirectoryName(full);
    }

    private string? Resolve(string relativePath)
    {
        var baseDir = Path.GetFullPath(root());
        var full = Path.GetFullPath(Path.Combine(baseDir, relativePath));

        // A path such as "../x" must not read outside the resources folder.
        var prefix = baseDir.EndsWith(Path.DirectorySeparatorChar) ? baseDir : baseDir + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
