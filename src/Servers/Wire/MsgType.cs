namespace Servers.Wire;

/// <summary>Message types carried in the envelope's <c>msgType</c>.</summary>
public enum MsgType
{
    auth = 1,
    commonError = 2,
    appOpenLog = 3,
    checkVersion = 4,
}
