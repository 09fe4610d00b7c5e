namespace Servers.Wire;

/// <summary>The signed envelope posted by the client and sent back in every answer.</summary>
public sealed class HttpMessage
{
    public int msgType;
    public string? data;
    public string? sign;
    public long ts;
}
