namespace Engine.Web;

/// <summary>What a finished transfer produced; built on the worker, shown on the main thread.</summary>
internal sealed record WebOutcome(WebRequestResult Result, long ResponseCode, string? Error, byte[] Bytes)
{
    public static WebOutcome Failed(WebRequestResult result, long responseCode, string error) =>
        new(result, responseCode, error, Array.Empty<byte>());
}
