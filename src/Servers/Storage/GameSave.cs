namespace Servers.Storage;

/// <summary>A user's stored game save; the revision counts accepted writes, starting at 1.</summary>
public sealed record GameSave(long Revision, byte[] Data, DateTimeOffset Updated);
