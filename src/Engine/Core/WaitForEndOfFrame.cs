namespace Engine;

/// <summary>Yielded by a routine: resume after this frame has been rendered.</summary>
public sealed class WaitForEndOfFrame
{
    /// <summary>One shared instance; the instruction carries no state.</summary>
    public static readonly WaitForEndOfFrame Instance = new();
}
