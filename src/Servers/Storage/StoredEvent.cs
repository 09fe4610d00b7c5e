namespace Servers.Storage;

/// <summary>One analytics event as stored: its id and its whole JSON text.</summary>
public readonly record struct StoredEvent(string Id, string Json);
