namespace Engine.Services;

/// <summary>One batch on its way to the receiver: the ids sent, and once answered the ids it accepted (null: kept for later) and its answer.</summary>
public sealed record AnalyticsExchange(IReadOnlyList<string> Sent, IReadOnlyList<string>? Accepted, string Answer)
{
    /// <summary>True while the batch is out and not yet answered.</summary>
    public bool InFlight => Accepted is null && Answer.Length == 0;
}
