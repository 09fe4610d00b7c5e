namespace Engine;

/// <summary>One line of the engine log, as subscribers see it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);
