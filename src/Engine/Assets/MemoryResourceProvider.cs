namespace Engine;

/// <summary>Resource files held in memory, by relative path with extension.</summary>
public sealed class MemoryResourceProvider : IResourceProvider
{
    private readonly Dictionary<string, byte[]> files = new(StringComparer.Ordinal);

    /// <summary>Adds or replaces a file.</summary>
    public void Add(string relativePath, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        ArgumentNullException.ThrowIfNull(bytes);
        files[Resources.NormalizePath(relativePath)] = bytes;
    }

    /// <summary>Adds or replaces a text file (UTF-8).</summary>
    public void Add(string relativePath, string text) => Add(relativePath, System.Text.Encoding.UTF8.GetBytes(text));

    /// <inheritdoc/>
    public byte[]? Read(string relativePath) => files.TryGetValue(Resources.NormalizePath(relativePath), out var bytes) ? bytes : null;

    /// <inheritdoc/>
    public string? DirectoryOf(string relativePath) => null;
}
