namespace Engine.Web;

/// <summary>Where a web-socket client is.</summary>
public enum WebSocketClientState
{
    Idle = 0,
    Connecting = 1,
    Open = 2,

    /// <summary>Waiting before the next attempt after a lost or refused connection.</summary>
    Waiting = 3,

    /// <summary>Closed by its owner; it never connects again.</summary>
    Closed = 4,
}
