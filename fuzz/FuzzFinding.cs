namespace Fuzz;

/// <summary>A broken promise of a reader that raised no exception of its own (a wrong value, an oversized allocation, a stray log line).</summary>
internal sealed class FuzzFinding(string message) : Exception(message);
