namespace Servers;

/// <summary>What a <see cref="Fault"/> does to the request it catches.</summary>
public enum FaultKind
{
    /// <summary>Waits <see cref="Fault.Delay"/>, then serves the request normally.</summary>
    Delay,
    /// <summary>Answers with <see cref="Fault.StatusCode"/> and an empty body.</summary>
    Status,
    /// <summary>Closes the connection without an answer.</summary>
    Drop,
    /// <summary>Answers 200 with a body that is not JSON.</summary>
    NotJson,
    /// <summary>Announces the full Content-Length, sends fewer bytes, then closes.</summary>
    Truncate,
    /// <summary>Sends the full length with some bytes flipped.</summary>
    Corrupt,
    /// <summary>Sends the body at <see cref="Fault.BytesPerSecond"/>.</summary>
    Slow,
    /// <summary>Answers 200 with an HTML page for every address, like a captive portal.</summary>
    Html,
}
