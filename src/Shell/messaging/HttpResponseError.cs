namespace MyGame.Http;

/// <summary>Published instead of an answer when an envelope's request failed.</summary>
public class HttpResponseError
{
    /// <summary>Type of the envelope that failed; -999 when none was in flight.</summary>
    public int msgType;

    /// <summary>Outcome code of the request: 2 connection, 3 protocol (error status), 4 data processing.</summary>
    public int errorType;

    /// <summary>The HTTP status as decimal text, "0" when no answer came.</summary>
    public string errorMsg;

    public HttpResponseError(int msgType, int errorType, string errorMsg)
    {
        this.msgType = msgType;
        this.errorType = errorType;
        this.errorMsg = errorMsg;
    }
}
