namespace Servers.Wire;

/// <summary>The <c>result</c> of a save answer.</summary>
public enum GameSaveResult
{
    Ok = 0,
    Stale = 1,
}
