namespace Engine.Web;

/// <summary>Why an exchange on the HTTP transport failed.</summary>
public enum HttpFailure
{
    /// <summary>No connection, or the connection broke before the answer's headers.</summary>
    Connection,

    /// <summary>The deadline of the exchange passed.</summary>
    TimedOut,

    /// <summary>The server answered with a status the call does not accept.</summary>
    Status,

    /// <summary>The body is longer than the caller allows.</summary>
    TooLong,

    /// <summary>The body broke off after the headers.</summary>
    BrokenBody,
}
