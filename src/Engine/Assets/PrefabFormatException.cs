namespace Engine;

/// <summary>A template or scene file that cannot be loaded; the message names the file and the JSON path of the fault.</summary>
public sealed class PrefabFormatException : Exception
{
    /// <summary>A fault at a place in a file.</summary>
    public PrefabFormatException(string file, string jsonPath, string problem, Exception? inner = null)
        : base($"{file}: {jsonPath}: {problem}", inner)
    {
        File = file;
        JsonPath = jsonPath;
    }

    /// <summary>The file (resource path with extension, or the name the caller gave).</summary>
    public string File { get; }

    /// <summary>Where in the file, such as <c>$.objects[3].components[1].fields.m_fSpeed</c>.</summary>
    public string JsonPath { get; }
}
