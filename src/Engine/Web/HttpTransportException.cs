namespace Engine.Web;

/// <summary>An exchange on the HTTP transport failed; the message names the address and the cause.</summary>
public sealed class HttpTransportException : Exception
{
    public HttpTransportException(HttpFailure failure, string message, Exception? inner = null)
        : base(message, inner)
    {
        Failure = failure;
    }

    public HttpFailure Failure { get; }

    /// <summary>Body bytes received before a body broke off or overran its limit.</summary>
    public long BytesReceived { get; init; }

    internal static HttpTransportException TimedOut(TimeSpan timeout, Uri? address) =>
        new(HttpFailure.TimedOut, "request timed out after " + timeout.TotalSeconds + " s: " + address);
}
