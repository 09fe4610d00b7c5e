namespace MyGame.Http;

/// <summary>The signed envelope, both ways: a request's record as JSON text, and the server's answer.</summary>
public class HttpMessage
{
    public int msgType;

    /// <summary>The record's JSON text, carried as one JSON string inside the envelope.</summary>
    public string? data;

    /// <summary>MD5 of <see cref="data"/> followed by the decimal <see cref="ts"/>; not checked on answers.</summary>
    public string? sign;

    /// <summary>Local time of the request in ticks, no time-zone conversion.</summary>
    public long ts;
}
