#pragma warning disable CS0649 // filled by the template loader

namespace Fuzz;

/// <summary>A serializable record saved inline in templates.</summary>
[Serializable]
public sealed class FuzzEntry
{
    public string? key;
    public int value;
    public List<float>? weights;
}
