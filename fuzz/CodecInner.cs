#pragma warning disable CS0649 // filled by the decoder

namespace Fuzz;

/// <summary>The nested record of <see cref="CodecRecord"/>.</summary>
public sealed class CodecInner
{
    public int x;
    public string? s;
    public List<long>? longs;
}
