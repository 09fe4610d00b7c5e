namespace Engine;

/// <summary>A place resource files come from (a folder, files held in memory, a downloaded package).</summary>
public interface IResourceProvider
{
    /// <summary>The bytes of a file by its path relative to the resources root, extension included; null when it has no such file.</summary>
    byte[]? Read(string relativePath);

    /// <summary>The folder on disk that holds a file of this provider, for files that name other files beside them; null when not on disk.</summary>
    string? DirectoryOf(string relativePath);
}
