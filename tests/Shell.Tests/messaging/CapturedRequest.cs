namespace Shell.Tests.Messaging;

/// <summary>One request as it arrived: its request line, its header lines in order, its body bytes.</summary>
internal sealed record CapturedRequest(string RequestLine, List<(string Name, string Value)> Headers, byte[] Body);
