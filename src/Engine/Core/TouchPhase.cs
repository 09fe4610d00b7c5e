namespace Engine;

/// <summary>Where a finger is in its life on the screen during a frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger came down.</summary>
    Began,

    /// <summary>The finger moved.</summary>
    Moved,

    /// <summary>The finger stayed down without moving.</summary>
    Stationary,

    /// <summary>The finger was lifted.</summary>
    Ended,

    /// <summary>The system took the touch away (a gesture of its own, the window lost it).</summary>
    Canceled,
}
