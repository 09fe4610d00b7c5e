namespace Engine.Web;

/// <summary>Outcome of a web request; the numbers are the outcome codes the server channel reports.</summary>
public enum WebRequestResult
{
    /// <summary>Not finished yet (or not sent).</summary>
    InProgress = 0,

    /// <summary>The whole answer arrived with a status below 400, or the local file was read.</summary>
    Success = 1,

    /// <summary>No usable answer: refused, unreachable, timed out, aborted, malformed address, missing file.</summary>
    ConnectionError = 2,

    /// <summary>The server answered with a status of 400 or more; status and body are kept.</summary>
    ProtocolError = 3,

    /// <summary>The server answered, but its body could not be read as announced (cut short, broken framing).</summary>
    DataProcessingError = 4,
}
