namespace Engine.UI;

/// <summary>What a label does with lines below its rectangle.</summary>
public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit are not drawn (their characters get zero-size quads).</summary>
    Truncate = 0,

    /// <summary>Lines run past the bottom edge.</summary>
    Overflow = 1,
}
