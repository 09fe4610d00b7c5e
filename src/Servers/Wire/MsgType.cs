namespace Servers.Wire;

/// <summary>Message types carried in the envelope's <c>msgType</c>.</summary>
public enum MsgType
{
    auth = 1,
    commonError = 2,
    appOpenLog = 3,
    checkVersion = 4,

    // The game's own traffic; numbered apart so the launcher's set can grow.
    saveGame = 101,
    loadGame = 102,
}
