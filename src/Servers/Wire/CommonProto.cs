namespace Servers.Wire;

/// <summary>Error answer for a message the server could not serve.</summary>
public sealed class CommonProto
{
    public sealed class Response
    {
        public int msgType;
        public int resultType;
        public string? errorMsg;
    }
}
