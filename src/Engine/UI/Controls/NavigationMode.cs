namespace Engine.UI;

/// <summary>How a selectable finds the next one for move events.</summary>
public enum NavigationMode
{
    /// <summary>No navigation, and pointer presses do not select it.</summary>
    None = 0,

    /// <summary>Left and right only.</summary>
    Horizontal = 1,

    /// <summary>Up and down only.</summary>
    Vertical = 2,

    /// <summary>All four directions, to the nearest selectable that way.</summary>
    Automatic = 3,

    /// <summary>The neighbours set by hand.</summary>
    Explicit = 4,
}
