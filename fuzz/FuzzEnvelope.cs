#pragma warning disable CS0649 // filled by the reader

namespace Fuzz;

/// <summary>Shaped like the channel's envelope: an int, a string and a long.</summary>
internal sealed class FuzzEnvelope
{
    public int msgType;
    public string? data;
    public long ts;
}
