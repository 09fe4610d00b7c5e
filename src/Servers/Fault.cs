using System.Text.RegularExpressions;

namespace Servers;

/// <summary>A failure a test asks a server to produce, optionally limited to some requests and to a count.</summary>
public sealed class Fault
{
    public required FaultKind Kind { get; init; }

    /// <summary>Status of <see cref="FaultKind.Status"/>.</summary>
    public int StatusCode { get; init; } = 500;

    /// <summary>Seconds sent as Retry-After with <see cref="FaultKind.Status"/>; none when null.</summary>
    public int? RetryAfterSeconds { get; init; }

    /// <summary>Wait before the fault acts; applies to every kind.</summary>
    public TimeSpan Delay { get; init; }

    /// <summary>Transfer rate of <see cref="FaultKind.Slow"/>.</summary>
    public int BytesPerSecond { get; init; } = 1024;

    /// <summary>Bytes sent before <see cref="FaultKind.Truncate"/> closes; half the body when null.</summary>
    public long? TruncateAfter { get; init; }

    /// <summary>Number of bytes <see cref="FaultKind.Corrupt"/> flips, spread over the body.</summary>
    public int CorruptCount { get; init; } = 1;

    /// <summary>Request paths caught, with * for any run of characters (slashes included) and ? for one; all when null.</summary>
    public string? PathPattern { get; init; }

    /// <summary>Envelope message type caught by the game server; all when null.</summary>
    public int? MsgType { get; init; }

    /// <summary>How many requests the fault catches before it is spent; unlimited when null.</summary>
    public int? Times { get; init; }

    Regex? pathRegex;

    internal bool Matches(string path, int? msgType)
    {
        if (MsgType is { } wanted && msgType != wanted)
            return false;
        if (PathPattern is null)
            return true;
        pathRegex ??= new Regex(
            "^" + Regex.Escape(PathPattern).Replace(@"\*", ".*").Replace(@"\?", ".") + "$",
            RegexOptions.CultureInvariant);
        return pathRegex.IsMatch(path);
    }

    public override string ToString() =>
        Kind switch
        {
            FaultKind.Status => $"status {StatusCode}",
            FaultKind.Delay => $"delay {Delay.TotalMilliseconds:0}ms",
            FaultKind.Slow => $"slow {BytesPerSecond}B/s",
            _ => Kind.ToString().ToLowerInvariant(),
        };
}
