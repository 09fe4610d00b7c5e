namespace MyGame.Http;

/// <summary>The server's error answer, message type <see cref="MsgType.commonError"/>; there is no request.</summary>
public class CommonProto
{
    public class Response
    {
        public int msgType;
        public int resultType;
        public string? errorMsg;
    }
}
