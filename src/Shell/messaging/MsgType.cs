namespace MyGame.Http;

/// <summary>Message types carried in an envelope's <c>msgType</c>; the server echoes the request's type.</summary>
public enum MsgType
{
    auth = 1,
    commonError = 2,
    appOpenLog = 3,
    checkVersion = 4,
}
