namespace Servers.Storage;

/// <summary>
/// Result of a save write: accepted with its new revision, or refused as stale with the stored save (null when the
/// user has none, which happens when a client names a revision the server never gave).
/// </summary>
public sealed record SaveOutcome(bool Accepted, long Revision, GameSave? Current);
